using AddonCourier.Engine.Core;

namespace AddonCourier.Platform;

/// <summary>
/// The running app as the native plugins see it, in place of a phone's current activity: the
/// world whose main thread receives their callbacks, the app's folders and the window title.
/// </summary>
public sealed class DeviceActivity
{
    public DeviceActivity(World world, string dataFolder, string downloadsFolder, string windowTitle)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        DataFolder = dataFolder;
        DownloadsFolder = downloadsFolder;
        WindowTitle = windowTitle;
    }

    public World World { get; }

    /// <summary>The app's own data folder.</summary>
    public string DataFolder { get; }

    /// <summary>The user's Downloads folder, where saved addons go.</summary>
    public string DownloadsFolder { get; }

    public string WindowTitle { get; }
}
