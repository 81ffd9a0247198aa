using System.IO.Compression;
using System.Text;

namespace AddonCourier.TestSupport;

/// <summary>Addons written by the tests: manifests, packs and zips with any entry names, hostile ones too.</summary>
public static class AddonFixture
{
    public const string BehaviourUuid = "0b9c1f3e-7a1d-4c1e-9d55-2f7b8e6a1c01";
    public const string ResourceUuid = "5e2d7c44-1b8a-4f0e-a6c3-9e1d2b3c4d02";

    public static string Manifest(string name, string uuid, string version = "[1, 0, 0]", string type = "data") => $$"""
        {
          "format_version": 2,
          "header": { "name": "{{name}}", "uuid": "{{uuid}}", "version": {{version}}, "min_engine_version": [1, 20, 50] },
          "modules": [ { "type": "{{type}}", "uuid": "c0ffee00-0000-4000-8000-000000000001", "version": [1, 0, 0] } ]
        }

        """;

    /// <summary>A pack's files: its manifest and one more file.</summary>
    public static (string Name, byte[] Data)[] Pack(string manifest, string extraName = "items/thing.json", string extra = "{\"thing\": 1}") =>
        [("manifest.json", Encoding.UTF8.GetBytes(manifest)), (extraName, Encoding.UTF8.GetBytes(extra))];

    public static (string Name, byte[] Data)[] BehaviourPack(string version = "[1, 0, 0]", string name = "Test Addon BP") =>
        Pack(Manifest(name, BehaviourUuid, version, "data"));

    public static (string Name, byte[] Data)[] ResourcePack(string version = "[1, 0, 0]", string name = "Test Addon RP") =>
        Pack(Manifest(name, ResourceUuid, version, "resources"), "textures/thing.png", "not really a png");

    /// <summary>An addon of two .mcpack zips, a behaviour pack and a resource pack.</summary>
    public static byte[] Addon(string version = "[1, 0, 0]") =>
        Zip(("test_bp.mcpack", Zip(BehaviourPack(version))), ("test_rp.mcpack", Zip(ResourcePack(version))));

    public static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                using var stream = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
                stream.Write(data);
            }
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Writes at <paramref name="path"/> an addon of the two carried packs' uuids holding
    /// <paramref name="megabytes"/> MiB of noise, stored uncompressed (so it is no zip bomb), in
    /// files of one MiB: an install of it takes a good part of a second.
    /// </summary>
    public static void WriteLargeAddon(string path, string behaviourUuid, string resourceUuid, int megabytes)
    {
        var noise = new byte[1 << 20];
        var random = new Random(7);
        using var file = new FileStream(path, FileMode.Create);
        using var addon = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (entry, name, uuid, type) in new[] { ("big_bp.mcpack", "Big BP", behaviourUuid, "data"), ("big_rp.mcpack", "Big RP", resourceUuid, "resources") })
        {
            using var pack = new MemoryStream();
            using (var inner = new ZipArchive(pack, ZipArchiveMode.Create, leaveOpen: true))
            {
                using (var manifest = inner.CreateEntry("manifest.json", CompressionLevel.NoCompression).Open())
                {
                    manifest.Write(Encoding.UTF8.GetBytes(Manifest(name, uuid, type: type)));
                }

                for (var i = 0; i < megabytes / 2; i++)
                {
                    random.NextBytes(noise);
                    using var blob = inner.CreateEntry($"data/blob{i}.bin", CompressionLevel.NoCompression).Open();
                    blob.Write(noise);
                }
            }

            using var stream = addon.CreateEntry(entry, CompressionLevel.NoCompression).Open();
            pack.Position = 0;
            pack.CopyTo(stream);
        }
    }

    /// <summary>Every file and folder under <paramref name="root"/> with its bytes and time, to show that nothing changed.</summary>
    public static List<string> Snapshot(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(p => File.Exists(p)
                ? $"{Path.GetRelativePath(root, p)} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p)))} {File.GetLastWriteTimeUtc(p):O}"
                : $"{Path.GetRelativePath(root, p)}/ {Directory.GetLastWriteTimeUtc(p):O}")
            .ToList();
}
