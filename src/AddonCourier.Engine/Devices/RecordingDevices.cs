/*
 * Requests only append to in-memory lists or set a flag, so a caller can run app code and then
 * read back what it asked for, in call order.
 */
namespace AddonCourier.Engine.Devices;

/// <summary>
/// Stand-ins for the headless host: they record what the app asked of the device.
/// </summary>
public sealed class RecordingDevices : IUrlLauncher, IAudioPlayer, IApplicationControl
{
    private readonly List<string> openedAddresses = [];
    private readonly List<AudioClip> playedClips = [];
    private readonly List<string> openedFolders = [];

    /// <summary>
    /// A live view, not a snapshot: later calls show up in a reference taken earlier.
    /// </summary>
    public IReadOnlyList<string> OpenedAddresses => openedAddresses;

    public IReadOnlyList<AudioClip> PlayedClips => playedClips;

    public IReadOnlyList<string> OpenedFolders => openedFolders;

    /// <summary>Whether <see cref="OpenFolder"/> succeeds.</summary>
    public bool FoldersOpen { get; set; } = true;

    public bool IsQuitRequested { get; private set; }

    public bool Open(string address)
    {
        openedAddresses.Add(address);
        return true;
    }

    public bool OpenFolder(string folder)
    {
        // Recorded before the result is chosen, so a refused folder is listed too.
        openedFolders.Add(folder);
        return FoldersOpen;
    }

    /// <summary>
    /// The volume is not kept; a clip played twice is listed twice.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f) => playedClips.Add(clip);

    /// <summary>
    /// Stays true for this instance's lifetime, as nothing resets it.
    /// </summary>
    public void Quit() => IsQuitRequested = true;
}
