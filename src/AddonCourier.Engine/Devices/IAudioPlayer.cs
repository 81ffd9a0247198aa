namespace AddonCourier.Engine.Devices;

/// <summary>Plays sounds once, overlapping earlier ones.</summary>
public interface IAudioPlayer
{
    void PlayOneShot(AudioClip clip, float volume = 1f);
}
