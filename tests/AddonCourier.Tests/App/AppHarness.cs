using AddonCourier.Ads;
using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;
using AddonCourier.Scenes;
using AddonCourier.Ui;

namespace AddonCourier.Tests.App;

/// <summary>
/// The real main set on the headless host with a manual clock: the shipped configuration and
/// phrase table, recording devices, and clicks aimed at the centre of a named object.
/// </summary>
internal sealed class AppHarness
{
    public static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    public AppHarness(string language = Languages.English, Action<ConfigDocument>? configure = null)
    {
        AppStatics.Reset();
        Host = new HeadlessHost();
        Devices = new RecordingDevices();
        World.SetService<IScreenMetrics>(new FixedScreenMetrics(1080, 1920, 420));
        World.SetService<IAudioPlayer>(Devices);
        World.SetService<IUrlLauncher>(Devices);
        World.SetService<IApplicationControl>(Devices);
        Localization = new LocalizationManager(PhraseTable.LoadFromContentFolder(Assets), new InMemoryLanguageMemory(language), World.Log, () => language);
        World.SetService(Localization);
        Localization.ChooseStartLanguage();

        AppCore.RegisterInstaller = (ok, fail) =>
        {
            SaveSucceeded = ok;
            SaveFailed = fail;
            InstallerRegistrations++;
        };

        // The main set alone, as after a boot whose first ad step is over and that found no
        // connection: every interstitial step then continues at once. The ads manager needs a key
        // loader; a disabled one leaves AdMob off.
        var keys = World.CreateObject("AdmobKeysInitializer");
        keys.SetActive(false);
        keys.AddComponent<AdmobKeysInitializer>().isEnabled = false;
        keys.SetActive(true);
        AppStates.IsFirstAdRun = false;

        var config = ConfigDocument.Load(Path.Combine(Assets, "app.json"));
        configure?.Invoke(config);
        MainSceneBuilder.Register(World, config);
        World.Sets.Open(MainSceneBuilder.SetName);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public RecordingDevices Devices { get; }

    public LocalizationManager Localization { get; }

    public Action? SaveSucceeded { get; private set; }

    public Action<string>? SaveFailed { get; private set; }

    public int InstallerRegistrations { get; private set; }

    public AppCore Core => AppCore.Instance!;

    public WindowsManager Windows => Core.WindowsManager;

    public int Clicks => Devices.PlayedClips.Count;

    /// <summary>The object at a path of names ("helpScreen/closeButton"), each found below the one before.</summary>
    public GameObject Find(string path)
    {
        var parts = path.Split('/');
        GameObject? found = null;
        foreach (var set in World.Sets.Loaded)
        {
            foreach (var root in set.Roots)
            {
                found ??= root.Name == parts[0] ? root : root.Find(parts[0]);
            }
        }

        for (var i = 1; i < parts.Length && found is not null; i++)
        {
            found = found.Find(parts[i]);
        }

        return found ?? throw new InvalidOperationException($"No object \"{path}\" in the loaded sets.");
    }

    public ScreenGroup Group(string field) => Find(field).GetComponent<ScreenGroup>()!;

    public T Component<T>(string path)
        where T : class => Find(path).GetComponent<T>()!;

    /// <summary>A press and a release at the centre of the object's rectangle, then one frame.</summary>
    public void Click(string path)
    {
        var rect = Find(path).Rect.WindowRect;
        var input = World.RequireService<InputQueue>();
        var x = rect.X + (rect.Width / 2);
        var y = rect.Y + (rect.Height / 2);
        input.PointerDown(x, y);
        input.PointerUp(x, y);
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

    public static readonly string[] GroupNames =
    [
        "privacyPolicyScreen", "mainMenuScreen", "helpScreen", "languageSelectScreen", "watchAdPopup", "loadingScreen",
        "disclaimerScreen", "descriptionScreen", "savingScreen", "savingResult", "installMinecraftPopup",
    ];
}
