using AddonCourier.Ads;
using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Net;
using AddonCourier.Engine.Scenes;
using AddonCourier.Engine.Settings;
using AddonCourier.Engine.Ui;
using AddonCourier.Install;
using AddonCourier.Net;
using AddonCourier.Platform;
using AddonCourier.Platform.Ads.AdMob;
using AddonCourier.Platform.Ads.Scripted;
using AddonCourier.Platform.Games;
using AddonCourier.Platform.Native;
using AddonCourier.Scenes;
using AddonCourier.TestSupport;
using AddonCourier.Ui;

namespace AddonCourier.Tests.Support;

/// <summary>
/// The app's one test rig: a headless host with a manual clock, the app's process-wide statics
/// reset, recording devices and plugins, scripted ad networks, folders in a temporary place, and
/// as much of the app started as <see cref="AppRigOptions.Start"/> asks, always through the app's
/// own composition root (<see cref="AppSetup.Install"/>). Clicks aim at the centre of a named object.
/// </summary>
internal sealed class AppRig : IDisposable
{
    public static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The addon file in the content folder of <see cref="RigStart.Services"/>.</summary>
    public const string TestAddonName = "test_addon.mcaddon";

    /// <summary>The ad keys the key loader of <see cref="RigStart.Ads"/> starts from.</summary>
    public static readonly AdmobKeysConfigModel Keys = new()
    {
        Version = "t1",
        AppId = "app-1",
        BannerId = "banner-1",
        InterstitialAdId = "inter-1",
        RewardedAdId = "reward-1",
        NativeAdId = "native-1",
    };

    /// <summary>The field names of the main set's screen groups.</summary>
    public static readonly string[] GroupNames =
    [
        "privacyPolicyScreen", "mainMenuScreen", "helpScreen", "languageSelectScreen", "watchAdPopup", "loadingScreen",
        "disclaimerScreen", "descriptionScreen", "savingScreen", "savingResult", "installMinecraftPopup", "statusNotice",
    ];

    private const string BootStandIn = "BootStandIn";

    private TempFolder? temp;
    private readonly AppRigOptions options;
    private AdsManager? ads;
    private VireoAdsManager? vireoManager;
    private LoopbackHttpServer? server;

    public AppRig(RigStart start)
        : this(new AppRigOptions { Start = start })
    {
    }

    public AppRig(AppRigOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        AppStatics.Reset();
        Config = ConfigDocument.Load(Path.Combine(Assets, AppSetup.ConfigFileName));
        AdMob = new ScriptedAdMobSdk(World);
        Vireo = new ScriptedVireoSdk(World);
        World.SetService<IScreenMetrics>(new FixedScreenMetrics(1080, 1920, 420));
        World.SetService<IAudioPlayer>(Devices);
        World.SetService<IUrlLauncher>(Devices);
        World.SetService<IApplicationControl>(Devices);
        switch (options.Start)
        {
            case RigStart.Ads:
                World.SetService<IAdMobSdk>(AdMob);
                World.SetService(options.WrapVireo?.Invoke(Vireo) ?? Vireo);
                if (options.BuildAds)
                {
                    BuildAds();
                }

                break;
            case RigStart.Services:
                InstallApp(TestContent());

                // What the test's own calls log, without the start's lines.
                Host.LogSink.Clear();
                break;
            case RigStart.MainSet:
            case RigStart.Boot:
                // AdMob off, and no connection: the tests that want one give it.
                Config.Set("admob.isEnabled", "false");
                Config.Set("connectivityHost", $"http://127.0.0.1:{LoopbackHttpServer.RefusingPort()}/");
                InstallApp(options.Content ?? Assets);
                StartMainSet();
                break;
            case RigStart.Program:
                StartProgram();
                break;
        }
    }

    /// <summary>The bytes of the test addon of <see cref="RigStart.Services"/>.</summary>
    public static byte[] TestAddon { get; } = [.. "PK fake addon for tests"u8];

    public RigStart Start => options.Start;

    // Made on first use, so a rig of ads alone leaves nothing on disk.
    private TempFolder Temp => temp ??= new();

    public HeadlessHost Host { get; } = new();

    public World World => Host.World;

    /// <summary>The shipped configuration; the program runs on it (with its connectivity endpoint on loopback).</summary>
    public ConfigDocument Config { get; }

    /// <summary>The package content folder: the shipped assets, or for <see cref="RigStart.Services"/> a folder of the rig's own.</summary>
    public string Content { get; private set; } = Assets;

    public AppFolders Folders { get; private set; } = null!;

    public HttpService Http => World.RequireService<HttpService>();

    public SettingsStore Settings => World.RequireService<SettingsStore>();

    public LocalizationManager Localization => World.RequireService<LocalizationManager>();

    /// <summary>Program: the connectivity endpoint on loopback.</summary>
    public LoopbackHttpServer Server => server ?? throw new InvalidOperationException("Only the program has a connectivity endpoint.");

    public RecordingDevices Devices { get; } = new();

    public ScriptedAdMobSdk AdMob { get; }

    public ScriptedVireoSdk Vireo { get; }

    public RecordingPlugin Plugin { get; } = new();

    public RecordingOpener Opener { get; } = new();

    /// <summary>Ads: the ads manager built by <see cref="BuildAds"/>.</summary>
    public AdsManager Ads => ads ?? throw new InvalidOperationException("The ads object is not built.");

    /// <summary>Ads: the Vireo manager built by <see cref="BuildAds"/>.</summary>
    public VireoAdsManager VireoManager => vireoManager ?? throw new InvalidOperationException("The ads object is not built.");

    public AppCore Core => AppCore.Instance!;

    public WindowsManager Windows => Core.WindowsManager;

    /// <summary>The addon the installs work on: the test addon, or the shipped one.</summary>
    public string ModFileName => Start == RigStart.Services ? TestAddonName : Config.Get<string>("mod.modFileName");

    /// <summary>Where the working copy of the addon goes.</summary>
    public string WorkingCopy => Folders.DataFolder + "/addons/" + ModFileName;

    /// <summary>Clicks heard so far.</summary>
    public int Clicks => Devices.PlayedClips.Count;

    /// <summary>True while the main menu's left panel stands at its shown place (slid in).</summary>
    public bool MenuSlidIn => Find("mainMenuLeftTweenGO").Rect.LocalPosition == Core.TweenController.mainMenuAnimPositions.leftEndPos;

    /// <summary>True while the main menu's left panel stands at its hidden place (slid out).</summary>
    public bool MenuSlidOut => Find("mainMenuLeftTweenGO").Rect.LocalPosition == Core.TweenController.mainMenuAnimPositions.leftStartPos;

    /// <summary>Program: the home the game's folders are looked for in (not created).</summary>
    public string GameHome => TempPath("home");

    /// <summary>A path in the rig's temporary folder (not created).</summary>
    public string TempPath(string name) => Path.Combine(Temp.Path, name);

    /// <summary>Program: whether the connectivity endpoint answers with success from now on.</summary>
    public void SetOnline(bool online) => Server.Respond = new LoopbackHttpServer.Answer(online ? 200 : 404, "ok");

    /// <summary>The native installer reports a successful save (on the main thread, as it must).</summary>
    public void SaveSucceeded() => Plugin.Callback!.OnSuccess();

    /// <summary>The native installer reports a failed save.</summary>
    public void SaveFailed(string error) => Plugin.Callback!.OnError(error);

    public GameObject? TryFind(string path) => World.Sets.FindObject(path);

    /// <summary>The object at a path of names ("helpScreen/closeButton"), each found below the one before.</summary>
    public GameObject Find(string path) => TryFind(path) ?? throw new InvalidOperationException($"No object \"{path}\" in the loaded sets.");

    public ScreenGroup Group(string field) => Find(field).GetComponent<ScreenGroup>()!;

    public T Component<T>(string path)
        where T : class => Find(path).GetComponent<T>()!;

    /// <summary>The groups that take touches now, by field name.</summary>
    public string[] Touchable() => GroupNames.Where(n => Group(n).BlocksTouches).ToArray();

    /// <summary>The groups that are shown (alpha above 0), by field name.</summary>
    public string[] Visible() => GroupNames.Where(n => Group(n).Alpha > 0).ToArray();

    /// <summary>A press and a release at the centre of the object's rectangle, then one frame.</summary>
    public void Click(string path)
    {
        var rect = Find(path).Rect.WindowRect;
        World.RequireService<InputQueue>().Tap(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        Host.Step();
    }

    /// <summary>A double click at the centre of the object, as the system reports one (the second press counted as such), then one frame.</summary>
    public void DoubleClick(string path, bool frameBetween)
    {
        var rect = Find(path).Rect.WindowRect;
        var (x, y) = (rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        var input = World.RequireService<InputQueue>();
        input.Tap(x, y);
        if (frameBetween)
        {
            Host.Step();
        }

        input.Tap(x, y, clicks: 2);
        Host.Step();
    }

    public void PressEscape()
    {
        World.RequireService<InputQueue>().KeyDown(Key.Escape);
        Host.Step();
    }

    /// <summary>
    /// Frames for <paramref name="seconds"/> of the clock (rounded to whole frames); the work the app
    /// runs off the frame (copies, saves) ends between two frames, as on a quick disk.
    /// </summary>
    public void Wait(double seconds)
    {
        var frames = (int)Math.Round(seconds / Host.FrameStep, MidpointRounding.AwayFromZero);
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    /// <summary>Frames, as <see cref="Wait"/> runs them, until the condition holds or <paramref name="maxSeconds"/> of the clock have passed.</summary>
    public bool WaitUntil(Func<bool> condition, double maxSeconds)
    {
        var limit = World.Time + maxSeconds;
        while (!condition())
        {
            if (World.Time >= limit - 1e-9)
            {
                return false;
            }

            Frame();
        }

        return true;
    }

    /// <summary>Past one slide or fade, with a frame to spare.</summary>
    public void WaitAnimation() => Host.Advance(0.55);

    /// <summary>Frames until the condition holds, letting real time pass for loopback answers.</summary>
    public void Until(Func<bool> condition, string what)
    {
        if (!Host.RunUntilReal(condition, 10))
        {
            throw new InvalidOperationException($"Timed out waiting for {what}.\n" + string.Join('\n', Host.LogSink.Lines.TakeLast(30)));
        }
    }

    /// <summary>Accepts the policy and waits for the main menu: its slide-in, or in the program until it takes touches.</summary>
    public void ToMainMenu()
    {
        Click("privacyPolicyScreen/okBtn");
        if (Start == RigStart.Program)
        {
            Until(() => Group("mainMenuScreen").BlocksTouches, "the main menu");
        }
        else
        {
            WaitAnimation();
        }
    }

    /// <summary>Error lines logged so far (a failing hook, a missing service).</summary>
    public string[] Errors() => Host.LogSink.Entries.Where(e => e.Level == Engine.Logging.LogLevel.Error).Select(e => e.Text).ToArray();

    /// <summary>How many times the line was logged.</summary>
    public int Count(string line) => Host.LogSink.Count(line);

    /// <summary>Creates an object whose components are configured before they wake.</summary>
    public GameObject Inactive(string name)
    {
        var target = World.CreateObject(name);
        target.SetActive(false);
        return target;
    }

    /// <summary>A key loader that hands over <see cref="Keys"/> at once, and the ads object (Vireo manager and ads manager).</summary>
    public void BuildAds()
    {
        var keys = Inactive("Keys");
        var loader = keys.AddComponent<AdmobKeysInitializer>();
        loader.defaultAppKeys = Keys.Clone();
        loader.isEnabled = false;
        keys.SetActive(true);

        var adsObject = Inactive("Ads");
        vireoManager = adsObject.AddComponent<VireoAdsManager>();
        vireoManager.androidAdsID = "game-1";
        ads = adsObject.AddComponent<AdsManager>();
        adsObject.SetActive(true);
    }

    /// <summary>Runs frames until the init-complete step has run and the first ads have had their frame to load.</summary>
    public void RunUntilAdmobReady()
    {
        Assert.True(Host.RunUntil(() => Ads.IsAdmobReady, 3));
        Host.RunFrames(3);
    }

    /// <summary>Makes both networks quiet after start: AdMob's first ads loaded or not as asked, Vireo initialised.</summary>
    public void StartUp(bool interstitialLoads = true, bool rewardedLoads = true)
    {
        AdMob.InterstitialLoad = interstitialLoads ? ScriptedLoad.Loaded : ScriptedLoad.Pending;
        AdMob.RewardedLoad = rewardedLoads ? ScriptedLoad.Loaded : ScriptedLoad.Failed;
        RunUntilAdmobReady();
    }

    private void Frame()
    {
        Host.Step();
        if (!World.Shutdown.WaitForTracked(TimeSpan.FromSeconds(10)))
        {
            throw new InvalidOperationException("Work off the frame did not end within 10 s.");
        }
    }

    public void Dispose()
    {
        World.GetService<HttpService>()?.Dispose();
        server?.Dispose();
        temp?.Dispose();
        AppStatics.Reset();
    }

    // What the boot set leaves behind for the main set: the key loader and the ads object, kept alive.
    private static void BuildBootStandIn(ScreenSet set)
    {
        set.CreateObject("AdmobKeysInitializer").AddComponent<AdmobKeysInitializer>().isEnabled = false;
        var adsObject = set.CreateObject("AdsManager");
        adsObject.AddComponent<KeepAcrossLoads>();
        adsObject.AddComponent<VireoAdsManager>();
        adsObject.AddComponent<AdsManager>();
    }

    private IPluginMinecraft Installer() => options.RealInstaller ? new DesktopPluginMinecraft(Folders.DownloadsFolder) : Plugin;

    // A content folder of the rig's own: the shipped one, with the small test addon as the addon.
    private string TestContent()
    {
        var content = ContentCopy.Without(Temp, string.Empty);
        File.WriteAllBytes(Path.Combine(content, "addons", TestAddonName), TestAddon);
        Config.Set("mod.modFileName", TestAddonName);
        return content;
    }

    // The app's services through its composition root, on the given content folder, with recording
    // devices and plugins; the game's folders are looked for in a home of the rig's own, empty
    // unless a test lays them out. The program's folders are made at once (a second run may start
    // where it left off); the others' data and Downloads folders are left for the app to make.
    private void InstallApp(string content)
    {
        Content = content;
        if (Start == RigStart.Program)
        {
            var home = options.Home ?? Temp.Path;
            string Sub(string name) => Directory.CreateDirectory(Path.Combine(home, name)).FullName;
            Folders = new AppFolders(Config.Get<string>("packageId"), content, Sub("data"), Sub("config"), Sub("downloads"));
        }
        else
        {
            Folders = new AppFolders(AppFolders.DefaultPackageId, content, Path.Combine(Temp.Path, "data"), Temp.Sub("config"), Path.Combine(Temp.Path, "downloads"));
        }

        var classes = new NativeClassRegistry();
        classes.Register(Config.Get<string>("plugins.installerClass"), Installer);
        classes.Register(Config.Get<string>("plugins.openerClass"), () => Opener);
        World.SetService(new GameFolderFinder(GameFolders.Locations(Config), name => name == "HOME" ? GameHome : null));
        options.Before?.Invoke(this);
        AppSetup.Install(World, Config, Folders, new AppDevices(AdMob, Vireo, classes));
        if (options.Language is { } language)
        {
            Localization.SetLanguage(language);
        }
    }

    // The main set after the boot set or its stand-in.
    private void StartMainSet()
    {
        if (Start == RigStart.Boot)
        {
            World.Sets.Open(BootSceneBuilder.SetName);
            Host.RunUntil(() => AppCore.Instance is not null && Group("privacyPolicyScreen").Alpha > 0, 20);
            return;
        }

        World.Sets.Register(BootStandIn, BuildBootStandIn);
        World.Sets.Open(BootStandIn);
        AppStates.IsFirstAdRun = false;
        World.Sets.Open(MainSceneBuilder.SetName);
        Host.Step();
    }

    // The program through its composition root: the shipped configuration with the connectivity endpoint on loopback.
    private void StartProgram()
    {
        server = new LoopbackHttpServer(new LoopbackHttpServer.Answer(options.Online ? 200 : 503, "ok"));
        Config.Set("connectivityHost", Server.Address);
        InstallApp(options.Content ?? Assets);
        AppSetup.Start(World);
        if (!Host.RunUntilReal(() => TryFind("privacyPolicyScreen")?.GetComponent<ScreenGroup>()?.BlocksTouches == true, 20))
        {
            throw new InvalidOperationException("The program did not reach its policy screen:\n" + string.Join('\n', Host.LogSink.Lines));
        }
    }
}
