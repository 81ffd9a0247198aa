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

    /// <summary>Every file and folder under <paramref name="root"/> with its bytes and time, to show that nothing changed.</summary>
    public static List<string> Snapshot(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(p => File.Exists(p)
                ? $"{Path.GetRelativePath(root, p)} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p)))} {File.GetLastWriteTimeUtc(p):O}"
                : $"{Path.GetRelativePath(root, p)}/ {Directory.GetLastWriteTimeUtc(p):O}")
            .ToList();
}
