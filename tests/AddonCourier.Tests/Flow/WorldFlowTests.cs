/*
 * Drives the program through an install into a game folder and then through the world step,
 * checking what the screens show and which bytes lie on disk. A test starts an app rig, often with
 * a callback that lays out worlds first, and calls Install, which ends on the result. A click on
 * one of the result's actions opens a popup with the list of worlds or the removal question. After
 * a choice there, WaitForWorldStep waits until the result takes touches again and returns its new
 * text. Folder snapshots taken before and after a step show whether it wrote anything.
 */
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;
using AddonCourier.Install;
using AddonCourier.Platform.Games;
using AddonCourier.Platform.Worlds;
using AddonCourier.TestSupport;
using AddonCourier.Tests.Support;
using static AddonCourier.Tests.Flow.GameFolderFlowTests;

namespace AddonCourier.Tests.Flow;

/// <summary>
/// After an install into a game folder with two worlds, through the whole program: the result
/// offers the worlds, the chosen one gets the addon's packs, and the addon can be taken out again.
/// </summary>
public sealed class WorldFlowTests
{
    /// <summary>
    /// Relative to the rig's GameHome: the tests join the two to reach the game folder, and
    /// WorldFolder goes on from there to a single world.
    /// </summary>
    private const string Launcher = ".local/share/mcpelauncher/games/com.mojang";
    /// <summary>
    /// The pack id of another addon. TwoWorlds lists it in both worlds, so a test can show that
    /// this entry outlives an activation and a removal.
    /// </summary>
    private const string Theirs = "11111111-2222-3333-4444-555555555555";
    private const string Result = "savingResult";
    private const string Popup = "worldsPopup";

    /// <summary>
    /// Read once for the class, so that expected ids, names and versions come from the addon
    /// itself. The lookups by kind use Single, so the addon must hold exactly one pack of each
    /// listed kind.
    /// </summary>
    private static readonly IReadOnlyList<AddonPack> packs = AddonReader.Read(Path.Combine(ContentCopy.Assets, "addons", "courier_satchel.mcaddon"));

    /// <summary>
    /// The first text is compared as the start of the result, as more may follow it; the second
    /// must be the whole result.
    /// </summary>
    [Theory]
    [InlineData(Languages.English, "The addon is on in the world \"Castle\"", "The addon is already on in the world \"Castle\"; nothing was changed.")]
    [InlineData(Languages.Russian, "Аддон включён в мире «Castle»", "Аддон уже включён в мире «Castle», ничего не изменено.")]
    public void TheChosenWorldGetsBothPacksWithTheirVersionsTheOtherIsUnchangedAndASecondActivationChangesNoByte(string language, string on, string already)
    {
        using var run = Start([Launcher], language: language, before: TwoWorlds);
        // Taken before the install, so the later comparisons cover the install as well as both
        // activations.
        var other = AddonFixture.Snapshot(WorldFolder(run, "farm"));
        Install(run);
        Assert.True(run.Find($"{Result}/worldActivateBtn").ActiveSelf);
        Assert.True(run.Find($"{Result}/gameFolderRemoveBtn").ActiveSelf);

        run.Click($"{Result}/worldActivateBtn");
        Assert.Equal([Popup], run.Touchable());
        // A choice's label starts with the world's name, then a line break. Castle comes first
        // because TwoWorlds gives it the later time.
        Assert.Equal(["Castle", "Farm"], [.. Choices(run).Select(c => c.Split('\n')[0])]);
        Assert.Matches(language == Languages.English ? "^Castle\nlast played \\d{4}-\\d\\d-\\d\\d \\d\\d:\\d\\d$" : "^Castle\nпоследняя игра ", Choices(run)[0]);

        run.Click("worldChoice0");
        Assert.Equal(["savingScreen"], run.Touchable());
        Assert.StartsWith(on, WaitForWorldStep(run), StringComparison.Ordinal);
        Assert.True(run.Find($"{Result}/successBtn").ActiveSelf);
        foreach (var (file, kind) in WorldActivation.Lists)
        {
            var pack = packs.Single(p => p.Kind == kind);
            var listed = File.ReadAllText(Path.Combine(WorldFolder(run, "castle"), file));
            // Turns a version such as 1.0.0 into a pattern for the numbers 1, 0 and 0 with commas
            // and any white space between them, as the list holds an array and not a string.
            var version = string.Join(",\\s*", pack.Manifest.Version.Split('.'));
            // The pattern is tied to the opening bracket, so the addon's pack has to be the first
            // entry, ahead of those already listed.
            Assert.Matches($"(?s)^\\[\\s*\\{{\\s*\"pack_id\":\\s*\"{pack.Manifest.Uuid}\",\\s*\"version\":\\s*\\[\\s*{version}\\s*\\]", listed);
        }

        Assert.Contains(Theirs, File.ReadAllText(Path.Combine(WorldFolder(run, "castle"), WorldPackList.BehaviourFile)), StringComparison.Ordinal);
        Assert.Equal(other, AddonFixture.Snapshot(WorldFolder(run, "farm")));

        // The actions stay offered: the same world again writes nothing and says so.
        var written = AddonFixture.Snapshot(WorldFolder(run, "castle"));
        run.Click($"{Result}/worldActivateBtn");
        run.Click("worldChoice0");
        Assert.Equal(already, WaitForWorldStep(run));
        Assert.Equal(written, AddonFixture.Snapshot(WorldFolder(run, "castle")));
        Assert.Equal(other, AddonFixture.Snapshot(WorldFolder(run, "farm")));
    }

    [Theory]
    [InlineData("locked", "The world \"Castle\" is open in Minecraft: close the world in Minecraft first. Nothing was changed.")]
    [InlineData("not an array", "The world \"Castle\" was left as it is: ")]
    public void AWorldOpenInTheGameOrWithListsThatAreNotArraysIsRefusedAndNothingIsWritten(string damage, string said)
    {
        using var run = Start([Launcher], before: TwoWorlds);
        var castle = WorldFolder(run, "castle");
        var lockFile = Path.Combine(castle, "db", "LOCK");
        // Both cases get the lock file, and before the snapshot below, so that its creation does
        // not count as a change.
        File.WriteAllBytes(lockFile, []);
        if (damage == "not an array")
        {
            // Valid JSON of the wrong shape: an object where the list of packs should be an array.
            File.WriteAllText(Path.Combine(castle, WorldPackList.ResourceFile), "{\"pack_id\": \"not a list\"}");
        }

        // Covers the folder of all worlds, so a stray write to Farm would show as well as one to
        // Castle.
        var before = AddonFixture.Snapshot(Path.Combine(run.GameHome, Launcher, WorldFinder.WorldsFolder));
        Install(run);
        run.Click($"{Result}/worldActivateBtn");
        // A using on null does nothing, so only the "locked" case holds the lock. It is let go
        // after the text is checked and before the files are read again for the last snapshot.
        using (damage == "locked" ? new ForeignLock(lockFile) : null)
        {
            run.Click("worldChoice0");
            Assert.StartsWith(said, WaitForWorldStep(run), StringComparison.Ordinal);
        }

        Assert.True(run.Find($"{Result}/faultBtn").ActiveSelf);
        // The action stays on offer after a refusal, so the player can close the world and choose
        // it again.
        Assert.True(run.Find($"{Result}/worldActivateBtn").ActiveSelf);
        Assert.Equal(before, AddonFixture.Snapshot(Path.Combine(run.GameHome, Launcher, WorldFinder.WorldsFolder)));
    }

    [Fact]
    public void RemovalAsksOnceThenLeavesNoPackOrEntryOfTheAddonAndAnotherAddonsPacksByteForByte()
    {
        using var run = Start([Launcher], before: rig =>
        {
            TwoWorlds(rig);
            var theirs = Directory.CreateDirectory(Path.Combine(rig.GameHome, Launcher, "behavior_packs", "their pack")).FullName;
            File.WriteAllText(Path.Combine(theirs, PackManifest.FileName), AddonFixture.Manifest("Theirs", Theirs));
        });
        var game = Path.Combine(run.GameHome, Launcher);
        var theirs = AddonFixture.Snapshot(Path.Combine(game, "behavior_packs", "their pack"));
        Install(run);
        run.Click($"{Result}/worldActivateBtn");
        // The second choice is Farm, the world played earlier. Castle is never activated here,
        // which is why the removal has no line for it below.
        run.Click("worldChoice1");
        WaitForWorldStep(run);
        // Holds the state with the packs installed and Farm activated, which the cancelled removal
        // must leave as it is.
        var activated = AddonFixture.Snapshot(game);

        // Cancelled, nothing is removed and the result takes touches again.
        run.Click($"{Result}/gameFolderRemoveBtn");
        Assert.Equal([Popup], run.Touchable());
        Assert.True(run.Find($"{Popup}/Card/RemoveConfirm").ActiveSelf);
        // One popup serves both the list of worlds and the removal question, so showing one part
        // must hide the other.
        Assert.False(run.Find($"{Popup}/Card/WorldList").ActiveSelf);
        Assert.Equal("Remove the addon from Minecraft Bedrock Launcher? Its packs are deleted, and it is taken off every world that has it.", run.Component<Label>($"{Popup}/Card/RemoveConfirm/Text").Text);
        run.Click($"{Popup}/closeButton");
        Assert.Equal([Result], run.Touchable());
        Assert.Equal(activated, AddonFixture.Snapshot(game));

        run.Click($"{Result}/gameFolderRemoveBtn");
        run.Click("removeConfirmBtn");
        var said = WaitForWorldStep(run).Split('\n');

        Assert.Equal("The addon was removed from Minecraft Bedrock Launcher:", said[0]);
        // The reported lines are sorted before the comparison, so their order on screen is not
        // checked. The expected lines are not sorted: they rely on the packs being read in the
        // order of their names, with "taken off" sorting after them.
        Assert.Equal([.. packs.Select(p => $"• {p.Manifest.Name}: deleted"), "• taken off the world \"Farm\""], said[1..].Order());
        Assert.False(run.Find($"{Result}/gameFolderRemoveBtn").ActiveSelf);
        Assert.False(run.Find($"{Result}/worldActivateBtn").ActiveSelf);
        // Backups are left out of the search, while every other file under the game folder must be
        // free of the addon's ids. The query is lazy, so the files are read anew for each pack.
        var left = Directory.EnumerateFiles(game, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(WorldActivation.BackupSuffix, StringComparison.Ordinal)).Select(File.ReadAllText);
        Assert.All(packs, p => Assert.DoesNotContain(left, text => text.Contains(p.Manifest.Uuid.ToString(), StringComparison.OrdinalIgnoreCase)));
        Assert.Equal(theirs, AddonFixture.Snapshot(Path.Combine(game, "behavior_packs", "their pack")));
        Assert.Contains(Theirs, File.ReadAllText(Path.Combine(WorldFolder(run, "farm"), WorldPackList.BehaviourFile)), StringComparison.Ordinal);
    }

    [Fact]
    public void TheListIsReachedByTabScrollsWhenLongEnterChoosesAndEscapeCancels()
    {
        using var run = Start([Launcher], before: rig =>
        {
            for (var i = 0; i < 9; i++)
            {
                // Each world is played one second after the one before, so World 8 is the latest
                // and heads the list.
                WorldFixture.Create(Path.Combine(rig.GameHome, Launcher), $"w{i}", $"World {i}", 1_700_000_000 + i);
            }
        });
        Install(run);
        run.Click($"{Result}/worldActivateBtn");
        // The number in a choice's name is its place in the list, not the world's: worldChoice0 is
        // World 8 and worldChoice8 is World 0.
        Assert.Equal([.. Enumerable.Range(0, 9).Select(i => $"World {8 - i}")], Choices(run).Select(c => c.Split('\n')[0]));

        // The choices in view, then the cancel; the scroll view is a stop of its own, as the list is longer than it.
        var order = new List<string?> { Press(run, Key.Tab) };
        // The limit of 20 ends the loop if Tab never reaches the cancel; the comparison of the
        // whole order then fails instead of the test hanging.
        while (order[^1] != "closeButton" && order.Count < 20)
        {
            order.Add(Press(run, Key.Tab));
        }

        // Takes off the scroll view and the cancel: seven stops, for example, mean five choices in
        // view. At most 8 of the 9 may be in view, or the list would not need to scroll.
        var inView = order.Count - 2;
        Assert.InRange(inView, 2, 8);
        Assert.Equal(["WorldScroll", .. Enumerable.Range(0, inView).Select(i => $"worldChoice{i}"), "closeButton"], order);

        // From the scroll view, End brings the list's foot into view, and the last choice is a Tab stop.
        Assert.Equal("WorldScroll", Press(run, Key.Tab));
        Press(run, Key.End);
        Assert.True(run.Component<ScrollView>($"{Popup}/Card/WorldList/WorldScroll").VerticalNormalizedPosition < 0.01f);
        // Going back from the first stop wraps to the cancel, and one more step back lands on the
        // choice before it. That is the last world only because End has scrolled it into view.
        Assert.Equal("closeButton", Press(run, Key.BackTab));
        Assert.Equal("worldChoice8", Press(run, Key.BackTab));
        Press(run, Key.Enter);
        Assert.StartsWith("The addon is on in the world \"World 0\"", WaitForWorldStep(run), StringComparison.Ordinal);

        run.Click($"{Result}/worldActivateBtn");
        run.PressEscape();
        Assert.Equal([Result], run.Touchable());
        // The popup must be invisible as well as out of reach of touches.
        Assert.Equal(0, run.Group(Popup).Alpha);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhileMinecraftRunsTheResultsSayItShowsTheChangeAfterARestart(bool running)
    {
        const string Restart = "Minecraft is running: it shows the change after a restart.";
        using var run = Start([Launcher], before: rig =>
        {
            TwoWorlds(rig);
            // Puts in a watch with a fixed answer, so the outcome does not depend on whether the
            // game runs on the machine under test.
            rig.World.SetService(new MinecraftWatch(() => running));
        });

        // Comparing with the flag checks both ways: the sentence has to be there when the game
        // runs and must be missing when it does not.
        Assert.Equal(running, Install(run).EndsWith(Restart, StringComparison.Ordinal));
        run.Click($"{Result}/worldActivateBtn");
        run.Click("worldChoice0");
        Assert.Equal(running, WaitForWorldStep(run).EndsWith(Restart, StringComparison.Ordinal));

        // Nothing written, nothing to restart for.
        run.Click($"{Result}/worldActivateBtn");
        run.Click("worldChoice0");
        Assert.DoesNotContain(Restart, WaitForWorldStep(run), StringComparison.Ordinal);
        run.Click($"{Result}/gameFolderRemoveBtn");
        run.Click("removeConfirmBtn");
        // The removal does change the game folder, so the hint is due again after the step that
        // wrote nothing.
        Assert.Equal(running, WaitForWorldStep(run).EndsWith(Restart, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each action is tried with and without a frame between the two clicks, as the popup may
    /// already be open when the second click of a slower pair arrives.
    /// </summary>
    [Theory]
    [InlineData("worldActivateBtn", false)]
    [InlineData("worldActivateBtn", true)]
    [InlineData("gameFolderRemoveBtn", false)]
    [InlineData("gameFolderRemoveBtn", true)]
    public void ADoubleClickOnAnActionOpensItsListOrQuestionAndChoosesNothingInIt(string action, bool frameBetween)
    {
        using var run = Start([Launcher], before: rig =>
        {
            for (var i = 0; i < 6; i++)
            {
                WorldFixture.Create(Path.Combine(rig.GameHome, Launcher), $"w{i}", $"World {i}", 1_700_000_000 + i);
            }
        });
        Install(run);
        // Taken after the install, so a difference can only come from the double click: a chosen
        // world would change its lists, and a confirmed removal would delete packs.
        var game = AddonFixture.Snapshot(Path.Combine(run.GameHome, Launcher));

        run.DoubleClick($"{Result}/{action}", frameBetween);
        // Gives a step started by the second click time to show itself before the popup is
        // checked.
        run.Wait(0.5);

        Assert.Equal([Popup], run.Touchable());
        Assert.Equal(game, AddonFixture.Snapshot(Path.Combine(run.GameHome, Launcher)));
    }

    [Fact]
    public void WhereTheGameFolderKeptANewerVersionTheWorldNamesThatVersion()
    {
        using var run = Start([Launcher], before: rig =>
        {
            TwoWorlds(rig);
            foreach (var pack in packs)
            {
                // Both packs are already in the game folder as 2.5.0, which is newer than the
                // addon's own version, so the install keeps them.
                KeptPacks.Place(Path.Combine(rig.GameHome, Launcher), pack, "kept", "2.5.0");
            }
        });
        Assert.StartsWith("Minecraft Bedrock Launcher has a newer version of the addon", Install(run), StringComparison.Ordinal);
        run.Click($"{Result}/worldActivateBtn");
        run.Click("worldChoice0");
        WaitForWorldStep(run);

        foreach (var (file, kind) in WorldActivation.Lists)
        {
            var listed = File.ReadAllText(Path.Combine(WorldFolder(run, "castle"), file));
            // The world must list 2, 5, 0, the version the game folder holds. The pattern is not
            // tied to the start of the list, so the entry's place is not checked here.
            Assert.Matches($"(?s)\"pack_id\":\\s*\"{packs.Single(p => p.Kind == kind).Manifest.Uuid}\",\\s*\"version\":\\s*\\[\\s*2,\\s*5,\\s*0\\s*\\]", listed);
        }
    }

    [Fact]
    public void AnInstallThatFindsTheAddonThereAlreadyOffersTheWorldsAndTheRemovalToo()
    {
        using var run = Start([Launcher], before: TwoWorlds);
        Install(run);
        // Leaves the first result, so that the second Install can start again from the install
        // button.
        run.Click($"{Result}/successBtn");
        Assert.Equal("The addon is already installed in Minecraft Bedrock Launcher; nothing was changed.", Install(run).Split('\n')[0]);
        Assert.True(run.Find($"{Result}/worldActivateBtn").ActiveSelf);
        Assert.True(run.Find($"{Result}/gameFolderRemoveBtn").ActiveSelf);
    }

    [Fact]
    public void AGameFolderWithoutWorldsOffersOnlyTheRemoval()
    {
        using var run = Start([Launcher]);
        Install(run);
        Assert.False(run.Find($"{Result}/worldActivateBtn").ActiveSelf);
        Assert.True(run.Find($"{Result}/gameFolderRemoveBtn").ActiveSelf);
    }

    // Castle played last, then Farm; both list another addon's behaviour pack.
    private static void TwoWorlds(AppRig rig)
    {
        var game = Path.Combine(rig.GameHome, Launcher);
        // Farm is created first but has to be listed second, so the order of creation cannot pass
        // for the order by time played.
        WorldFixture.Create(game, "farm", "Farm", 1_700_000_000, behaviourList: WorldFixture.PackList(Theirs));
        WorldFixture.Create(game, "castle", "Castle", 1_800_000_000, behaviourList: WorldFixture.PackList(Theirs));
    }

    private static string WorldFolder(AppRig run, string name) => Path.Combine(run.GameHome, Launcher, WorldFinder.WorldsFolder, name);

    /// <summary>
    /// Presses install, picks the game folder in the popup and returns the text of the result. The
    /// helpers for pressing and waiting come from the static import of GameFolderFlowTests.
    /// </summary>
    private static string Install(AppRig run)
    {
        PressInstall(run);
        run.Click("installMinecraftPopup/gameFolderInstallBtn");
        return WaitForResult(run);
    }

    /// <summary>
    /// Call it after a choice or a confirmation. The result does not take touches while the popup
    /// is open, so its taking them again marks the end of the step.
    /// </summary>
    private static string WaitForWorldStep(AppRig run)
    {
        run.Until(() => run.Group(Result).BlocksTouches, "the result of the world step");
        Assert.Equal(0, run.Group(Popup).Alpha);
        // With no time allowed, the wait succeeds only if the tracked work has already ended, so a
        // caller can read the files straight afterwards.
        Assert.True(run.World.Shutdown.WaitForTracked(TimeSpan.Zero));
        return run.Component<Label>($"{Result}/resultText").Text;
    }

    /// <summary>
    /// Reads the labels from worldChoice0 upwards and stops at the first number that is missing, so
    /// the names must run without a gap. It reads at most 100.
    /// </summary>
    private static List<string> Choices(AppRig run) =>
        [.. Enumerable.Range(0, 100).Select(i => run.TryFind($"worldChoice{i}")).TakeWhile(c => c is not null).Select(c => c!.Find("Label")!.GetComponent<Label>()!.Text)];

    /// <summary>
    /// Queues the key and runs one step of the host, which has to handle it before the focus is
    /// read. Returns the name of the node shown as focused, or null if there is none.
    /// </summary>
    private static string? Press(AppRig run, Key key)
    {
        run.World.RequireService<InputQueue>().KeyDown(key);
        run.Host.Step();
        return FocusManager.For(run.World).ShownNode(UiTree.For(run.World))?.Object.Name;
    }
}
