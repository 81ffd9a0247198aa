/*
 * Checks that WorldActivation turns an addon on in one world by editing its two pack lists, and
 * that ExperimentToggles finds when a pack needs the beta APIs. The constructor creates the worlds
 * "chosen" and "other", each listing a foreign behaviour pack. Tests look the world up through
 * WorldFinder, activate an addon read from zip bytes in memory, then inspect the list files and
 * compare snapshots. Refusals must come before the first write, so those tests compare the whole
 * worlds folder before and after.
 */
using System.Text;
using AddonCourier.Platform.Games;
using AddonCourier.Platform.Worlds;
using AddonCourier.TestSupport;
using static AddonCourier.TestSupport.AddonFixture;

namespace AddonCourier.Platform.Tests.Worlds;

/// <summary>A game folder with two worlds and the test addon read from its zip, as the install reads it.</summary>
public sealed class WorldActivationTests : IDisposable
{
    private const string Theirs = "11111111-2222-3333-4444-555555555555";

    private readonly TempFolder home = new();
    private readonly string game;

    public WorldActivationTests()
    {
        game = home.Sub("com.mojang");
        WorldFixture.Create(game, "chosen", "Chosen", 2, behaviourList: WorldFixture.PackList(Theirs));
        WorldFixture.Create(game, "other", "Other", 1, behaviourList: WorldFixture.PackList(Theirs));
    }

    public void Dispose() => home.Dispose();

    /// <summary>
    /// Lists the worlds from disk at each call, and Single throws unless exactly one folder has
    /// this name.
    /// </summary>
    private GameWorld World(string folder) => WorldFinder.List(game).Single(w => w.FolderName == folder);

    private string Chosen(string file) => Path.Combine(game, "minecraftWorlds", "chosen", file);

    [Fact]
    public void ActivationListsBothPacksWithTheirVersionsKeepsABackupAndASecondActivationChangesNoByte()
    {
        var other = AddonFixture.Snapshot(Path.Combine(game, "minecraftWorlds", "other"));
        // Taken before the activation, because the backup has to equal the list as it was then.
        var before = File.ReadAllBytes(Chosen(WorldPackList.BehaviourFile));

        var report = WorldActivation.Activate(World("chosen"), AddonReader.Read(Addon("[1, 2, 3]"), "test.mcaddon"));

        Assert.False(report.AlreadyOn);
        var behaviour = File.ReadAllText(Chosen(WorldPackList.BehaviourFile));
        // (?s) lets the dots run across line breaks. The pattern fixes the order: our entry with
        // version 1, 2, 3 comes first, then the foreign entry, which keeps its "subpack" member.
        Assert.Matches($"(?s)^\\[.*\"pack_id\": \"{BehaviourUuid}\".*1,\\s*2,\\s*3.*\"pack_id\": \"{Theirs}\".*\"subpack\": \"high\"", behaviour);
        Assert.Contains(ResourceUuid, File.ReadAllText(Chosen(WorldPackList.ResourceFile)), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(Chosen(WorldPackList.BehaviourFile + WorldActivation.BackupSuffix)));
        // The world was created with no resource list given, so there is no earlier content to
        // back up.
        Assert.False(File.Exists(Chosen(WorldPackList.ResourceFile + WorldActivation.BackupSuffix)));
        Assert.Equal(other, AddonFixture.Snapshot(Path.Combine(game, "minecraftWorlds", "other")));

        // Taken after the first activation. Snapshots include write times and file names, so a
        // second activation that rewrote a list or added a backup would be noticed.
        var written = AddonFixture.Snapshot(Path.Combine(game, "minecraftWorlds", "chosen"));
        Assert.True(WorldActivation.Activate(World("chosen"), AddonReader.Read(Addon("[1, 2, 3]"), "test.mcaddon")).AlreadyOn);
        Assert.Equal(written, AddonFixture.Snapshot(Path.Combine(game, "minecraftWorlds", "chosen")));
    }

    [Fact]
    public void AWorldOpenInTheGameIsRefusedAndNothingIsWritten()
    {
        var lockFile = Chosen(Path.Combine("db", "LOCK"));
        File.WriteAllBytes(lockFile, []);
        var before = AddonFixture.Snapshot(Path.Combine(game, "minecraftWorlds"));

        using (new ForeignLock(lockFile))
        {
            var refused = Assert.Throws<WorldOpenException>(() => WorldActivation.Activate(World("chosen"), AddonReader.Read(Addon(), "test.mcaddon")));
            Assert.Contains("close the world in Minecraft first", refused.Message, StringComparison.Ordinal);
        }

        Assert.Equal(before, AddonFixture.Snapshot(Path.Combine(game, "minecraftWorlds")));
        // Once the lock is gone the same world can be activated. AlreadyOn being false confirms
        // that the refused attempt had not turned the addon on.
        Assert.False(WorldActivation.Activate(World("chosen"), AddonReader.Read(Addon(), "test.mcaddon")).AlreadyOn);
    }

    [Fact]
    public void AWorldWhoseSecondListIsNotJsonIsRefusedBeforeTheFirstIsWritten()
    {
        // The behaviour list stays valid while the resource list is broken. Code that read and
        // wrote one list at a time would change the first before failing on the second; both must
        // be checked before either is written.
        File.WriteAllText(Chosen(WorldPackList.ResourceFile), "{ not json");
        var before = AddonFixture.Snapshot(Path.Combine(game, "minecraftWorlds"));

        var refused = Assert.Throws<WorldRefusedException>(() => WorldActivation.Activate(World("chosen"), AddonReader.Read(Addon(), "test.mcaddon")));

        Assert.Contains("world_resource_packs.json is not valid JSON", refused.Message, StringComparison.Ordinal);
        Assert.Equal(before, AddonFixture.Snapshot(Path.Combine(game, "minecraftWorlds")));
    }

    [Theory]
    [InlineData("1.9.0-beta", true)]
    [InlineData("1.11.0", false)]
    public void ABetaScriptModuleNamesTheBetaApisToggle(string moduleVersion, bool needsToggle)
    {
        // Puts a "dependencies" member in front of "modules" by replacing that key with the new
        // member followed by the key itself, so the rest of the manifest still parses.
        var manifest = Manifest("Scripted BP", BehaviourUuid).Replace(
            "\"modules\"", $$"""
            "dependencies": [ { "module_name": "@minecraft/server", "version": "{{moduleVersion}}" } ],
              "modules"
            """, StringComparison.Ordinal);
        var pack = new AddonPack(PackManifest.Parse(Encoding.UTF8.GetBytes(manifest), "bp"), [new PackFile("manifest.json", Encoding.UTF8.GetBytes(manifest))]);

        // Version 1.9.0-beta yields the one toggle and 1.11.0 an empty list: the beta suffix
        // decides, not which number is higher.
        Assert.Equal(needsToggle ? [ExperimentToggles.BetaApis] : [], ExperimentToggles.Needed([pack]));
    }
}
