/*
 * Drives the real window through an install and an activation, then judges the outcome from the
 * world folders on disk as well as from the text shown. Both tests start from the same two seeded
 * worlds, run Install, which leaves the result card open, and then Activate, which needs that
 * card. Folder snapshots taken beforehand show what must stay unchanged.
 */
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.Platform.Games;
using AddonCourier.TestSupport;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>
/// In the real window, after an install into the launcher's game folder that has two worlds: the
/// addon turned on in the chosen world by clicks, and refused in a world the game has open.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WorldActivationTests
{
    private const string Theirs = "11111111-2222-3333-4444-555555555555";
    private const string Result = "savingResult/Card/";
    private const string Lists = "world_behavior_packs.json world_resource_packs.json";

    [DisplayFact(RequiredTools.EndToEnd)]
    public void InstallThenTheChosenWorldListsBothPacksWithTheirVersionsTheOtherIsUnchangedAndASecondActivationChangesNoByte()
    {
        var game = string.Empty;
        // The folder's path is known only inside the session's set-up, so the callback hands it
        // out; World(game, ...) is useless before this line.
        using var app = StartWithTwoWorlds(path => game = path);
        // Taken before the install, so a write to Farm by either the install or an activation
        // would show.
        var farm = AddonFixture.Snapshot(World(game, "farm"));

        Install(app);
        var said = Activate(app);
        Assert.StartsWith("The addon is on in the world \"Castle\"", said, StringComparison.Ordinal);
        app.TakeScreenshot("activated");
        foreach (var file in Lists.Split(' '))
        {
            var listed = File.ReadAllText(Path.Combine(World(game, "castle"), file));
            var (uuid, version) = Packed(file.Contains("behavior", StringComparison.Ordinal) ? PackKind.Behaviour : PackKind.Resources);
            // The anchor at the start requires the addon's pack to be the first entry, ahead of
            // the seeded one. The version must be an array of numbers: "1.2.3" is matched as [1,
            // 2, 3], with any whitespace between the parts.
            Assert.Matches($"(?s)^\\[\\s*\\{{\\s*\"pack_id\":\\s*\"{uuid}\",\\s*\"version\":\\s*\\[\\s*{string.Join(",\\s*", version)}\\s*\\]", listed);
        }

        // The entry seeded into the behaviour list must survive the activation.
        Assert.Contains(Theirs, File.ReadAllText(Path.Combine(World(game, "castle"), "world_behavior_packs.json")), StringComparison.Ordinal);
        Assert.Equal(farm, AddonFixture.Snapshot(World(game, "farm")));

        var written = AddonFixture.Snapshot(World(game, "castle"));
        Assert.Equal("The addon is already on in the world \"Castle\"; nothing was changed.", Activate(app));
        Assert.Equal(written, AddonFixture.Snapshot(World(game, "castle")));
        Assert.Equal(farm, AddonFixture.Snapshot(World(game, "farm")));
    }

    [DisplayFact(RequiredTools.EndToEnd, "python3")]
    public void WithTheChosenWorldsDbLockHeldByAnotherProcessActivationIsRefusedAndNothingIsWritten()
    {
        var game = string.Empty;
        using var app = StartWithTwoWorlds(path => game = path);
        var lockFile = Path.Combine(World(game, "castle"), "db", "LOCK");
        // Created before the snapshot, so the lock file itself does not count as a change.
        File.WriteAllBytes(lockFile, []);
        var worlds = AddonFixture.Snapshot(Path.Combine(game, "minecraftWorlds"));

        Install(app);
        using (new ForeignLock(lockFile))
        {
            // A refusal is awaited through faultBtn, not the default successBtn.
            var said = Activate(app, Result + "faultBtn");
            Assert.Equal("The world \"Castle\" is open in Minecraft: close the world in Minecraft first. Nothing was changed.", said);
            app.TakeScreenshot("refused");
        }

        Assert.Equal(worlds, AddonFixture.Snapshot(Path.Combine(game, "minecraftWorlds")));
    }

    // The launcher's game folder with Castle played last and Farm before it; nothing takes addon files.
    private static AppSession StartWithTwoWorlds(Action<string> game)
    {
        var app = AppSession.Start(session =>
        {
            var folder = session.WithOnlyTheLaunchersGameFolder();
            WorldFixture.Create(folder, "farm", "Farm", 1_700_000_000, behaviourList: WorldFixture.PackList(Theirs));
            // The larger number makes Castle the more recently played, and Activate expects it as
            // worldChoice0.
            WorldFixture.Create(folder, "castle", "Castle", 1_800_000_000, behaviourList: WorldFixture.PackList(Theirs));
            game(folder);
        });
        app.ToMainMenu();
        return app;
    }

    private static string World(string game, string name) => Path.Combine(game, "minecraftWorlds", name);

    private static void Install(AppSession app)
    {
        app.Click("mainMenuScreen/mainMenuRightTweenGO/installBtn");
        app.WaitFor("installMinecraftPopup/Card/GameFolderPanel/gameFolderInstallBtn", n => n.Touchable, "the offer to install into the game folder");
        app.Click("installMinecraftPopup/Card/GameFolderPanel/gameFolderInstallBtn");
        app.WaitFor(Result + "worldActivateBtn", n => n.Touchable, "the result offering the worlds");
    }

    // worldActivateBtn, then worldChoice0; the result's text once the closing button takes clicks.
    private static string Activate(AppSession app, string closing = Result + "successBtn")
    {
        // On a second activation the card still holds the first one's text, so a touchable closing
        // button alone could return the old message. Waiting for different text prevents that, but
        // an activation repeating the previous text exactly would never satisfy the wait.
        var before = app.Find(Result + "resultText")?.Text;
        app.Click(Result + "worldActivateBtn");
        app.WaitFor("worldChoice0/Label", n => (n.Text ?? string.Empty).StartsWith("Castle", StringComparison.Ordinal), "the list of worlds");
        app.WaitFor("worldChoice0", n => n.Touchable, "the list of worlds taking clicks");
        app.Click("worldChoice0");
        app.Until(() => app.Find(closing)?.Touchable == true && app.Find(Result + "resultText")?.Text != before, "the result of the activation");
        return app.Find(Result + "resultText")?.Text ?? string.Empty;
    }

    // A pack's uuid and version parts as the carried addon holds them.
    private static (string Uuid, string[] Version) Packed(PackKind kind)
    {
        // Single makes the test fail if the addon holds no pack of this kind, or more than one.
        var manifest = AddonReader.Read(Path.Combine(AppContext.BaseDirectory, "assets", "addons", AppSession.AddonFileName)).Single(p => p.Kind == kind).Manifest;
        return (manifest.Uuid.ToString(), manifest.Version.Split('.'));
    }
}
