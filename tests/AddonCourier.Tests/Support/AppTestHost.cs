/*
 * Builds a headless world for tests that drive single app services instead of the whole program.
 * The constructor clears the app's statics, fills a temporary content folder with one small addon,
 * and registers folders, HTTP, settings and device services on the world. The recorders registered
 * there are the same objects the properties expose, so a test acts through the world and then
 * reads what they noted. Dispose has to run after the test, because the statics are shared by the
 * whole process.
 */
using AddonCourier.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Net;
using AddonCourier.Engine.Settings;
using AddonCourier.Install;
using AddonCourier.Net;
using AddonCourier.Platform;
using AddonCourier.Platform.Native;
using AddonCourier.TestSupport;

namespace AddonCourier.Tests.Support;

/// <summary>
/// A headless world with the services the app expects, its folders in a temporary place, and
/// recording stand-ins for the native plugins. Resets the app's process-wide statics.
/// </summary>
internal sealed class AppTestHost : IDisposable
{
    public const string ModFileName = "test_addon.mcaddon";

    private readonly TempFolder temp = new();

    public AppTestHost()
    {
        // Comes before any service is made, so state left by an earlier test in this process is
        // not picked up.
        ResetStatics();
        Content = temp.Sub("content");
        Directory.CreateDirectory(System.IO.Path.Combine(Content, "addons"));
        File.WriteAllBytes(System.IO.Path.Combine(Content, "addons", ModFileName), PackedAddon);
        Folders = new AppFolders(AppFolders.DefaultPackageId, Content, System.IO.Path.Combine(temp.Path, "data"), temp.Sub("config"), System.IO.Path.Combine(temp.Path, "downloads"));
        var world = Host.World;
        world.SetService(Folders);
        world.SetService(Http = new HttpService(world.MainThread, Content));
        world.SetService(Settings = SettingsStore.Open(Folders, world.Log));
        world.SetService(new DeviceActivity(world, Folders.DataFolder, Folders.DownloadsFolder, "AddonCourier"));
        world.SetService<IScreenMetrics>(Screen);
        world.SetService<IUrlLauncher>(Devices);
        world.SetService<IAudioPlayer>(Devices);
        world.SetService<IApplicationControl>(Devices);
        var registry = new NativeClassRegistry();
        // The factory returns the one Plugin instance however often it is called, so what the app
        // does to it shows in the property a test reads.
        registry.Register(MinecraftPlugin.PluginClassName, () => Plugin);
        registry.Register(AndroidContentOpenerWrapper.OpenerClassName, () => Opener);
        world.SetService(registry);
    }

    public static byte[] PackedAddon { get; } = [.. "PK fake addon for tests"u8];

    public HeadlessHost Host { get; } = new();

    public string Content { get; }

    public AppFolders Folders { get; }

    public HttpService Http { get; }

    public SettingsStore Settings { get; }

    public FixedScreenMetrics Screen { get; } = new(1080, 1920, 420);

    public RecordingDevices Devices { get; } = new();

    public RecordingPlugin Plugin { get; } = new();

    public RecordingOpener Opener { get; } = new();

    /// <summary>Where the working copy of the test addon goes.</summary>
    public string WorkingCopy => Folders.DataFolder + "/addons/" + ModFileName;

    public string TempPath(string name) => System.IO.Path.Combine(temp.Path, name);

    public static void ResetStatics() => AppStatics.Reset();

    public void Dispose()
    {
        // The HTTP service goes first because it was given the content folder, which lies inside
        // temp.
        Http.Dispose();
        temp.Dispose();
        ResetStatics();
    }
}
