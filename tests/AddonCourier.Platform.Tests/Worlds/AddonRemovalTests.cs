/*
 * Checks that AddonRemoval takes an addon out of a game folder by the uuids of its packs and
 * touches nothing else. The constructor builds the same state for each test: the test addon
 * installed, a foreign pack beside it, and two worlds whose lists name them. The tests take
 * snapshots of paths, content hashes and write times before the removal and compare them
 * afterwards, so even a rewrite with identical bytes would normally show.
 */
using AddonCourier.Platform.Games;
using AddonCourier.Platform.Worlds;
using AddonCourier.TestSupport;
using static AddonCourier.TestSupport.AddonFixture;

namespace AddonCourier.Platform.Tests.Worlds;

/// <summary>A game folder where the test addon is installed and on in one world, beside another addon that is on in both.</summary>
public sealed class AddonRemovalTests : IDisposable
{
    private const string Theirs = "11111111-2222-3333-4444-555555555555";

    /// <summary>
    /// The header uuids of the addon's behaviour and resource pack. Removal is given just this set,
    /// with no folder names or versions.
    /// </summary>
    private static readonly HashSet<Guid> ours = [Guid.Parse(BehaviourUuid), Guid.Parse(ResourceUuid)];

    private readonly TempFolder home = new();
    private readonly string game;
    private readonly string otherPack;

    public AddonRemovalTests()
    {
        game = home.Sub("com.mojang");
        PackInstaller.Install(AddonReader.Read(Addon(), "test.mcaddon"), game);
        // The player renamed our behaviour pack's folder: it is still ours by its uuid.
        Directory.Move(Path.Combine(game, "behavior_packs", "Test Addon BP"), Path.Combine(game, "behavior_packs", "renamed"));
        // A folder in the same place as our behaviour pack, told apart by the uuid in its
        // manifest.
        otherPack = Directory.CreateDirectory(Path.Combine(game, "behavior_packs", "Someone Else")).FullName;
        File.WriteAllText(Path.Combine(otherPack, "manifest.json"), Manifest("Someone Else", Theirs));
        // World "with" mixes our entry and the foreign one in its behaviour list, so removal must
        // edit that list rather than delete it. World "without" has only the foreign entry and
        // must not be rewritten.
        WorldFixture.Create(game, "with", "With", 2, WorldFixture.PackList(BehaviourUuid, Theirs), WorldFixture.PackList(ResourceUuid));
        WorldFixture.Create(game, "without", "Without", 1, WorldFixture.PackList(Theirs));
    }

    public void Dispose() => home.Dispose();

    [Fact]
    public void RemovalTakesExactlyTheAddonsPacksAndEntriesAndLeavesTheRestByteForByte()
    {
        var otherPackBefore = AddonFixture.Snapshot(otherPack);
        var otherWorldBefore = AddonFixture.Snapshot(Path.Combine(game, "minecraftWorlds", "without"));

        var report = AddonRemoval.Remove(game, ours);

        // The behaviour pack is reported before the resource pack, and under its renamed folder,
        // which shows that the match came from the manifest.
        Assert.Equal(["renamed", "Test Addon RP"], report.Packs.Select(p => Path.GetFileName(p.Folder)));
        Assert.Equal(["With"], report.Worlds.Select(w => w.Name));
        Assert.Equal(["Someone Else"], Directory.GetDirectories(Path.Combine(game, "behavior_packs")).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(game, "resource_packs")));
        var with = Path.Combine(game, "minecraftWorlds", "with");
        Assert.DoesNotContain(BehaviourUuid, File.ReadAllText(Path.Combine(with, WorldPackList.BehaviourFile)), StringComparison.Ordinal);
        Assert.Contains(Theirs, File.ReadAllText(Path.Combine(with, WorldPackList.BehaviourFile)), StringComparison.Ordinal);
        Assert.DoesNotContain(ResourceUuid, File.ReadAllText(Path.Combine(with, WorldPackList.ResourceFile)), StringComparison.Ordinal);
        Assert.Equal(otherPackBefore, AddonFixture.Snapshot(otherPack));
        Assert.Equal(otherWorldBefore, AddonFixture.Snapshot(Path.Combine(game, "minecraftWorlds", "without")));

        // A second run on the cleaned folder reports nothing found instead of throwing, so removal
        // can be repeated.
        Assert.True(AddonRemoval.Remove(game, ours).NothingFound);
    }

    [Fact]
    public void AWorldOpenInTheGameStopsTheRemovalBeforeAnythingIsWritten()
    {
        var lockFile = Path.Combine(game, "minecraftWorlds", "with", "db", "LOCK");
        // The lock file is created before the snapshot, otherwise the file itself would count as a
        // difference. The world's db folder must already exist, since WriteAllBytes creates no
        // folders.
        File.WriteAllBytes(lockFile, []);
        var before = AddonFixture.Snapshot(game);

        using (new ForeignLock(lockFile))
        {
            Assert.Throws<WorldOpenException>(() => AddonRemoval.Remove(game, ours));
        }

        // The snapshot covers the whole game folder, so it would reveal packs deleted before the
        // open world was noticed, as well as edited lists.
        Assert.Equal(before, AddonFixture.Snapshot(game));
    }
}
