/*
 * Installs the addon twice through the window into a prepared game folder and checks the files on
 * disk as well as the messages. The expected manifests are read from the addon that lies beside
 * the tests, so they follow its content. The first install must put each pack in its own folder;
 * the second must report that it is already there and leave the folder's snapshot unchanged. The
 * snapshot therefore has to be taken between the two.
 */
using System.IO.Compression;
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.TestSupport;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>
/// Install in the real window where no application takes addon files but the Linux launcher's
/// game folder is there: the packs go straight into it.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class GameFolderInstallTests
{
    private const string Menu = "mainMenuScreen/mainMenuRightTweenGO/";
    private const string InstallButton = "installMinecraftPopup/Card/GameFolderPanel/gameFolderInstallBtn";
    private const string Result = "savingResult/Card/";

    [DisplayFact(RequiredTools.EndToEnd)]
    public void InstallThenTheGameFolderButtonPutsThePacksThereAndASecondPressWritesNothing()
    {
        var game = string.Empty;
        // The callback sets up the folder and passes its path out through the captured variable,
        // which is empty until the callback has run.
        using var app = AppSession.Start(session => game = session.WithOnlyTheLaunchersGameFolder());
        app.ToMainMenu();

        var first = InstallIntoTheGame(app, "prompt");
        Assert.StartsWith("Installed into Minecraft Bedrock Launcher", first, StringComparison.Ordinal);
        Assert.Contains("Behavior Packs", first, StringComparison.Ordinal);
        foreach (var (pack, folder) in PackedManifests())
        {
            // Compared byte for byte, so a manifest that was rewritten with the same meaning would
            // fail as well.
            Assert.Equal(pack, File.ReadAllBytes(Path.Combine(game, folder, "manifest.json")));
        }

        // The whole listing is compared, so a leftover temporary folder or a second copy of the
        // pack fails here, as would a pack in the wrong place.
        Assert.Equal(["Courier Satchel (behaviour)"], Directory.GetFileSystemEntries(Path.Combine(game, "behavior_packs")).Select(Path.GetFileName));
        Assert.Equal(["Courier Satchel (resources)"], Directory.GetFileSystemEntries(Path.Combine(game, "resource_packs")).Select(Path.GetFileName));
        app.TakeScreenshot("installed");
        var written = AddonFixture.Snapshot(game);
        app.Click(Result + "successBtn");
        app.WaitGone("savingResult");

        var second = InstallIntoTheGame(app, "prompt-again");
        Assert.Contains("already installed", second, StringComparison.Ordinal);
        Assert.Equal(written, AddonFixture.Snapshot(game));
        // Covers both installs: neither handed the addon to an application.
        Assert.Empty(app.Recorder.Opened);
    }

    /// <summary>
    /// Goes from the main menu to the result and returns its text, leaving the result open. The
    /// caller must close it before calling again, as the first install's caller does.
    /// </summary>
    private static string InstallIntoTheGame(AppSession app, string moment)
    {
        app.Click(Menu + "installBtn");
        Assert.Contains("Minecraft was found (Minecraft Bedrock Launcher)", app.WaitFor("installMinecraftPopup/Card/GameFolderPanel/Text").Text, StringComparison.Ordinal);
        app.TakeScreenshot(moment);
        app.Click(InstallButton);
        // The button taking touches marks the result as ready, so the text is read only after
        // that.
        app.WaitFor(Result + "successBtn", n => n.Touchable, "the result of the install into the game");
        return app.WaitFor(Result + "resultText").Text ?? string.Empty;
    }

    // Each pack's manifest as the carried addon holds it, with the folder it must land in.
    private static List<(byte[] Manifest, string Folder)> PackedManifests()
    {
        using var addon = ZipFile.OpenRead(Path.Combine(AppContext.BaseDirectory, "assets", "addons", AppSession.AddonFileName));
        var found = new List<(byte[], string)>();
        foreach (var (pack, folder) in new[] { ("courier_satchel_bp.mcpack", "behavior_packs/Courier Satchel (behaviour)"), ("courier_satchel_rp.mcpack", "resource_packs/Courier Satchel (resources)") })
        {
            // Each pack is itself a zip inside the addon, so a second archive is opened on the
            // entry's stream. A missing entry would throw here and fail the test.
            using var inner = new ZipArchive(addon.GetEntry(pack)!.Open());
            using var manifest = new MemoryStream();
            using (var stream = inner.GetEntry("manifest.json")!.Open())
            {
                stream.CopyTo(manifest);
            }

            // ToArray makes a copy, so the bytes stay valid after the stream and both archives are
            // disposed.
            found.Add((manifest.ToArray(), folder));
        }

        return found;
    }
}
