/*
 * Installs an addon of one behaviour pack and one resource pack and checks both the report and the
 * files on disk. The constructor builds a fresh game folder and addon file for each test case, and
 * many tests compare a snapshot from before the install with one from after. To fail or cancel in
 * the middle, tests call the Install overload that takes the packs already read, a folder rename
 * function and a cancellation token. The refused addons come from AddonReaderTests. The last tests
 * check how PackFolderName turns a pack name into a folder name.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text;
using AddonCourier.Platform.Games;
using AddonCourier.TestSupport;
using static AddonCourier.TestSupport.AddonFixture;

namespace AddonCourier.Platform.Tests.Games;

/// <summary>Installs into a com.mojang folder in a temporary home that already holds a world and another pack.</summary>
public sealed class PackInstallerTests : IDisposable
{
    private readonly TempFolder home = new();
    private readonly string game;
    /// <summary>
    /// Lies inside home, so a test that rewrites it must do so before it takes a snapshot of home.
    /// </summary>
    private readonly string addonFile;

    public PackInstallerTests()
    {
        game = home.Sub(Path.Combine("games", "com.mojang"));
        Directory.CreateDirectory(Path.Combine(game, "minecraftWorlds", "world1"));
        File.WriteAllText(Path.Combine(game, "minecraftWorlds", "world1", "level.dat"), "a world");
        var other = Directory.CreateDirectory(Path.Combine(game, "behavior_packs", "Someone Else")).FullName;
        // This pack's uuid is not one of the addon's, so an install has to leave it alone.
        File.WriteAllText(Path.Combine(other, "manifest.json"), Manifest("Someone Else", "11111111-2222-3333-4444-555555555555"));
        addonFile = Path.Combine(home.Path, "test.mcaddon");
        File.WriteAllBytes(addonFile, Addon());
    }

    private string Bp => Path.Combine(game, "behavior_packs");

    /// <summary>
    /// The constructor does not make this folder, so a first install has to create it.
    /// </summary>
    private string Rp => Path.Combine(game, "resource_packs");

    public void Dispose() => home.Dispose();

    [Fact]
    public void AFreshInstallPutsEachPackInItsFolderWholeAndLeavesNoTemporaryFolder()
    {
        var report = PackInstaller.Install(addonFile, game);

        Assert.Equal([PackInstallStatus.Installed, PackInstallStatus.Installed], report.Packs.Select(p => p.Status));
        // The report lists the packs in the addon's order, behaviour first, and each folder is
        // named after its pack.
        Assert.Equal([Path.Combine(Bp, "Test Addon BP"), Path.Combine(Rp, "Test Addon RP")], report.Packs.Select(p => p.Folder));
        Assert.Equal(BehaviourPack()[0].Data, File.ReadAllBytes(Path.Combine(Bp, "Test Addon BP", "manifest.json")));
        Assert.Equal(BehaviourPack()[1].Data, File.ReadAllBytes(Path.Combine(Bp, "Test Addon BP", "items", "thing.json")));
        Assert.Equal(ResourcePack()[1].Data, File.ReadAllBytes(Path.Combine(Rp, "Test Addon RP", "textures", "thing.png")));
        // Listing the whole folder would also show a work folder left behind, and that the other
        // pack is still there.
        Assert.Equal(["Someone Else", "Test Addon BP"], Directory.GetDirectories(Bp).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(["Test Addon RP"], Directory.GetFileSystemEntries(Rp).Select(Path.GetFileName));
        Assert.False(report.AlreadyInstalled);
    }

    [Fact]
    public void TheSameVersionAgainIsAlreadyInstalledAndWritesNothing()
    {
        PackInstaller.Install(addonFile, game);
        // Taken after the first install, so the second one is measured against a folder that is
        // already complete.
        var before = Snapshot(home.Path);

        var report = PackInstaller.Install(addonFile, game);

        Assert.True(report.AlreadyInstalled);
        Assert.Equal(before, Snapshot(home.Path));
        Assert.All(report.Lines(), l => Assert.Contains("already installed", l, StringComparison.Ordinal));
    }

    [Fact]
    public void AnOlderVersionIsReplacedInItsOwnFolderAndNothingOfItStays()
    {
        // The folder name has nothing in common with the pack's name, so the match can come only
        // from the uuid in the manifest.
        var old = Directory.CreateDirectory(Path.Combine(Bp, "satchel v0")).FullName;
        File.WriteAllText(Path.Combine(old, "manifest.json"), Manifest("Test Addon BP", BehaviourUuid, "[0, 9, 0]"));
        // The addon has no such file. It would survive if the new version were copied over the old
        // one instead of taking its place.
        File.WriteAllText(Path.Combine(old, "removed.json"), "{}");

        var report = PackInstaller.Install(addonFile, game);

        var behaviour = report.Packs.Single(p => p.Pack.Kind == PackKind.Behaviour);
        Assert.Equal((PackInstallStatus.Replaced, old, "0.9.0"), (behaviour.Status, behaviour.Folder, behaviour.ReplacedVersion));
        Assert.Equal(BehaviourPack()[0].Data, File.ReadAllBytes(Path.Combine(old, "manifest.json")));
        Assert.False(File.Exists(Path.Combine(old, "removed.json")));
        Assert.Equal(["Someone Else", "satchel v0"], Directory.GetFileSystemEntries(Bp).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The resource pack was not there before, so one report can hold a replaced pack and a new
        // one.
        Assert.Equal(PackInstallStatus.Installed, report.Packs.Single(p => p.Pack.Kind == PackKind.Resources).Status);
    }

    [Theory]
    [InlineData("another pack")]
    [InlineData("a folder without manifest")]
    [InlineData("a file")]
    public void ANameTakenByAnythingElseIsLeftAloneAndThePackTakesAFreeName(string taker)
    {
        var taken = Path.Combine(Bp, "Test Addon BP");
        switch (taker)
        {
            // The name is the same but the uuid is not, so this is no older version to replace. An
            // empty folder holds " (2)" as well, which moves the pack on to " (3)".
            case "another pack":
                Directory.CreateDirectory(taken);
                File.WriteAllText(Path.Combine(taken, "manifest.json"), Manifest("Test Addon BP", "99999999-2222-3333-4444-555555555555"));
                Directory.CreateDirectory(Path.Combine(Bp, "Test Addon BP (2)"));
                break;
            case "a folder without manifest":
                Directory.CreateDirectory(taken);
                File.WriteAllText(Path.Combine(taken, "notes.txt"), "mine");
                break;
            // A plain file blocks the name just as a folder does.
            default:
                File.WriteAllText(taken, "a file");
                break;
        }

        var before = Snapshot(Bp);
        var report = PackInstaller.Install(addonFile, game);

        var expected = taker == "another pack" ? "Test Addon BP (3)" : "Test Addon BP (2)";
        Assert.Equal(Path.Combine(Bp, expected), report.Packs[0].Folder);
        Assert.Equal(BehaviourPack()[0].Data, File.ReadAllBytes(Path.Combine(Bp, expected, "manifest.json")));
        // Whatever was there before must still be in the later snapshot. The two cannot be
        // compared for equality because the new pack adds entries.
        Assert.Empty(before.Except(Snapshot(Bp)));
    }

    /// <summary>
    /// Runs the reader's refused cases through a whole install, under the same limits, to show that
    /// the refusal comes before the first write.
    /// </summary>
    [Theory]
    [MemberData(nameof(AddonReaderTests.Refused), MemberType = typeof(AddonReaderTests))]
    public void ARefusedAddonWritesNothingAnywhere(string fixture, string reason)
    {
        File.WriteAllBytes(addonFile, AddonReaderTests.Hostile(fixture));
        var before = Snapshot(home.Path);

        var error = Assert.Throws<AddonRefusedException>(() => PackInstaller.Install(addonFile, game, AddonReaderTests.LimitsFor(fixture)));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(home.Path));
        // The snapshot covers home alone; this looks outside it, in the system's temporary folder,
        // for the file that the climbing entry names.
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "evil.txt")));
    }

    [Fact]
    public void AFileAndAFolderOfOneNameAreTheAddonsFaultFoundBeforeAnythingIsWritten()
    {
        // The resource pack has a file and a folder of the same name: no system can write both.
        var broken = Zip(
            ("test_bp.mcpack", Zip(BehaviourPack())),
            ("test_rp.mcpack", Zip([.. ResourcePack(), ("textures", "a file"u8.ToArray()), ("textures/more.png", "x"u8.ToArray())])));
        File.WriteAllBytes(addonFile, broken);
        var before = Snapshot(home.Path);

        // The exception type matters: AddonRefusedException blames the addon, while
        // GameInstallException is for trouble in the game folder. The sound behaviour pack ahead
        // of the broken one must not be written either.
        var error = Assert.Throws<AddonRefusedException>(() => PackInstaller.Install(addonFile, game));

        Assert.Contains("the addon is damaged", error.Message, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(home.Path));
    }

    /// <summary>
    /// The number counts renames from 1. A new pack takes one, into its place; an older one takes
    /// two, the old folder aside and then the new one in. With both older, 1 and 2 belong to the
    /// behaviour pack, 3 sets the old resource pack aside and 4 brings the new one in. The failing
    /// rename is at least the second, so there is something to undo each time.
    /// </summary>
    public static TheoryData<string, int> CommitFailures => new()
    {
        // What was there, and which folder rename fails: the new pack's, or the old one's going aside.
        { "both new", 2 },
        { "behaviour older", 3 },
        { "behaviour older", 2 },
        { "both older", 4 },
        { "both older", 3 },
    };

    [Theory]
    [MemberData(nameof(CommitFailures))]
    public void ACommitThatFailsOnALaterRenamePutsBackWhatItHadCommitted(string installed, int failing)
    {
        if (installed != "both new")
        {
            InstallOld(Bp, "Test Addon BP", BehaviourUuid, "data");
        }

        if (installed == "both older")
        {
            InstallOld(Rp, "Test Addon RP", ResourceUuid, "resources");
        }

        var before = Snapshot(home.Path);
        var moves = 0;
        void Move(string from, string to)
        {
            // The count equals the failing number just once, so later calls to Move go through and
            // a folder can still be put back.
            if (++moves == failing)
            {
                throw new IOException("held by another program");
            }

            Directory.Move(from, to);
        }

        var error = Assert.Throws<GameInstallException>(() => PackInstaller.Install(AddonReader.Read(addonFile), game, Move, CancellationToken.None));

        // The text of the IOException must reach the user through the GameInstallException that
        // replaces it.
        Assert.Contains("held by another program", error.Message, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(home.Path));
    }

    /// <summary>
    /// With an older behaviour pack installed, 0 cancels before the install starts, 1 after the old
    /// folder has gone aside, and 2 after the new one is in place but before the resource pack. The
    /// last two have to be undone.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ACancelAtAnyStepLeavesTheGameFolderAsItWas(int movesBeforeCancel)
    {
        InstallOld(Bp, "Test Addon BP", BehaviourUuid, "data");
        var before = Snapshot(home.Path);
        using var cancel = new CancellationTokenSource();
        var moves = 0;
        void Move(string from, string to)
        {
            Directory.Move(from, to);
            // The rename is done before the cancel, unlike in the failure test, so the install
            // sees the token change after a step that worked.
            if (++moves == movesBeforeCancel)
            {
                cancel.Cancel();
            }
        }

        if (movesBeforeCancel == 0)
        {
            cancel.Cancel();
        }

        // ThrowsAny also accepts exceptions derived from OperationCanceledException.
        Assert.ThrowsAny<OperationCanceledException>(() => PackInstaller.Install(AddonReader.Read(addonFile), game, Move, cancel.Token));
        Assert.Equal(before, Snapshot(home.Path));
    }

    [Fact]
    public void ANewerInstalledVersionIsKeptWithWhatThePlayerAddedAndTheReportSaysSo()
    {
        // Version 2.5.0 is above the addon's 1.0.0, so the pack is kept as it stands, with the
        // player's file in it.
        var newer = InstallOld(Bp, "Test Addon BP", BehaviourUuid, "data", "[2, 5, 0]");
        File.WriteAllText(Path.Combine(newer, "player notes.txt"), "mine");
        var before = Snapshot(Bp);

        var report = PackInstaller.Install(addonFile, game);

        var behaviour = report.Packs.Single(p => p.Pack.Kind == PackKind.Behaviour);
        Assert.Equal((PackInstallStatus.NewerKept, newer, "2.5.0"), (behaviour.Status, behaviour.Folder, behaviour.KeptVersion));
        Assert.Equal(before, Snapshot(Bp));
        Assert.Contains($"kept \"Test Addon BP\" 2.5.0 in \"{newer}\": it is newer than 1.0.0", report.Lines());
        // Keeping the behaviour pack does not stop the resource pack, which is new and does get
        // written.
        Assert.False(report.NothingWritten);
        Assert.Equal(PackInstallStatus.Installed, report.Packs.Single(p => p.Pack.Kind == PackKind.Resources).Status);

        // With the resource pack there too, nothing is written at all.
        Assert.True(PackInstaller.Install(addonFile, game) is { NothingWritten: true, AlreadyInstalled: false });
    }

    [Fact]
    public void AnInstalledPackOfAVersionTheCarriedAddonMayNotHaveIsStillKnownByItsUuid()
    {
        var odd = InstallOld(Bp, "Test Addon BP", BehaviourUuid, "data", "[0, 9, 0, 1]");

        var report = PackInstaller.Install(addonFile, game);

        var behaviour = report.Packs.Single(p => p.Pack.Kind == PackKind.Behaviour);
        Assert.Equal((PackInstallStatus.Replaced, odd, "0.9.0.1"), (behaviour.Status, behaviour.Folder, behaviour.ReplacedVersion));
        Assert.Equal(["Someone Else", "Test Addon BP old"], Directory.GetDirectories(Bp).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AnAddonPartlyInstalledIsNotAlreadyInstalled()
    {
        // The resource pack is there in the addon's own version. AlreadyInstalled on the report
        // must stay false while the behaviour pack is still missing.
        InstallOld(Rp, "Test Addon RP", ResourceUuid, "resources", "[1, 0, 0]");

        var report = PackInstaller.Install(addonFile, game);

        Assert.False(report.AlreadyInstalled);
        Assert.False(report.NothingWritten);
        Assert.Equal("The addon is installed.", report.Summary());
        Assert.Equal([PackInstallStatus.Installed, PackInstallStatus.AlreadyInstalled], report.Packs.Select(p => p.Status));
    }

    /// <summary>
    /// A folder is removed only if both its name and its date fit. The name is the prefix, 32
    /// lowercase hex digits and then .part or .old; upper case digits or ordinary words do not
    /// match. The date must lie before this process began, so the third row, dated a minute ahead,
    /// is kept as the work of a run that may still be going.
    /// </summary>
    [Theory]
    [InlineData(".addoncourier-0123456789abcdef0123456789abcdef.part", true, true)]
    [InlineData(".addoncourier-0123456789abcdef0123456789abcdef.old", true, true)]
    [InlineData(".addoncourier-0123456789abcdef0123456789abcdef.part", false, false)]
    [InlineData(".addoncourier-my-notes.old", true, false)]
    [InlineData(".addoncourier-backup.part", true, false)]
    [InlineData(".addoncourier-0123456789ABCDEF0123456789ABCDEF.old", true, false)]
    [InlineData(".hidden-by-someone", true, false)]
    [SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "File modification times are wall-clock times: the leftovers are dated before or after this process began.")]
    public void OnlyOurOwnLeftoversOfAnEarlierRunAreRemoved(string name, bool older, bool removed)
    {
        Directory.CreateDirectory(Bp);
        var leftover = Directory.CreateDirectory(Path.Combine(Bp, name)).FullName;
        File.WriteAllText(Path.Combine(leftover, "manifest.json"), Manifest("Half", "77777777-2222-3333-4444-555555555555"));
        // Set after the manifest is written, because adding a file to a folder renews the folder's
        // modification time.
        Directory.SetLastWriteTimeUtc(leftover, older ? DateTime.UtcNow.AddDays(-1) : DateTime.UtcNow.AddMinutes(1));

        PackInstaller.Install(addonFile, game);
        Assert.Equal(removed, !Directory.Exists(leftover));

        // A start removes them too, in the game folders it knows.
        Directory.CreateDirectory(leftover);
        // A folder that the install removed has just been made anew and carries the present time,
        // so its date has to be set again.
        Directory.SetLastWriteTimeUtc(leftover, older ? DateTime.UtcNow.AddDays(-1) : DateTime.UtcNow.AddMinutes(1));
        // RemoveLeftovers returns the paths of what it removed, and an empty list when nothing
        // fits.
        Assert.Equal(removed ? [leftover] : [], PackInstaller.RemoveLeftovers(game));
        Assert.Equal(removed, !Directory.Exists(leftover));
    }

    /// <summary>
    /// A missing game folder is reported as GameInstallException, not as a fault of the addon.
    /// </summary>
    [Fact]
    public void AGameFolderThatIsNotThereIsAnError() =>
        Assert.Throws<GameInstallException>(() => PackInstaller.Install(addonFile, Path.Combine(home.Path, "missing")));

    /// <summary>
    /// Each of the nine characters Windows forbids becomes "_", a "§" goes together with the
    /// character after it, and spaces and dots are cut from both ends. If nothing is left, as with
    /// " ... ", the name is "pack". Device names get a "_" in front, even with an extension or a
    /// superscript digit; COM10 is not one of them.
    /// </summary>
    [Theory]
    [InlineData("Courier Satchel (behaviour)", "Courier Satchel (behaviour)")]
    [InlineData("a/b\\c:d*e?f\"g<h>i|j", "a_b_c_d_e_f_g_h_i_j")]
    [InlineData("§aGreen§r Pack", "Green Pack")]
    [InlineData("  trailing dots... ", "trailing dots")]
    [InlineData("CON", "_CON")]
    [InlineData("nul.txt", "_nul.txt")]
    [InlineData(" ... ", "pack")]
    [InlineData(".hidden", "hidden")]
    [InlineData("COM\u00B9", "_COM\u00B9")]
    [InlineData("lpt\u00B3.pack", "_lpt\u00B3.pack")]
    [InlineData("COM0", "_COM0")]
    [InlineData("COM10", "COM10")]
    public void PackNamesBecomeFolderNamesEverySystemTakes(string name, string folder) =>
        Assert.Equal(folder, PackFolderName.From(name));

    // An installed pack of the addon's uuid in a folder of its own name.
    private static string InstallOld(string packsFolder, string name, string uuid, string type, string version = "[0, 9, 0]")
    {
        // The " old" at the end keeps this folder apart from the name an install would choose, so
        // a test that sees it replaced or kept knows the uuid made the match.
        var folder = Directory.CreateDirectory(Path.Combine(packsFolder, name + " old")).FullName;
        File.WriteAllText(Path.Combine(folder, "manifest.json"), Manifest(name, uuid, version, type));
        // A file the addon does not have, which shows in a snapshot whether the old content came
        // back whole.
        File.WriteAllText(Path.Combine(folder, "old.json"), "{}");
        return folder;
    }

    [Fact]
    public void LongNamesAreCutWithoutSplittingACharacter()
    {
        // The emoji takes two UTF-16 units, so the first 65 units are 63 letters and the pair. A
        // cut at 64 would leave half of it, so the name stops at 63.
        var name = new string('a', 63) + "😀" + "tail";
        var folder = PackFolderName.From(name);
        Assert.Equal(new string('a', 63), folder);
        // With no pair at the edge, the full 64 units are used.
        Assert.Equal(64, PackFolderName.From(new string('b', 200)).Length);
    }
}
