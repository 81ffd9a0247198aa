using System.Buffers.Binary;
using System.Text;

namespace AddonCourier.TestSupport;

/// <summary>Worlds written by the tests: a folder of <c>minecraftWorlds</c> with a <c>level.dat</c>, a name and pack lists.</summary>
public static class WorldFixture
{
    /// <summary>Makes the world <paramref name="folderName"/> in <paramref name="gameFolder"/> and returns its folder.</summary>
    public static string Create(string gameFolder, string folderName, string? name, long lastPlayed, string? behaviourList = null, string? resourceList = null)
    {
        var world = Directory.CreateDirectory(Path.Combine(gameFolder, "minecraftWorlds", folderName)).FullName;
        File.WriteAllBytes(Path.Combine(world, "level.dat"), LevelDat(lastPlayed));
        Directory.CreateDirectory(Path.Combine(world, "db"));
        if (name is not null)
        {
            File.WriteAllText(Path.Combine(world, "levelname.txt"), name);
        }

        if (behaviourList is not null)
        {
            File.WriteAllText(Path.Combine(world, "world_behavior_packs.json"), behaviourList);
        }

        if (resourceList is not null)
        {
            File.WriteAllText(Path.Combine(world, "world_resource_packs.json"), resourceList);
        }

        return world;
    }

    /// <summary>
    /// A Bedrock level.dat: the 8-byte header and a little-endian NBT compound holding a string, a
    /// nested compound and a list before <c>LastPlayed</c>, as the game's own files do.
    /// </summary>
    public static byte[] LevelDat(long lastPlayed)
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            void Name(string name)
            {
                var bytes = Encoding.UTF8.GetBytes(name);
                w.Write((ushort)bytes.Length);
                w.Write(bytes);
            }

            w.Write((byte)10);
            Name("");
            w.Write((byte)8);
            Name("LevelName");
            Name("My World");
            w.Write((byte)10);
            Name("abilities");
            w.Write((byte)5);
            Name("flySpeed");
            w.Write(0.05f);
            w.Write((byte)0);
            w.Write((byte)9);
            Name("lastOpenedWithVersion");
            w.Write((byte)3);
            w.Write(5);
            for (var i = 0; i < 5; i++)
            {
                w.Write(i);
            }

            w.Write((byte)4);
            Name("LastPlayed");
            w.Write(lastPlayed);
            w.Write((byte)0);
        }

        var header = new byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(header, 10);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), (int)body.Length);
        return [.. header, .. body.ToArray()];
    }

    /// <summary>A pack list naming each uuid at version 1.0.0, with a member of the game's that the program must keep.</summary>
    public static string PackList(params string[] uuids) =>
        "[\n" + string.Join(",\n", uuids.Select(u => $$"""  { "pack_id" : "{{u}}", "version" : [ 1, 0, 0 ], "subpack" : "high" }""")) + "\n]\n";

    public const string TemplateUuid = "7a7a7a7a-1b1b-4c4c-8d8d-9e9e9e9e9e03";

    /// <summary>A world's files as the game exports them: its level.dat, name, database, pack list and a pack of its own.</summary>
    public static (string Name, byte[] Data)[] WorldFiles(string name = "Castle", string behaviourList = "[]") =>
    [
        ("level.dat", LevelDat(1_800_000_000)),
        ("levelname.txt", Encoding.UTF8.GetBytes(name)),
        ("db/CURRENT", Encoding.UTF8.GetBytes("MANIFEST-000001\n")),
        ("world_behavior_packs.json", Encoding.UTF8.GetBytes(behaviourList)),
        ("behavior_packs/castle_bp/manifest.json", Encoding.UTF8.GetBytes(AddonFixture.Manifest("Castle BP", "3c3c3c3c-4d4d-4e4e-8f8f-a0a0a0a0a004"))),
    ];

    /// <summary>A world template's files: a manifest with a "world_template" module beside a world.</summary>
    public static (string Name, byte[] Data)[] TemplateFiles(string version = "[1, 0, 0]") =>
        [("manifest.json", Encoding.UTF8.GetBytes(AddonFixture.Manifest("Castle Template", TemplateUuid, version, "world_template"))), .. WorldFiles("Template World")];
}
