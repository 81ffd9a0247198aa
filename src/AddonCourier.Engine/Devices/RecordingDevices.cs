namespace AddonCourier.Engine.Devices;

/// <summary>
/// Stand-ins for the headless host: they record what the app asked of the device.
/// </summary>
public sealed class RecordingDevices : IUrlLauncher, IAudioPlayer, IApplicationControl
{
    private readonly List<string> openedAddresses = [];
    private readonly List<AudioClip> playedClips = [];

    public IReadOnlyList<string> OpenedAddresses => openedAddresses;

    public IReadOnlyList<AudioClip> PlayedClips => playedClips;

    public bool IsQuitRequested { get; private set; }

    public bool Open(string address)
    {
        openedAddresses.Add(address);
        return true;
    }

    public void PlayOneShot(AudioClip clip, float volume = 1f) => playedClips.Add(clip);

    public void Quit() => IsQuitRequested = true;
}
