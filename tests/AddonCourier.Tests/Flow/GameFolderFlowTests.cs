/*
 * Plays the install into a Minecraft folder through the real screens, with the plugin reporting
 * that no Minecraft application is installed. Start creates the game folders in the rig's home and
 * boots to the main menu, PressInstall leads to the prompt, and WaitForResult returns the text of
 * the result popup. Most tests call the three in that order and then compare the disk with a
 * snapshot taken before the install. Whatever the program must find when it starts, such as older
 * packs or leftovers, goes into the before callback of Start.
 */
using System.Diagnostics.CodeAnalysis;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;
using AddonCourier.Install;
using AddonCourier.Platform.Games;
using AddonCourier.TestSupport;
using AddonCourier.Tests.Support;
using AddonCourier.Ui;

namespace AddonCourier.Tests.Flow;

/// <summary>
/// Install where the system has no application for the addon, through the whole program: the
/// prompt offers the game folders found in the rig's home, and the install goes into the chosen one.
/// </summary>
public sealed class GameFolderFlowTests
{
    /// <summary>
    /// Relative to the rig's home, as is the Flatpak path below. The program recognises each by its
    /// location and gives it its own label.
    /// </summary>
    private const string Launcher = ".local/share/mcpelauncher/games/com.mojang";
    private const string Flatpak = ".var/app/io.mrarm.mcpelauncher/data/mcpelauncher/games/com.mojang";
    private const string Prompt = "installMinecraftPopup";

    [Theory]
    [InlineData(false, Languages.English, "Installed into Minecraft Bedrock Launcher:")]
    [InlineData(true, Languages.English, "Installed into Minecraft Bedrock Launcher:")]
    [InlineData(false, Languages.Russian, "Установлено в Minecraft Bedrock Launcher:")]
    public void TheGameFolderButtonInstallsWithTheSavingPopupUpThenSaysWhatWasInstalledWhere(bool online, string language, string said)
    {
        using var run = Start([Launcher], online, language);
        PressInstall(run, online);

        Assert.True(run.Find($"{Prompt}/GameFolderPanel").ActiveSelf);
        Assert.False(run.Find($"{Prompt}/NoGamePanel").ActiveSelf);
        Assert.Contains("Minecraft Bedrock Launcher", run.Component<Label>($"{Prompt}/GameFolderPanel/Text").Text, StringComparison.Ordinal);
        // With a single folder there is nothing to choose, so no choice buttons are built.
        Assert.Null(run.TryFind("gameFolderChoice0"));

        var clicks = run.Clicks;
        run.Click($"{Prompt}/gameFolderInstallBtn");
        Assert.Equal(clicks + 1, run.Clicks);
        // Checked straight after the click, without waiting: the saving popup must already be the
        // only thing that takes touches, so a second press cannot start another install.
        Assert.Equal(["savingScreen"], run.Touchable());
        Assert.Equal(0, run.Group(Prompt).Alpha);
        var result = WaitForResult(run);

        Assert.StartsWith(said, result, StringComparison.Ordinal);
        Assert.True(run.Find("savingResult/successBtn").ActiveSelf);
        Assert.Equal(language == Languages.English ? "Install into Minecraft" : "Установка в Minecraft", run.Component<Label>("savingResult/Title").Text);
        var game = Path.Combine(run.GameHome, Launcher);
        Assert.True(File.Exists(Path.Combine(game, "behavior_packs", "Courier Satchel (behaviour)", "manifest.json")));
        Assert.True(File.Exists(Path.Combine(game, "resource_packs", "Courier Satchel (resources)", "manifest.json")));
        // The install goes straight into the folder, so nothing may be handed to the system to
        // open.
        Assert.Empty(run.Opener.Opened);
        // Online, the rewarded ad comes before the prompt and is shown once; offline the install
        // goes on without an ad.
        Assert.Equal(online ? 1 : 0, run.AdMob.CallsOf("Show", "Rewarded").Count);

        run.Click("savingResult/successBtn");
        Assert.Equal(0, run.Group("savingResult").Alpha);
        Assert.True(run.Group("mainMenuScreen").BlocksTouches);
    }

    [Fact]
    public void WithSeveralFoldersTheButtonOffersEachByItsLabelAndOnlyTheChosenOneIsWritten()
    {
        using var run = Start([Launcher, Flatpak]);
        PressInstall(run);
        // The choices stay hidden until the install button is pressed. With several folders that
        // press only opens the list, and the install starts with the press on a choice.
        Assert.False(run.Find($"{Prompt}/GameFolderChoices").ActiveSelf);
        Assert.Contains("folders were found", run.Component<Label>($"{Prompt}/GameFolderPanel/Text").Text, StringComparison.Ordinal);

        run.Click($"{Prompt}/gameFolderInstallBtn");
        Assert.True(run.Find($"{Prompt}/GameFolderChoices").ActiveSelf);
        Assert.Equal([Prompt], run.Touchable());
        Assert.Equal(
            ["Minecraft Bedrock Launcher", "Minecraft Bedrock Launcher (Flatpak)"],
            [run.Component<Label>("gameFolderChoice0/Label").Text, run.Component<Label>("gameFolderChoice1/Label").Text]);

        run.Click("gameFolderChoice1");
        var result = WaitForResult(run);

        Assert.StartsWith("Installed into Minecraft Bedrock Launcher (Flatpak):", result, StringComparison.Ordinal);
        Assert.True(Directory.Exists(Path.Combine(run.GameHome, Flatpak, "behavior_packs", "Courier Satchel (behaviour)")));
        // The folder that was not chosen still holds just the empty behavior_packs that Start
        // created, so not even a resource_packs folder was added.
        Assert.Equal(["behavior_packs"], Directory.GetFileSystemEntries(Path.Combine(run.GameHome, Launcher)).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(run.GameHome, Launcher, "behavior_packs")));
    }

    [Fact]
    public void WithNoFolderFoundThePromptStaysAsItWas()
    {
        using var run = Start([]);
        PressInstall(run);
        Assert.True(run.Find($"{Prompt}/NoGamePanel").ActiveSelf);
        Assert.False(run.Find($"{Prompt}/GameFolderPanel").ActiveSelf);
        Assert.Equal("Minecraft is not installed", run.Component<Label>($"{Prompt}/NoGamePanel/Title").Text);
        // The popup itself must hold no folders, not merely hide the panel that would offer them.
        Assert.Empty(run.Component<InstallMinecraftPopup>(Prompt).GameFolders);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenShowsTheFailureWithWhatToDoAndWritesNothing()
    {
        using var run = Start([Launcher]);
        var game = Path.Combine(run.GameHome, Launcher);
        // A file with the name of the folder that the resource pack needs, so the folder cannot be
        // created. Start makes only behavior_packs, which leaves the name free.
        File.WriteAllText(Path.Combine(game, "resource_packs"), "in the way");
        // Taken after the blocking file is in place, so the comparison below covers that file and
        // also shows that no behaviour pack was left from a half-finished install.
        var before = AddonFixture.Snapshot(game);
        PressInstall(run);
        run.Click($"{Prompt}/gameFolderInstallBtn");
        var result = WaitForResult(run);

        Assert.StartsWith("The addon could not be installed into Minecraft Bedrock Launcher: Cannot write into", result, StringComparison.Ordinal);
        Assert.Contains("Save file", result, StringComparison.Ordinal);
        Assert.True(run.Find("savingResult/faultBtn").ActiveSelf);
        Assert.False(run.Find("savingResult/successBtn").ActiveSelf);
        Assert.Equal(before, AddonFixture.Snapshot(game));

        // A later save shows its own title again.
        run.Click("savingResult/faultBtn");
        // The popup is shared with the ordinary save, so the title set for the game install must
        // not stick to it.
        run.Windows.ShowSaveResultPopup(SaveResultPopup.SaveStatus.Successful);
        Assert.Equal("Save file", run.Component<Label>("savingResult/Title").Text);
    }

    /// <summary>
    /// The first word says which packs are already there and the second their version. The addon's
    /// own packs are 1.0.0, so 0.9.0 is updated, 1.0.0 is reported as already installed, and 2.5.0
    /// is newer and kept.
    /// </summary>
    public static TheoryData<string, string, string[]> InstalledBefore => new()
    {
        // What the launcher's folder held, the language, and the result's lines.
        {
            "behaviour 0.9.0", Languages.English,
            [
                "Installed into Minecraft Bedrock Launcher:",
                "• Courier Satchel (behaviour): behaviour pack, updated from version 0.9.0",
                "• Courier Satchel (resources): resource pack",
                string.Empty,
                "Next, in Minecraft: open a world's settings, choose Behavior Packs and activate \"Courier Satchel (behaviour)\"; its resource pack comes with it.",
            ]
        },
        {
            "resources 1.0.0", Languages.English,
            [
                "Installed into Minecraft Bedrock Launcher:",
                "• Courier Satchel (behaviour): behaviour pack",
                "• Courier Satchel (resources): resource pack, already installed",
                string.Empty,
                "Next, in Minecraft: open a world's settings, choose Behavior Packs and activate \"Courier Satchel (behaviour)\"; its resource pack comes with it.",
            ]
        },
        {
            "both 2.5.0", Languages.English,
            [
                "Minecraft Bedrock Launcher has a newer version of the addon; nothing was changed:",
                "• Courier Satchel (behaviour): behaviour pack, version 2.5.0 is installed, newer than 1.0.0; it was kept",
                "• Courier Satchel (resources): resource pack, version 2.5.0 is installed, newer than 1.0.0; it was kept",
                string.Empty,
                "Next, in Minecraft: open a world's settings, choose Behavior Packs and activate \"Courier Satchel (behaviour)\"; its resource pack comes with it.",
            ]
        },
        {
            "both 2.5.0", Languages.Russian,
            [
                "В Minecraft Bedrock Launcher уже есть более новая версия аддона, ничего не изменено:",
                "• Courier Satchel (behaviour): набор параметров поведения, установлена версия 2.5.0, новее чем 1.0.0; она оставлена",
                "• Courier Satchel (resources): набор ресурсов, установлена версия 2.5.0, новее чем 1.0.0; она оставлена",
                string.Empty,
                "Дальше в Minecraft: откройте настройки мира, выберите «Наборы параметров поведения» и активируйте «Courier Satchel (behaviour)» — набор ресурсов подключится вместе с ним.",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(InstalledBefore))]
    public void TheResultSaysPackByPackWhatWasDoneAndANewerInstalledVersionIsKept(string installed, string language, string[] lines)
    {
        // Read from the shipped addon, so that the older packs placed below belong to the same
        // packs the program will install.
        var packs = AddonReader.Read(Path.Combine(ContentCopy.Assets, "addons", "courier_satchel.mcaddon"));
        var placed = new List<string>();
        using var run = Start([Launcher], language: language, before: rig =>
        {
            var (which, version) = (installed.Split(' ')[0], installed.Split(' ')[1]);
            // For "resources" the inner comparison is false == (kind is behaviour), which holds
            // only for the resource pack; "behaviour" selects the other one, and "both" skips the
            // comparison.
            foreach (var pack in packs.Where(p => which == "both" || (which == "behaviour") == (p.Kind == PackKind.Behaviour)))
            {
                var folder = KeptPacks.Place(Path.Combine(rig.GameHome, Launcher), pack, "mine", version);
                // A file the addon does not contain. It tells a replaced pack folder from an
                // untouched one, because a replacement takes it away.
                File.WriteAllText(Path.Combine(folder, "player notes.txt"), "mine");
                placed.Add(folder);
            }
        });
        var game = Path.Combine(run.GameHome, Launcher);
        var before = AddonFixture.Snapshot(game);
        PressInstall(run);
        run.Click($"{Prompt}/gameFolderInstallBtn");

        Assert.Equal(lines, WaitForResult(run).Split('\n'));
        // Only the 0.9.0 row replaces its pack, so only there must the notes be gone. An equal or
        // newer version leaves the folder as it was.
        Assert.All(placed, p => Assert.Equal(installed.StartsWith("behaviour", StringComparison.Ordinal), !File.Exists(Path.Combine(p, "player notes.txt"))));
        // The whole folder can be compared only here: in the other rows at least one pack is
        // written.
        if (installed.StartsWith("both", StringComparison.Ordinal))
        {
            Assert.Equal(before, AddonFixture.Snapshot(game));
        }
    }

    [Fact]
    public void TwoFoldersOfTheSameLabelAreToldApartByWhereTheyAre()
    {
        using var run = Start([Launcher]);
        PressInstall(run);
        // Shows the prompt again with folders of the test's own. Only the labels are read and no
        // install is started, so the paths do not have to exist.
        run.Windows.ShowInstallMinecraftPopup([new GameFolder("Minecraft", "/games/a/com.mojang"), new GameFolder("Minecraft", "/games/b/com.mojang"), new GameFolder("Preview", "/games/c/com.mojang")]);
        run.Click($"{Prompt}/gameFolderInstallBtn");
        // The path is added only where a label occurs twice; "Preview" is unique and stays bare.
        Assert.Equal(
            ["Minecraft (/games/a/com.mojang)", "Minecraft (/games/b/com.mojang)", "Preview"],
            [run.Component<Label>("gameFolderChoice0/Label").Text, run.Component<Label>("gameFolderChoice1/Label").Text, run.Component<Label>("gameFolderChoice2/Label").Text]);
    }

    [Fact]
    [SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "File modification times are wall-clock times: the leftovers are dated before this run.")]
    public void AStartRemovesItsOwnLeftoversInItsFoldersAndInTheGameFoldersItFinds()
    {
        const string Id = "0123456789abcdef0123456789abcdef";
        // Filled by the callback in a fixed order that the asserts rely on: the pack folder, the
        // settings file, then the file that must stay.
        var paths = new List<string>();
        using var run = Start([Launcher], before: rig =>
        {
            // The callback runs before the program starts, so these entries are already there when
            // the start looks for leftovers.
            var part = Directory.CreateDirectory(Path.Combine(rig.GameHome, Launcher, "behavior_packs", $".addoncourier-{Id}.part")).FullName;
            File.WriteAllText(Path.Combine(part, "manifest.json"), "{}");
            var settings = Path.Combine(rig.Folders.ConfigFolder, $"settings.json.{Id}.tmp");
            File.WriteAllText(settings, "cut short");
            foreach (var (path, isFolder) in new[] { (part, true), (settings, false), (Path.Combine(rig.Folders.ConfigFolder, "keep.tmp"), false) })
            {
                if (!isFolder)
                {
                    File.WriteAllText(path, "x");
                    File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-1));
                }
                else
                {
                    // Set after the manifest was written into the folder, because that write
                    // renewed the folder's modification time. An hour back puts it clearly before
                    // this start.
                    Directory.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-1));
                }

                paths.Add(path);
            }
        });

        Assert.False(Directory.Exists(paths[0]));
        Assert.False(File.Exists(paths[1]));
        // As old as the others and in the same folder as the settings file, but its name carries
        // no id, so it is not the program's to delete.
        Assert.True(File.Exists(paths[2]));
    }

    [Theory]
    [MemberData(nameof(DamagedAddons.Rows), MemberType = typeof(DamagedAddons))]
    public void ADamagedAddonIsRefusedInOurWordsAndWritesNothing(string damage, string reason)
    {
        // Declared before the run, so it is disposed after it: the content folder must outlast the
        // program that reads it.
        using var temp = new TempFolder();
        var content = ContentCopy.Without(temp, "addons/courier_satchel.mcaddon");
        // A damaged addon takes the place of the shipped one. It has to be present, since a
        // missing addon would stop the start before any install.
        File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(Path.Combine(content, "addons")).FullName, "courier_satchel.mcaddon"), DamagedAddons.Build(damage));
        using var run = Start([Launcher], content: content);
        var game = Path.Combine(run.GameHome, Launcher);
        var before = AddonFixture.Snapshot(game);
        PressInstall(run);
        run.Click($"{Prompt}/gameFolderInstallBtn");
        var result = WaitForResult(run);

        // The fixed sentence comes first and then the reason for this kind of damage, which the
        // next assert looks for.
        Assert.Matches("^The addon could not be installed into Minecraft Bedrock Launcher: the addon is (damaged|too large): ", result);
        Assert.Contains(reason, result, StringComparison.Ordinal);
        Assert.True(run.Find("savingResult/faultBtn").ActiveSelf);
        // A refused addon must leave the game folder exactly as it was, without a partly written
        // pack.
        Assert.Equal(before, AddonFixture.Snapshot(game));
    }

    internal static AppRig Start(string[] folders, bool online = false, string language = Languages.English, Action<AppRig>? before = null, string? content = null)
    {
        var run = new AppRig(new AppRigOptions
        {
            Start = RigStart.Program,
            Online = online,
            Language = language,
            Content = content,
            Before = rig =>
            {
                // Without this the install would not lead to the prompt that these tests are
                // about.
                rig.Plugin.MinecraftInstalled = false;
                foreach (var folder in folders)
                {
                    // Creates the game folder together with its behavior_packs. This happens
                    // before the caller's callback, which can therefore place packs in it.
                    Directory.CreateDirectory(Path.Combine(rig.GameHome, folder, "behavior_packs"));
                }

                before?.Invoke(rig);
            },
        });
        run.ToMainMenu();
        return run;
    }

    // Install, and online the rewarded ad watched to the end, up to the prompt taking touches.
    internal static void PressInstall(AppRig run, bool online = false)
    {
        run.Click("mainMenuScreen/installBtn");
        if (online)
        {
            // The popup does not take touches at once after the click, so the helper waits for it
            // before pressing yes.
            run.Until(() => run.Group("watchAdPopup").BlocksTouches, "the watch-ad popup");
            run.Click("watchAdPopup/yesButton");
        }

        run.Until(() => run.Group(Prompt).BlocksTouches, "the install-Minecraft prompt");
        // The prompt must be the only thing that takes touches, so nothing beneath it can be
        // pressed.
        Assert.Equal([Prompt], run.Touchable());
    }

    internal static string WaitForResult(AppRig run)
    {
        run.Until(() => run.Group("savingResult").BlocksTouches, "the result of the install into the game");
        Assert.Equal(0, run.Group("savingScreen").Alpha);
        // A zero timeout asks only whether tracked work has ended already. When the result shows,
        // no install work may still be running, or a test could read the game folder in the middle
        // of a write.
        Assert.True(run.World.Shutdown.WaitForTracked(TimeSpan.Zero));
        return run.Component<Label>("savingResult/resultText").Text;
    }
}
