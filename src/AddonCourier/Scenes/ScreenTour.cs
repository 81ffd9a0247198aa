using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Tasks;
using AddonCourier.Engine.Ui;
using AddonCourier.Install;
using AddonCourier.Platform.Games;
using AddonCourier.Platform.Native;
using AddonCourier.Ui;

namespace AddonCourier.Scenes;

/// <summary>
/// Walks through every screen as a user would, clicking the real buttons, and has a picture taken
/// of each: first in English, then, after switching through the language popup, in Russian.
/// Used to make the screenshots of the design note (<c>--tour FOLDER</c>); it quits at the end.
/// </summary>
public sealed class ScreenTour : Component
{
    /// <summary>The seed of the demo ads' choices during a tour, so that every tour shows the same ads.</summary>
    public const int AdSeed = 1;

    // Long enough for a slide or fade and the next frame to be drawn.
    private const double Settle = 1.6;

    private Action<string> capture = _ => { };
    private string folder = ".";
    private string language = "en";
    private int shot;

    /// <summary>Starts a tour that writes its pictures into <paramref name="folder"/> through <paramref name="capture"/>.</summary>
    public static void Begin(World world, string folder, Action<string> capture)
    {
        ArgumentNullException.ThrowIfNull(world);
        var owner = world.CreateObject("ScreenTour");
        owner.SetActive(false);
        var tour = owner.AddComponent<ScreenTour>();
        tour.folder = folder;
        tour.capture = capture;
        owner.SetActive(true);
        world.Sets.KeepAlive(owner);
    }

    protected override void Start()
    {
        Directory.CreateDirectory(folder);
        StartTask(Walk());
    }

    private IEnumerator<Wait> Walk()
    {
        yield return Wait.Seconds(0.4);
        Shot("loading");
        yield return Wait.Until(() => Group("privacyPolicyScreen")?.BlocksTouches == true);
        yield return Wait.Seconds(0.5);
        Shot("policy-first-run");
        Click("okBtn");
        yield return Wait.Seconds(Settle);

        foreach (var step in Screens())
        {
            yield return step;
        }

        // The same screens again in Russian, switched the way a user switches.
        Click("languageBtn");
        yield return Wait.Seconds(Settle);
        Click("ruLangButton");
        yield return Wait.Seconds(0.3);
        Click("languageSelectScreen/closeButton");
        yield return Wait.Seconds(Settle);
        language = "ru";
        foreach (var step in Screens())
        {
            yield return step;
        }

        World.GetService<IApplicationControl>()?.Quit();
    }

    private IEnumerable<Wait> Screens()
    {
        Shot("main-menu");
        Click("descriptionBtn");
        yield return Wait.Seconds(Settle);
        Shot("description");
        Click("descriptionScreen/closeButton");
        yield return Wait.Seconds(Settle);

        Click("manualBtn");
        yield return Wait.Seconds(Settle);
        Shot("help");
        Click("disclaimerBtn");
        yield return Wait.Seconds(Settle);
        Shot("disclaimer");
        Click("disclaimerScreen/closeButton");
        yield return Wait.Seconds(Settle);
        Click("policyBtn");
        yield return Wait.Seconds(Settle);
        Shot("policy");
        Click("privacyPolicyScreen/closeButton");
        yield return Wait.Seconds(Settle);
        Click("helpScreen/closeButton");
        yield return Wait.Seconds(Settle);

        Click("languageBtn");
        yield return Wait.Seconds(Settle);
        Shot("language");
        Click("languageSelectScreen/closeButton");
        yield return Wait.Seconds(Settle);

        // The install popups, shown the way the install flow shows them.
        var windows = AppCore.Instance!.WindowsManager;
        windows.ResetBlockRaycasts();
        windows.ShowWatchAdPopup(true);
        yield return Wait.Seconds(Settle);
        Shot("watch-ad");
        Click("noButton");
        yield return Wait.Seconds(0.3);
        windows.ShowSavingPopup();
        yield return Wait.Seconds(0.3);
        Shot("saving");
        windows.HideSavingPopup();
        var folders = World.RequireService<AppFolders>();
        var downloads = folders.DownloadsFolder;
        windows.ShowSavedResult(Path.Combine(downloads, "courier_satchel (1).mcaddon"));
        yield return Wait.Seconds(0.3);
        Shot("save-success");
        Click("successBtn");
        yield return Wait.Seconds(0.3);

        // A failure for each cause the user can act on, as the installer reports them.
        foreach (var (name, failure, ofInstall) in Failures(downloads, folders.ContentFolder))
        {
            windows.ShowInstallFailure(failure, ofInstall);
            yield return Wait.Seconds(0.3);
            Shot(name);
            Click("faultBtn");
            yield return Wait.Seconds(0.3);
        }

        // The connectivity check's notice, then its reason after a second press, then the install's confirmation.
        windows.ShowConnectionCheck();
        yield return Wait.Seconds(0.5);
        Shot("checking-connection");
        Click("installBtnManual");
        yield return Wait.Seconds(0.3);
        Shot("checking-second-press");
        windows.HideConnectionCheck();
        windows.ShowOpeningNotice();

        // As the offline install does: the menu takes touches again under the confirmation.
        windows.HideWatchAdPopup();
        yield return Wait.Seconds(0.3);
        Shot("opening-in-minecraft");
        yield return Wait.Seconds(2);
        windows.ShowInstallMinecraftPopup();
        yield return Wait.Seconds(0.3);
        Shot("install-minecraft");
        Click("installMinecraftPopup/closeButton");
        yield return Wait.Seconds(0.3);

        // Where the game's own folders were found (a user's, like the Downloads folder): the offer,
        // the choice between two, and the result; nothing is written.
        var launcher = new GameFolder("Minecraft Bedrock Launcher", "/home/user/.local/share/mcpelauncher/games/com.mojang");
        var flatpak = new GameFolder("Minecraft Bedrock Launcher (Flatpak)", "/home/user/.var/app/io.mrarm.mcpelauncher/data/mcpelauncher/games/com.mojang");
        windows.ShowInstallMinecraftPopup([launcher]);
        yield return Wait.Seconds(0.3);
        Shot("game-folder-offer");
        Click("installMinecraftPopup/closeButton");
        yield return Wait.Seconds(0.3);
        windows.ShowInstallMinecraftPopup([launcher, flatpak]);
        yield return Wait.Seconds(0.3);
        Click("gameFolderInstallBtn");
        yield return Wait.Seconds(0.3);
        Shot("game-folder-choice");
        Click("installMinecraftPopup/closeButton");
        yield return Wait.Seconds(0.3);
        windows.ShowGameInstallResult(SampleInstall(launcher, Path.Combine(folders.ContentFolder, "addons", AppCore.Instance!.GetModDescription().modFileName)));
        yield return Wait.Seconds(0.3);
        Shot("game-folder-installed");
        Click("successBtn");
        yield return Wait.Seconds(0.3);
    }

    // What installing the packed addon into an empty game folder reports.
    private static GameInstallOutcome SampleInstall(GameFolder folder, string addon)
    {
        var packs = AddonReader.Read(addon).Select(p => new PackOutcome(
            p.Manifest,
            PackInstallStatus.Installed,
            Path.Combine(PackInstaller.PacksFolder(folder.Path, p.Kind), PackFolderName.From(p.Name))));
        return new GameInstallOutcome(folder, new GameInstallReport(folder.Path, [.. packs]), null);
    }

    private static (string Name, InstallFailure Failure, bool OfInstall)[] Failures(string downloads, string content) =>
    [
        ("save-failure-folder", new InstallFailure(InstallFailureKind.FolderNotWritable, downloads, "Read-only file system", string.Empty), false),
        ("save-failure-disk-full", new InstallFailure(InstallFailureKind.DiskFull, downloads, string.Empty, string.Empty), false),
        ("install-failure-minecraft", new InstallFailure(InstallFailureKind.MinecraftNotOpened, string.Empty, string.Empty, string.Empty), true),
        ("install-failure-addon-missing", new InstallFailure(InstallFailureKind.AddonMissing, Path.Combine(content, "addons", "courier_satchel.mcaddon"), string.Empty, string.Empty), true),
    ];

    private void Shot(string name) => capture(Path.Combine(folder, $"{language}-{++shot:00}-{name}.png"));

    private ScreenGroup? Group(string name) => World.Sets.FindObject(name)?.GetComponent<ScreenGroup>();

    private void Click(string path)
    {
        if (World.Sets.FindObject(path) is not { } target)
        {
            World.Log.Warning($"Tour: no \"{path}\" to click.");
            return;
        }

        var rect = target.Rect.WindowRect;
        World.RequireService<InputQueue>().Tap(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
    }
}
