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
using AddonCourier.Platform.Native;
using AddonCourier.Scenes;
using AddonCourier.TestSupport;
using AddonCourier.Ui;

namespace AddonCourier.Tests.App;

/// <summary>
/// The real main set on the headless host with a manual clock: the shipped configuration and
/// phrase table, recording devices, and clicks aimed at the centre of a named object.
/// </summary>
internal sealed class AppHarness : IDisposable
{
    public static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    private readonly TempFolder temp = new();

    /// <summary>
    /// Builds the world. By default a stand-in for the boot set brings the ads manager, as the boot
    /// set leaves it once its first ad step is over and no connection was found, so every
    /// interstitial step continues at once; <paramref name="viaBoot"/> starts from the real boot set.
    /// </summary>
    public AppHarness(string language = Languages.English, bool viaBoot = false)
    {
        AppStatics.Reset();
        Host = new HeadlessHost();
        Devices = new RecordingDevices();
        Folders = new AppFolders(AppFolders.DefaultPackageId, Assets, temp.Sub("data"), temp.Sub("config"), temp.Sub("downloads"));
        World.SetService(Folders);
        World.SetService(Http = new HttpService(World.MainThread, Assets));
        World.SetService(SettingsStore.Open(Folders, World.Log));
        World.SetService(new DeviceActivity(World, Folders.DataFolder, Folders.DownloadsFolder, "AddonCourier"));
        World.SetService<IScreenMetrics>(new FixedScreenMetrics(1080, 1920, 420));
        World.SetService<IAudioPlayer>(Devices);
        World.SetService<IUrlLauncher>(Devices);
        World.SetService<IApplicationControl>(Devices);
        var classes = new NativeClassRegistry();
        classes.Register(MinecraftPlugin.PluginClassName, () => Plugin);
        classes.Register(AndroidContentOpenerWrapper.OpenerClassName, () => Opener);
        World.SetService(classes);
        InternetHelper.CheckHost = $"http://127.0.0.1:{LoopbackHttpServer.RefusingPort()}/";
        Localization = new LocalizationManager(PhraseTable.LoadFromContentFolder(Assets), new InMemoryLanguageMemory(language), World.Log, () => language);
        World.SetService(Localization);
        Localization.ChooseStartLanguage();

        // As the composition root wires it.
        AppCore.RegisterInstaller = static (onSuccess, onError) => MinecraftPlugin.Instance.SetCallbacks(onSuccess, onError);

        var config = ConfigDocument.Load(Path.Combine(Assets, "app.json"));
        config.Set("admob.isEnabled", "false");
        MainSceneBuilder.Register(World, config);
        if (viaBoot)
        {
            BootSceneBuilder.Register(World, AdsConfig.From(config), MainSceneBuilder.SetName);
            World.Sets.Open(BootSceneBuilder.SetName);
            Host.RunUntil(() => AppCore.Instance is { } core && Group("privacyPolicyScreen").Alpha > 0, 20);
            return;
        }

        World.Sets.Register(BootStandIn, BuildBootStandIn);
        World.Sets.Open(BootStandIn);
        AppStates.IsFirstAdRun = false;
        World.Sets.Open(MainSceneBuilder.SetName);
        Host.Step();
    }

    private const string BootStandIn = "BootStandIn";

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public RecordingDevices Devices { get; }

    public LocalizationManager Localization { get; }

    public AppFolders Folders { get; }

    public HttpService Http { get; }

    public RecordingPlugin Plugin { get; } = new();

    public RecordingOpener Opener { get; } = new();

    /// <summary>The native installer reports a successful save (on the main thread, as it must).</summary>
    public void SaveSucceeded() => Plugin.Callback!.OnSuccess();

    /// <summary>The native installer reports a failed save.</summary>
    public void SaveFailed(string error) => Plugin.Callback!.OnError(error);

    public AppCore Core => AppCore.Instance!;

    public WindowsManager Windows => Core.WindowsManager;

    public int Clicks => Devices.PlayedClips.Count;

    /// <summary>The object at a path of names ("helpScreen/closeButton"), each found below the one before.</summary>
    public GameObject Find(string path) =>
        World.Sets.FindObject(path) ?? throw new InvalidOperationException($"No object \"{path}\" in the loaded sets.");

    public ScreenGroup Group(string field) => Find(field).GetComponent<ScreenGroup>()!;

    public T Component<T>(string path)
        where T : class => Find(path).GetComponent<T>()!;

    /// <summary>A press and a release at the centre of the object's rectangle, then one frame.</summary>
    public void Click(string path)
    {
        var rect = Find(path).Rect.WindowRect;
        World.RequireService<InputQueue>().Tap(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        Host.Step();
    }

    /// <summary>Error lines logged so far (a failing hook, a missing service).</summary>
    public string[] Errors() => Host.LogSink.Entries.Where(e => e.Level == Engine.Logging.LogLevel.Error).Select(e => e.Text).ToArray();

    public void PressEscape()
    {
        World.RequireService<InputQueue>().KeyDown(Key.Escape);
        Host.Step();
    }

    public void Wait(double seconds) => Host.Advance(seconds);

    /// <summary>Past one slide or fade, with a frame to spare.</summary>
    public void WaitAnimation() => Host.Advance(0.55);

    /// <summary>Accepts the policy and waits for the main menu's slide-in.</summary>
    public void ToMainMenu()
    {
        Click("privacyPolicyScreen/okBtn");
        WaitAnimation();
    }

    /// <summary>True while the main menu's left panel stands at its shown place (slid in).</summary>
    public bool MenuSlidIn => Find("mainMenuLeftTweenGO").Rect.LocalPosition == Core.TweenController.mainMenuAnimPositions.leftEndPos;

    /// <summary>True while the main menu's left panel stands at its hidden place (slid out).</summary>
    public bool MenuSlidOut => Find("mainMenuLeftTweenGO").Rect.LocalPosition == Core.TweenController.mainMenuAnimPositions.leftStartPos;

    /// <summary>The groups that take touches now, by field name.</summary>
    public string[] Touchable() => GroupNames.Where(n => Group(n).BlocksTouches).ToArray();

    /// <summary>The groups that are shown (alpha above 0), by field name.</summary>
    public string[] Visible() => GroupNames.Where(n => Group(n).Alpha > 0).ToArray();

    public void Dispose()
    {
        Http.Dispose();
        temp.Dispose();
    }

    // What the boot set leaves behind for the main set: the key loader and the ads object, kept alive.
    private static void BuildBootStandIn(ScreenSet set)
    {
        set.CreateObject("AdmobKeysInitializer").AddComponent<AdmobKeysInitializer>().isEnabled = false;
        var ads = set.CreateObject("AdsManager");
        ads.AddComponent<KeepAcrossLoads>();
        ads.AddComponent<VireoAdsManager>();
        ads.AddComponent<AdsManager>();
    }

    public static readonly string[] GroupNames =
    [
        "privacyPolicyScreen", "mainMenuScreen", "helpScreen", "languageSelectScreen", "watchAdPopup", "loadingScreen",
        "disclaimerScreen", "descriptionScreen", "savingScreen", "savingResult", "installMinecraftPopup",
    ];
}
