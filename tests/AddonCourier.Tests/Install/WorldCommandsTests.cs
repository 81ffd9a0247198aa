/*
 * Runs the list, activate, remove and install commands against a temporary game folder and checks
 * exit codes, printed text and the files left behind. The constructor lays down another addon's
 * behaviour pack and two worlds that already list it, so each test can see whether foreign content
 * is respected. Run calls a command with two in-memory writers and returns its code with both
 * texts. Tests that activate successfully install the packs first, because activation refuses an
 * addon the game folder does not hold. Snapshots taken before and after a command show what it did
 * or did not write.
 */
using AddonCourier.Core;
using AddonCourier.Install;
using AddonCourier.Platform.Games;
using AddonCourier.Platform.Worlds;
using AddonCourier.TestSupport;
using AddonCourier.Tests.Support;

namespace AddonCourier.Tests.Install;

/// <summary>The world commands on the shipped addon, in a game folder with two worlds and another addon on in both.</summary>
public sealed class WorldCommandsTests : IDisposable
{
    /// <summary>
    /// The same id goes into the foreign pack's manifest and into the worlds' lists, so the entries
    /// refer to a pack that is really in the game folder.
    /// </summary>
    private const string Theirs = "11111111-2222-3333-4444-555555555555";

    private static readonly string addon = Path.Combine(AppContext.BaseDirectory, "assets", "addons", "courier_satchel.mcaddon");

    private readonly TempFolder temp = new();
    private readonly string game;

    public WorldCommandsTests()
    {
        game = temp.Sub("com.mojang");
        var other = Directory.CreateDirectory(Path.Combine(game, "behavior_packs", "Someone Else")).FullName;
        File.WriteAllText(Path.Combine(other, "manifest.json"), AddonFixture.Manifest("Someone Else", Theirs));
        // Farm gets the later time and one pack list, Castle the earlier time and two. The times
        // are Unix seconds: 1,800,000,000 is 2027-01-15 08:00 UTC and 1,700,000,000 is 2023-11-14
        // 22:13 UTC, which is what the listing test expects.
        WorldFixture.Create(game, "farmAAA=", "Farm", 1_800_000_000, WorldFixture.PackList(Theirs));
        WorldFixture.Create(game, "castleB=", "Castle", 1_700_000_000, WorldFixture.PackList(Theirs), WorldFixture.PackList(Theirs));
    }

    public void Dispose() => temp.Dispose();

    private string World(string folder) => Path.Combine(game, "minecraftWorlds", folder);

    [Fact]
    public void ListingPrintsEachWorldNewestFirst()
    {
        var (code, output, _) = Run((o, e) => WorldCommands.List(game, o, e));

        Assert.Equal(0, code);
        Assert.Equal("farmAAA=\tFarm\t2027-01-15 08:00\ncastleB=\tCastle\t2023-11-14 22:13\n", output);
    }

    [Fact]
    public void ActivationNeedsTheAddonInstalledThenTurnsItOnInTheNamedWorldOnly()
    {
        // Run before any install on purpose: the world exists, but the packs that its lists would
        // name do not.
        var (code, _, errors) = Run((o, e) => WorldCommands.Activate(game, "Farm", addon, o, e));
        Assert.Equal(GameFolderCommands.WriteFailed, code);
        Assert.Contains("install it first", errors, StringComparison.Ordinal);

        PackInstaller.Install(addon, game);
        // Taken before the activation so that the comparison further down can show Castle was left
        // alone.
        var castle = AddonFixture.Snapshot(World("castleB="));
        (code, var output, _) = Run((o, e) => WorldCommands.Activate(game, "farm", addon, o, e));

        Assert.Equal(0, code);
        // The command was given "farm" in lower case, so this also shows that a world is found by
        // name regardless of case.
        Assert.StartsWith("The addon is on in the world \"Farm\" (farmAAA=).", output, StringComparison.Ordinal);
        var packs = AddonReader.Read(addon);
        foreach (var (file, kind) in WorldActivation.Lists)
        {
            var pack = packs.Single(p => p.Kind == kind);
            var version = PackVersion.Parse(pack.Manifest.Version);
            // The version has to be written as an array of three numbers: 1.2.3 becomes [1, 2, 3].
            // The pattern leaves the white space open, so the layout of the JSON may change
            // without breaking the test.
            Assert.Matches($"\"pack_id\": \"{pack.Manifest.Uuid}\",\\s*\"version\": \\[\\s*{version.Major},\\s*{version.Minor},\\s*{version.Patch}\\s*\\]", File.ReadAllText(Path.Combine(World("farmAAA="), file)));
        }

        Assert.Equal(castle, AddonFixture.Snapshot(World("castleB=")));
        // Records the world as already activated; the next call names it by its folder, and the
        // equal snapshot afterwards backs the message that nothing was written.
        var written = AddonFixture.Snapshot(World("farmAAA="));
        (code, output, _) = Run((o, e) => WorldCommands.Activate(game, "farmAAA=", addon, o, e));
        Assert.Equal(0, code);
        Assert.StartsWith("The addon is already on in the world \"Farm\"; nothing was written.", output, StringComparison.Ordinal);
        Assert.Equal(written, AddonFixture.Snapshot(World("farmAAA=")));
    }

    [Fact]
    public void AWorldOpenInMinecraftOrAnAmbiguousNameHasItsOwnStatusAndNothingIsWritten()
    {
        PackInstaller.Install(addon, game);
        // A second world called "Farm" makes that name ambiguous, while the folder name farmAAA=
        // still points to one world.
        WorldFixture.Create(game, "farm2", "Farm", 1);
        var lockFile = Path.Combine(World("farmAAA="), "db", "LOCK");
        // Created before the snapshot, so that the lock file itself does not count as a change.
        File.WriteAllBytes(lockFile, []);
        var before = AddonFixture.Snapshot(game);

        // Nothing holds the lock file yet, so this status comes from the ambiguous name alone.
        Assert.Equal(WorldCommands.NoSuchWorld, Run((o, e) => WorldCommands.Activate(game, "Farm", addon, o, e)).Code);
        // The lock is held only inside this block and released before the final snapshot reads the
        // folder again.
        using (new ForeignLock(lockFile))
        {
            // The folder name is used to get past the ambiguity, so that the lock is what stops
            // the command.
            var (code, _, errors) = Run((o, e) => WorldCommands.Activate(game, "farmAAA=", addon, o, e));
            Assert.Equal(WorldCommands.WorldOpen, code);
            Assert.Contains("close the world in Minecraft first", errors, StringComparison.Ordinal);
        }

        Assert.Equal(before, AddonFixture.Snapshot(game));
    }

    [Fact]
    public void RemovalLeavesNoPackOrEntryOfTheAddonAndTheOtherAddonByteForByte()
    {
        PackInstaller.Install(addon, game);
        // The addon is turned on in both worlds because Remove is given no world and has to find
        // each one that lists it.
        Run((o, e) => WorldCommands.Activate(game, "Farm", addon, o, e));
        Run((o, e) => WorldCommands.Activate(game, "Castle", addon, o, e));
        var theirs = AddonFixture.Snapshot(Path.Combine(game, "behavior_packs", "Someone Else"));

        var (code, output, _) = Run((o, e) => WorldCommands.Remove(game, addon, o, e));

        Assert.Equal(0, code);
        Assert.Contains("Took the addon off the world \"Castle\"", output, StringComparison.Ordinal);
        Assert.EndsWith("The addon is removed.\n", output, StringComparison.Ordinal);
        Assert.Equal(["Someone Else"], Directory.GetDirectories(Path.Combine(game, "behavior_packs")).Select(Path.GetFileName));
        Assert.Empty(Directory.GetDirectories(Path.Combine(game, "resource_packs")));
        // Each pack of the addon has its own id, and each has to be gone from the lists of both
        // worlds. Case is ignored because a UUID means the same in either.
        foreach (var uuid in AddonReader.Read(addon).Select(p => p.Manifest.Uuid.ToString()))
        {
            Assert.All(Directory.GetFiles(Path.Combine(game, "minecraftWorlds"), "world_*_packs.json", SearchOption.AllDirectories),
                list => Assert.DoesNotContain(uuid, File.ReadAllText(list), StringComparison.OrdinalIgnoreCase));
        }

        Assert.Equal(theirs, AddonFixture.Snapshot(Path.Combine(game, "behavior_packs", "Someone Else")));
        // Checks the other side of the removal: the foreign entry is still in both behaviour
        // lists, so the files were edited and not emptied.
        Assert.All([World("farmAAA="), World("castleB=")], w => Assert.Contains(Theirs, File.ReadAllText(Path.Combine(w, WorldPackList.BehaviourFile)), StringComparison.Ordinal));
    }

    [Fact]
    public void AContentFolderCarryingAWorldInstallsItAsANewWorldAtEveryInstall()
    {
        var config = ConfigDocument.Load(Path.Combine(AppContext.BaseDirectory, "assets", AppSetup.ConfigFileName));
        // Changed in memory only, and before PackedAddon is called, because that method works out
        // the file's path from this configuration.
        config.Set("mod.modFileName", "castle.mcworld");
        var content = temp.Sub("content");
        Directory.CreateDirectory(Path.Combine(content, "addons"));
        File.WriteAllBytes(GameFolders.PackedAddon(content, config), AddonFixture.Zip(WorldFixture.WorldFiles("Keep")));
        // Given no places to look in; the game folder is passed to the command directly.
        var finder = new GameFolderFinder([]);

        var (code, output, _) = Run((o, e) => GameFolderCommands.Install(game, config, content, finder, o, e));
        var first = AddonFixture.Snapshot(Path.Combine(game, "minecraftWorlds"));
        Assert.Equal(0, code);
        Assert.Contains("installed the world \"Keep\" into", output, StringComparison.Ordinal);
        (code, _, _) = Run((o, e) => GameFolderCommands.Install(game, config, content, finder, o, e));

        Assert.Equal(0, code);
        var keeps = WorldFinder.List(game).Where(w => w.Name == "Keep").ToList();
        Assert.Equal(2, keeps.Count);
        // The two worlds of the constructor plus one "Keep" for each of the two installs.
        Assert.Equal(4, WorldFinder.List(game).Count);
        // Each line of the first snapshot is still present after the second install, so the second
        // world was added without changing or replacing the first.
        Assert.All(first, line => Assert.Contains(line, AddonFixture.Snapshot(Path.Combine(game, "minecraftWorlds"))));
    }

    [Fact]
    public void ActivationNamesTheVersionTheGameFolderHoldsWhereANewerOneWasKept()
    {
        PackInstaller.Install(addon, game);
        // Raises the version of the installed packs only, leaving out the foreign one by its
        // folder name, so the game folder and the addon file now disagree.
        foreach (var manifest in Directory.GetFiles(game, PackManifest.FileName, SearchOption.AllDirectories).Where(f => !f.Contains("Someone Else", StringComparison.Ordinal)))
        {
            File.WriteAllText(manifest, KeptPacks.WithVersion(File.ReadAllText(manifest), "2.5.0"));
        }

        Assert.Equal(0, Run((o, e) => WorldCommands.Activate(game, "Farm", addon, o, e)).Code);

        var behaviour = AddonReader.Read(addon).Single(p => p.Kind == PackKind.Behaviour).Manifest.Uuid;
        // The version has to be 2.5.0, from the installed manifest and not from the addon file.
        // The pattern is anchored at the opening bracket, so the addon's entry also has to come
        // first, ahead of the foreign one.
        Assert.Matches($"^\\[\\s*\\{{\\s*\"pack_id\":\\s*\"{behaviour}\",\\s*\"version\":\\s*\\[\\s*2,\\s*5,\\s*0\\s*\\]", File.ReadAllText(Path.Combine(World("farmAAA="), WorldPackList.BehaviourFile)));
    }

    /// <summary>
    /// The elements of the tuple are evaluated from left to right, so the command has finished
    /// before the writers are read. The fixed line ending keeps the expected texts the same on each
    /// platform.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(Func<TextWriter, TextWriter, int> command)
    {
        using var output = new StringWriter { NewLine = "\n" };
        using var errors = new StringWriter { NewLine = "\n" };
        return (command(output, errors), output.ToString(), errors.ToString());
    }
}
