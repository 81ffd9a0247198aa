using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Net;
using AddonCourier.Engine.Ui;
using AddonCourier.Platform.Ads.Scripted;
using AddonCourier.Platform.Native;
using AddonCourier.TestSupport;
using AddonCourier.Ui;

namespace AddonCourier.Tests.Support;

/// <summary>
/// The whole program on the headless host: the shipped configuration and content, the real boot
/// and main sets through the composition root, scripted ad networks, recording plugins and
/// devices, folders in a temporary place and a connectivity endpoint on loopback.
/// </summary>
internal sealed class AppRun : IDisposable
{
    public static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    private readonly TempFolder temp = new();

    public AppRun(bool online = false, Action<AppRun>? before = null, string language = Languages.English)
    {
        AppStatics.Reset();
        Server = new LoopbackHttpServer(new LoopbackHttpServer.Answer(online ? 200 : 503, "ok"));
        Config = ConfigDocument.Load(Path.Combine(Assets, AppSetup.ConfigFileName));
        Config.Set("connectivityHost", Server.Address);
        Folders = new AppFolders(Config.Get<string>("packageId"), Assets, temp.Sub("data"), temp.Sub("config"), temp.Sub("downloads"));
        World.SetService<IScreenMetrics>(new FixedScreenMetrics(1080, 1920, 420));
        World.SetService<IAudioPlayer>(Devices);
        World.SetService<IUrlLauncher>(Devices);
        World.SetService<IApplicationControl>(Devices);
        AdMob = new ScriptedAdMobSdk(World);
        Vireo = new ScriptedVireoSdk(World);
        var classes = new NativeClassRegistry();
        classes.Register(Config.Get<string>("plugins.installerClass"), () => Plugin);
        classes.Register(Config.Get<string>("plugins.openerClass"), () => Opener);
        before?.Invoke(this);
        AppSetup.Install(World, Config, Folders, new AppDevices(AdMob, Vireo, classes));
        World.RequireService<LocalizationManager>().SetLanguage(language);
        AppSetup.Start(World);
        if (!Host.RunUntilReal(() => Group("privacyPolicyScreen")?.BlocksTouches == true, 20))
        {
            throw new InvalidOperationException("The program did not reach its policy screen:\n" + string.Join('\n', Host.LogSink.Lines));
        }
    }

    public HeadlessHost Host { get; } = new();

    public World World => Host.World;

    public ConfigDocument Config { get; }

    public AppFolders Folders { get; }

    public LoopbackHttpServer Server { get; }

    public RecordingDevices Devices { get; } = new();

    public ScriptedAdMobSdk AdMob { get; }

    public ScriptedVireoSdk Vireo { get; }

    public RecordingPlugin Plugin { get; } = new();

    public RecordingOpener Opener { get; } = new();

    public AppCore Core => AppCore.Instance!;

    public WindowsManager Windows => Core.WindowsManager;

    public string ModFileName => Config.Get<string>("mod.modFileName");

    public string WorkingCopy => Folders.DataFolder + "/addons/" + ModFileName;

    /// <summary>Whether the connectivity endpoint answers with success from now on.</summary>
    public void SetOnline(bool online) => Server.Respond = new LoopbackHttpServer.Answer(online ? 200 : 404, "ok");

    public GameObject? TryFind(string path) => World.Sets.FindObject(path);

    public GameObject Find(string path) => TryFind(path) ?? throw new InvalidOperationException($"No object \"{path}\" in the loaded sets.");

    public ScreenGroup? Group(string field) => TryFind(field)?.GetComponent<ScreenGroup>();

    /// <summary>A press and a release at the centre of the object, then one frame.</summary>
    public void Click(string path)
    {
        var rect = Find(path).Rect.WindowRect;
        World.RequireService<InputQueue>().Tap(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        Host.Step();
    }

    /// <summary>Frames until the condition holds, letting real time pass for loopback answers.</summary>
    public void Until(Func<bool> condition, string what)
    {
        if (!Host.RunUntilReal(condition, 10))
        {
            throw new InvalidOperationException($"Timed out waiting for {what}.\n" + string.Join('\n', Host.LogSink.Lines.TakeLast(30)));
        }
    }

    /// <summary>Accepts the policy and waits until the main menu takes touches.</summary>
    public void ToMainMenu()
    {
        Click("privacyPolicyScreen/okBtn");
        Until(() => Group("mainMenuScreen")!.BlocksTouches, "the main menu");
    }

    public void Dispose()
    {
        World.GetService<HttpService>()?.Dispose();
        Server.Dispose();
        temp.Dispose();
        AppStatics.Reset();
    }
}
