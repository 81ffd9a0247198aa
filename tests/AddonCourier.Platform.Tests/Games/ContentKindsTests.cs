/*
 * Sends worlds and world templates through AddonReader and PackInstaller and looks at what ends up
 * in the game folder. The constructor gives each test its own temporary game folder with one world
 * already in it, and the tests compare snapshots taken before and after to show that this world is
 * untouched. The two kinds follow different rules: a template is matched by uuid and replaced in
 * place, while a world gets a new folder on each install.
 */
using System.Text;
using AddonCourier.Platform.Games;
using AddonCourier.TestSupport;
using static AddonCourier.TestSupport.AddonFixture;
using static AddonCourier.TestSupport.WorldFixture;

namespace AddonCourier.Platform.Tests.Games;

/// <summary>Worlds (.mcworld) and world templates (.mctemplate), carried alone or inside an addon, in a game folder that has a world of the player's.</summary>
public sealed class ContentKindsTests : IDisposable
{
    private readonly TempFolder home = new();
    private readonly string game;

    public ContentKindsTests()
    {
        game = home.Sub("com.mojang");
        // The folder name "players=" is used again below to find this world after an install.
        Create(game, "players=", "The Player's World", 1_700_000_000);
    }

    public void Dispose() => home.Dispose();

    /// <summary>
    /// Read from disk on each access. Index 0 is the player's world only before an install, because
    /// new folder names may sort ahead of it.
    /// </summary>
    private string[] Worlds => Directory.GetDirectories(Path.Combine(game, PackInstaller.Worlds)).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void AnAddonCarriesPacksATemplateAndAWorldEachReadAsItsKind()
    {
        var addon = Zip(("bp.mcpack", Zip(BehaviourPack())), ("castle.mctemplate", Zip(TemplateFiles())), ("castle.mcworld", Zip(WorldFiles())));

        var read = AddonReader.Read(addon, "all.mcaddon");

        // The result keeps the order of the entries in the addon, which the index 2 below depends
        // on.
        Assert.Equal([PackKind.Behaviour, PackKind.WorldTemplate, PackKind.World], read.Select(p => p.Kind));
        Assert.Equal(["Test Addon BP", "Castle Template", "Castle"], read.Select(p => p.Name));
        // The world's own pack is a file of the world, not a pack of the addon.
        Assert.Contains(read[2].Files, f => f.Path == "behavior_packs/castle_bp/manifest.json");
    }

    [Fact]
    public void ACarriedWorldInstallsAsANewWorldAndASecondInstallMakesASecondOneLeavingTheFirst()
    {
        var file = Path.Combine(home.Path, "castle.mcworld");
        // The files sit in a "Castle" folder inside the zip, so the reader must find the world one
        // level down.
        File.WriteAllBytes(file, Zip([.. WorldFiles().Select(f => ("Castle/" + f.Name, f.Data))]));
        var players = Snapshot(Worlds[0]);

        var first = Assert.Single(PackInstaller.Install(file, game).Packs);
        var firstFiles = Snapshot(first.Folder);
        var second = Assert.Single(PackInstaller.Install(file, game).Packs);

        Assert.Equal((PackKind.World, PackInstallStatus.Installed), (second.Pack.Kind, second.Status));
        Assert.NotEqual(first.Folder, second.Folder);
        // The player's world and one new world for each of the two installs.
        Assert.Equal(3, Worlds.Length);
        Assert.Equal(players, Snapshot(Path.Combine(game, PackInstaller.Worlds, "players=")));
        Assert.Equal(firstFiles, Snapshot(first.Folder));
        Assert.Equal("Castle", File.ReadAllText(Path.Combine(second.Folder, "levelname.txt")));
        // Eleven characters and one "=" are the shape that 8 bytes take in URL-safe base64. The
        // folder is not named after the level, so two worlds called Castle can stand side by side.
        Assert.Matches("^[A-Za-z0-9_-]{11}=$", Path.GetFileName(second.Folder));
        // Work folders carry this prefix, and none may be left behind among the worlds.
        Assert.Empty(Directory.GetDirectories(Path.Combine(game, PackInstaller.Worlds), ".addoncourier-*"));
    }

    /// <summary>
    /// The first install takes the template's name as its folder, the same version again changes
    /// nothing, and the same uuid with version 1.1.0 replaces it.
    /// </summary>
    [Fact]
    public void ATemplateIsKeyedByItsUuidAsPacksAre()
    {
        var file = Path.Combine(home.Path, "castle.mctemplate");
        File.WriteAllBytes(file, Zip(TemplateFiles()));

        var first = Assert.Single(PackInstaller.Install(file, game).Packs);
        Assert.Equal(Path.Combine(game, PackInstaller.WorldTemplates, "Castle Template"), first.Folder);
        Assert.Equal(PackInstallStatus.AlreadyInstalled, Assert.Single(PackInstaller.Install(file, game).Packs).Status);

        File.WriteAllBytes(file, Zip(TemplateFiles("[1, 1, 0]")));
        Assert.Equal(PackInstallStatus.Replaced, Assert.Single(PackInstaller.Install(file, game).Packs).Status);
    }

    /// <summary>
    /// The start of a name matters: one that begins with "template" is packed as .mctemplate, the
    /// others as .mcworld. The size in the "huge level name" row is 10 &lt;&lt; 20 = 10,485,760.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "world climbing out", "climbs out of its folder" },
        { "world bomb", "times its size" },
        { "huge level name", "levelname.txt of 10485760 bytes" },
        { "pack list not JSON", "world_behavior_packs.json that is not valid JSON" },
        { "pack list not an array", "world_behavior_packs.json that is not a JSON array" },
        { "no level.dat", "has no level.dat" },
        { "template climbing out", "climbs out of its folder" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileWorldsAndTemplatesAreRefusedWithAReasonAndNothingIsWritten(string fault, string reason)
    {
        // Files to be swapped or left out are filtered away first, so no archive holds the same
        // name twice. The default arm builds the hostile template.
        var world = fault switch
        {
            "world climbing out" => Zip([.. WorldFiles(), ("../../evil.txt", [1])]),
            "world bomb" => Zip([.. WorldFiles(), ("db/000005.ldb", new byte[24 << 20])]),
            "huge level name" => Zip([.. WorldFiles().Where(f => f.Name != "levelname.txt"), ("levelname.txt", Encoding.UTF8.GetBytes(new string('x', 10 << 20)))]),
            "pack list not JSON" => Zip(WorldFiles(behaviourList: "[{\"pack_id\": ")),
            "pack list not an array" => Zip(WorldFiles(behaviourList: "{\"pack_id\": \"x\"}")),
            "no level.dat" => Zip([.. WorldFiles().Where(f => f.Name != "level.dat")]),
            _ => Zip([.. TemplateFiles(), ("a/../../evil.txt", [1])]),
        };
        var name = fault.StartsWith("template", StringComparison.Ordinal) ? "castle.mctemplate" : "castle.mcworld";
        var file = Path.Combine(home.Path, "all.mcaddon");
        // A sound behaviour pack comes first in the addon. The unchanged snapshot therefore shows
        // that a fault in later content also keeps the good pack from being written.
        File.WriteAllBytes(file, Zip(("bp.mcpack", Zip(BehaviourPack())), (name, world)));
        var before = Snapshot(game);

        var refused = Assert.Throws<AddonRefusedException>(() => PackInstaller.Install(file, game));

        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(game));
    }
}
