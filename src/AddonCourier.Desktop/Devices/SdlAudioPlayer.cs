using AddonCourier.Desktop.Sdl;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Logging;

namespace AddonCourier.Desktop.Devices;

/// <summary>
/// One-shot sounds through an SDL audio stream. The device opens on the first sound, so start-up
/// never waits for the audio system; without a device the player stays silent after one warning.
/// Sounds asked for before the window is open are dropped.
/// </summary>
public sealed class SdlAudioPlayer : IAudioPlayer
{
    private readonly Func<SdlAdapter?> adapter;
    private readonly Logger log;
    private readonly OneShotMixer mixer = new();
    private bool opened;
    private bool failed;

    internal SdlAudioPlayer(Func<SdlAdapter?> adapter, Logger log)
    {
        this.adapter = adapter;
        this.log = log;
    }

    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (failed)
        {
            return;
        }

        if (!opened)
        {
            if (adapter() is not { } sdl)
            {
                return;
            }

            if (!sdl.OpenAudio(mixer, out var error))
            {
                failed = true;
                log.Warning($"No audio device, sounds are off: {error}");
                return;
            }

            opened = true;
        }

        mixer.Add(clip, volume);
    }
}
