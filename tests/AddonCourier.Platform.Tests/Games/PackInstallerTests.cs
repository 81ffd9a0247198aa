/*
 * Installs a small addon of one behaviour pack and one resource pack into a temporary game folder,
 * then checks the files on disk, the returned report and the errors thrown. The constructor lays
 * out the starting state, and xUnit builds a new instance for each test, so a test may freely
 * rewrite the addon file or add folders first. Tests that expect nothing to change take a Snapshot
 * before the install and compare it afterwards. The last two tests leave the disk alone and check
 * only how PackFolderName.From turns a pack name into a folder name.
 */
using System.Text;
using AddonCourier.Platform.Games;
using AddonCourier.TestSupport;
using static AddonCourier.TestSupport.AddonFixture;

namespace AddonCourier.Platform.Tests.Games;

/// <summary>Installs into a com.mojang folder in a temporary home that already holds a world and another pack.</summary>
public sealed class PackInstallerTests : IDisposable
{
    /// <summary>
    /// Game folder and addon file both live under this folder, so a Snapshot of home.Path also
    /// shows a stray write beside the game folder.
    /// </summary>
    private readonly TempFolder home = new();
    private readonly string game;
    private readonly string addonFile;

    public PackInstallerTests()
    {
        game = home.Sub(Path.Combine("games", "com.mojang"));
        Directory.CreateDirectory(Path.Combine(game, "minecraftWorlds", "world1"));
        File.WriteAllText(Path.Combine(game, "minecraftWorlds", "world1", "level.dat"), "a world");
        // Only behavior_packs is created here. An install has to create resource_packs itself,
        // which the listings of Rp depend on.
        var other = Directory.CreateDirectory(Path.Combine(game, "behavior_packs", "Someone Else")).FullName;
        // The UUID differs from the one in the addon, so this pack must neither count as an
        // installed copy nor be replaced.
        File.WriteAllText(Path.Combine(other, "manifest.json"), Manifest("Someone Else", "11111111-2222-3333-4444-555555555555"));
        addonFile = Path.Combine(home.Path, "test.mcaddon");
        File.WriteAllBytes(addonFile, Addon());
    }

    private string Bp => Path.Combine(game, "behavior_packs");

    private string Rp => Path.Combine(game, "resource_packs");

    public void Dispose() => home.Dispose();

    [Fact]
    public void AFreshInstallPutsEachPackInItsFolderWholeAndLeavesNoTemporaryFolder()
    {
        var report = PackInstaller.Install(addonFile, game);

        // The report keeps one order, behaviour pack first and resource pack second; the folder
        // check below and Packs[0] in a later test rely on it.
        Assert.Equal([PackInstallStatus.Installed, PackInstallStatus.Installed], report.Packs.Select(p => p.Status));
        Assert.Equal([Path.Combine(Bp, "Test Addon BP"), Path.Combine(Rp, "Test Addon RP")], report.Packs.Select(p => p.Folder));
        Assert.Equal(BehaviourPack()[0].Data, File.ReadAllBytes(Path.Combine(Bp, "Test Addon BP", "manifest.json")));
        Assert.Equal(BehaviourPack()[1].Data, File.ReadAllBytes(Path.Combine(Bp, "Test Addon BP", "items", "thing.json")));
        Assert.Equal(ResourcePack()[1].Data, File.ReadAllBytes(Path.Combine(Rp, "Test Addon RP", "textures", "thing.png")));
        // Listing the whole folder is what reveals a forgotten temporary folder, as it would show
        // up as an extra name. The names are sorted because the file system promises no order.
        Assert.Equal(["Someone Else", "Test Addon BP"], Directory.GetDirectories(Bp).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(["Test Addon RP"], Directory.GetFileSystemEntries(Rp).Select(Path.GetFileName));
        Assert.False(report.AlreadyInstalled);
    }

    [Fact]
    public void TheSameVersionAgainIsAlreadyInstalledAndWritesNothing()
    {
        PackInstaller.Install(addonFile, game);
        // Taken after the first install, so that only writes of the second one can make a
        // difference.
        var before = Snapshot(home.Path);

        var report = PackInstaller.Install(addonFile, game);

        Assert.True(report.AlreadyInstalled);
        Assert.Equal(before, Snapshot(home.Path));
        Assert.All(report.Lines(), l => Assert.Contains("already installed", l, StringComparison.Ordinal));
    }

    [Fact]
    public void AnOlderVersionIsReplacedInItsOwnFolderAndNothingOfItStays()
    {
        // The folder name has nothing in common with the pack name, so the old copy can be found
        // only through the UUID in its manifest.
        var old = Directory.CreateDirectory(Path.Combine(Bp, "satchel v0")).FullName;
        File.WriteAllText(Path.Combine(old, "manifest.json"), Manifest("Test Addon BP", BehaviourUuid, "[0, 9, 0]"));
        // The new pack has no such file. Copying over the old folder instead of replacing its
        // content would leave it behind.
        File.WriteAllText(Path.Combine(old, "removed.json"), "{}");

        var report = PackInstaller.Install(addonFile, game);

        var behaviour = report.Packs.Single(p => p.Pack.Kind == PackKind.Behaviour);
        // The manifest's [0, 9, 0] comes back as the text "0.9.0", and the pack keeps the folder
        // name it had.
        Assert.Equal((PackInstallStatus.Replaced, old, "0.9.0"), (behaviour.Status, behaviour.Folder, behaviour.ReplacedVersion));
        Assert.Equal(BehaviourPack()[0].Data, File.ReadAllBytes(Path.Combine(old, "manifest.json")));
        Assert.False(File.Exists(Path.Combine(old, "removed.json")));
        Assert.Equal(["Someone Else", "satchel v0"], Directory.GetFileSystemEntries(Bp).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(PackInstallStatus.Installed, report.Packs.Single(p => p.Pack.Kind == PackKind.Resources).Status);
    }

    /// <summary>
    /// The wanted name "Test Addon BP" is occupied by something that is not an earlier copy of this
    /// pack. The installer must go on to the next free numbered name and touch nothing that was
    /// there.
    /// </summary>
    [Theory]
    [InlineData("another pack")]
    [InlineData("a folder without manifest")]
    [InlineData("a file")]
    public void ANameTakenByAnythingElseIsLeftAloneAndThePackTakesAFreeName(string taker)
    {
        var taken = Path.Combine(Bp, "Test Addon BP");
        switch (taker)
        {
            case "another pack":
                Directory.CreateDirectory(taken);
                File.WriteAllText(Path.Combine(taken, "manifest.json"), Manifest("Test Addon BP", "99999999-2222-3333-4444-555555555555"));
                // An empty folder takes the second name as well, so the search has to continue:
                // "Test Addon BP" and "(2)" are taken, "(3)" is free.
                Directory.CreateDirectory(Path.Combine(Bp, "Test Addon BP (2)"));
                break;
            case "a folder without manifest":
                Directory.CreateDirectory(taken);
                File.WriteAllText(Path.Combine(taken, "notes.txt"), "mine");
                break;
            default:
                File.WriteAllText(taken, "a file");
                break;
        }

        var before = Snapshot(Bp);
        var report = PackInstaller.Install(addonFile, game);

        var expected = taker == "another pack" ? "Test Addon BP (3)" : "Test Addon BP (2)";
        Assert.Equal(Path.Combine(Bp, expected), report.Packs[0].Folder);
        Assert.Equal(BehaviourPack()[0].Data, File.ReadAllBytes(Path.Combine(Bp, expected, "manifest.json")));
        // Compares in one direction only: the new pack may add entries, but an earlier entry
        // missing from the later snapshot fails the test.
        Assert.Empty(before.Except(Snapshot(Bp)));
    }

    [Theory]
    [MemberData(nameof(AddonReaderTests.Refused), MemberType = typeof(AddonReaderTests))]
    public void ARefusedAddonWritesNothingAnywhere(string fixture, string reason)
    {
        // The bad addon must be in place before the snapshot, or replacing the file would itself
        // count as a change.
        File.WriteAllBytes(addonFile, AddonReaderTests.Hostile(fixture));
        var before = Snapshot(home.Path);

        // One fixture is refused only for its total size and needs the small limits to get there;
        // the others run with null.
        var error = Assert.Throws<AddonRefusedException>(() => PackInstaller.Install(addonFile, game, fixture == "over the total" ? AddonReaderTests.SmallLimits : null));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(home.Path));
        // The system's temporary folder lies outside the snapshot of home, so a file that escaped
        // to it needs its own check.
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "evil.txt")));
    }

    [Fact]
    public void AWriteThatFailsHalfWayRemovesEveryTemporaryFolderAndInstallsNoPack()
    {
        // The resource pack has a file and a folder of the same name: its write fails after the
        // behaviour pack's temporary copy is whole.
        var broken = Zip(
            ("test_bp.mcpack", Zip(BehaviourPack())),
            ("test_rp.mcpack", Zip([.. ResourcePack(), ("textures", "a file"u8.ToArray()), ("textures/more.png", "x"u8.ToArray())])));
        File.WriteAllBytes(addonFile, broken);
        var before = Snapshot(Bp);

        var error = Assert.Throws<GameInstallException>(() => PackInstaller.Install(addonFile, game));

        Assert.Contains(Rp, error.Message, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(Bp));
        // Listing a missing folder throws, so this also requires that resource_packs itself still
        // exists, empty.
        Assert.Empty(Directory.GetFileSystemEntries(Rp));
    }

    [Fact]
    public void OnlyOurOwnLeftoversOfAnEarlierRunAreRemoved()
    {
        Directory.CreateDirectory(Bp);
        // The leftover carries the full pattern of a temporary name: the dotted prefix, 32
        // hexadecimal digits and ".part".
        var leftover = Directory.CreateDirectory(Path.Combine(Bp, ".addoncourier-0123456789abcdef0123456789abcdef.part")).FullName;
        File.WriteAllText(Path.Combine(leftover, "manifest.json"), Manifest("Half", BehaviourUuid));
        // Set after the manifest is written, because adding a file to the folder would move its
        // time back to now.
        Directory.SetLastWriteTimeUtc(leftover, DateTime.UtcNow.AddDays(-1));
        // Also starts with a dot but lacks the pattern, so being hidden is not enough to be
        // removed.
        var foreign = Directory.CreateDirectory(Path.Combine(Bp, ".hidden-by-someone")).FullName;

        PackInstaller.Install(addonFile, game);

        Assert.False(Directory.Exists(leftover));
        Assert.True(Directory.Exists(foreign));
    }

    [Fact]
    public void AGameFolderThatIsNotThereIsAnError() =>
        Assert.Throws<GameInstallException>(() => PackInstaller.Install(addonFile, Path.Combine(home.Path, "missing")));

    /// <summary>
    /// Each forbidden character becomes one underscore, a § goes together with the letter after it,
    /// and dots and spaces at the ends are trimmed. Windows device names get a leading underscore,
    /// even with an extension, and a name with nothing left becomes "pack".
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
    public void PackNamesBecomeFolderNamesEverySystemTakes(string name, string folder) =>
        Assert.Equal(folder, PackFolderName.From(name));

    [Fact]
    public void LongNamesAreCutWithoutSplittingACharacter()
    {
        // The emoji takes two UTF-16 units, the 64th and 65th. A plain cut at 64 would keep half
        // of it, so the result stops at 63, while 200 plain letters give the full 64.
        var name = new string('a', 63) + "😀" + "tail";
        var folder = PackFolderName.From(name);
        Assert.Equal(new string('a', 63), folder);
        Assert.Equal(64, PackFolderName.From(new string('b', 200)).Length);
    }
}
