using AddonCourier.Desktop.Sdl;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Logging;

namespace AddonCourier.Desktop.Devices;

/// <summary>
/// One-shot sounds through an SDL audio stream. Start-up never waits for the audio system: the
/// window host opens the device in a spare moment after the first frame (<see cref="PrepareIn"/>), or
/// the first sound does, whichever comes first, so a press does not pay for it either. Without a
/// device the player stays silent after one warning. Sounds asked for before the window is open are dropped.
/// </summary>
public sealed class SdlAudioPlayer : IAudioPlayer
{
    // Opening the audio device takes milliseconds; it is done in a wait at least this long.
    private const double PrepareSlack = 0.008;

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

    /// <summary>True once the device was opened or found missing.</summary>
    public bool IsPrepared => opened || failed;

    /// <summary>Opens the device now, when the window is open and it is not open yet.</summary>
    public void Prepare() => EnsureOpen();

    /// <summary>
    /// Opens the device in a wait of <paramref name="waitSeconds"/> (negative: without limit) when it
    /// has room for it; true when it did, and the wait is used up.
    /// </summary>
    public bool PrepareIn(double waitSeconds)
    {
        if (IsPrepared || (waitSeconds >= 0 && waitSeconds < PrepareSlack))
        {
            return false;
        }

        Prepare();
        return IsPrepared;
    }

    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (EnsureOpen())
        {
            mixer.Add(clip, volume);
        }
    }

    private bool EnsureOpen()
    {
        if (opened || failed)
        {
            return opened;
        }

        if (adapter() is not { } sdl)
        {
            return false;
        }

        if (!sdl.OpenAudio(mixer, out var error))
        {
            failed = true;
            log.Warning($"No audio device, sounds are off: {error}");
            return false;
        }

        opened = true;
        return true;
    }
}
