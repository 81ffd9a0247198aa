/*
 * Checks that AddonReader turns addon archives into packs and refuses broken or hostile ones with
 * a telling message. Archives are built in memory by the AddonFixture helpers: Pack and
 * BehaviourPack give lists of named files, and Zip makes bytes of them, nested where an addon
 * contains packs. The Refused table pairs a case name with words its message must contain, and
 * Hostile builds the bytes for that name, so a new case needs an entry in both.
 */
using System.Text;
using AddonCourier.Platform.Games;
using AddonCourier.TestSupport;
using static AddonCourier.TestSupport.AddonFixture;

namespace AddonCourier.Platform.Tests.Games;

public sealed class AddonReaderTests
{
    /// <summary>
    /// Packs as archives inside the addon, packs as folders inside it, and a file that is itself
    /// one pack.
    /// </summary>
    public static TheoryData<string> Layouts => ["packs", "folders", "single"];

    // Hostile and broken addons, each with the words its refusal must say.
    public static TheoryData<string, string> Refused => new()
    {
        { "dot-dot entry", "climbs out" },
        { "dot-dot entry in a pack", "climbs out" },
        { "backslash dot-dot entry", "climbs out" },
        { "absolute entry", "absolute path" },
        { "drive entry", "absolute path" },
        { "bomb", "times its size" },
        { "over the total", "expands beyond" },
        { "pack without manifest", "has no manifest.json" },
        { "folder without manifest", "has no manifest.json" },
        { "manifest not JSON", "not valid JSON" },
        { "uuid not a uuid", "is not a uuid" },
        { "no known module", "no module of type" },
        { "not a zip", "is not a zip archive" },
        { "pack not a zip", "is not a zip archive" },
        { "no pack", "holds no pack" },
        { "shared uuid", "same uuid" },
    };

    /// <summary>
    /// Builds the archive for a name from Refused and throws on an unknown one. Path cases differ
    /// in depth and form: "items/../../../evil.json" goes down one folder and up three, ending two
    /// above the pack's root. The two size cases must trip different checks. The bomb is 24 MiB of
    /// zeros, which compress to almost nothing and so exceed the allowed ratio; the noise is 3 MiB
    /// of random bytes, which hardly compress, so only the 2 MiB total of SmallLimits stops it.
    /// </summary>
    public static byte[] Hostile(string name) => name switch
    {
        "dot-dot entry" => Zip(("test_bp.mcpack", Zip(BehaviourPack())), ("../../evil.txt", "x"u8.ToArray())),
        "dot-dot entry in a pack" => Zip(("test_bp.mcpack", Zip([.. BehaviourPack(), ("items/../../../evil.json", "{}"u8.ToArray())]))),
        "backslash dot-dot entry" => Zip(("test_bp.mcpack", Zip([.. BehaviourPack(), ("..\\evil.json", "{}"u8.ToArray())]))),
        "absolute entry" => Zip(("test_bp.mcpack", Zip([.. BehaviourPack(), ("/tmp/evil.json", "{}"u8.ToArray())]))),
        "drive entry" => Zip(("test_bp.mcpack", Zip([.. BehaviourPack(), ("C:/evil.json", "{}"u8.ToArray())]))),
        "bomb" => Zip(("test_bp.mcpack", Zip([.. BehaviourPack(), ("bomb.json", new byte[24 << 20])]))),
        "over the total" => Zip(("test_bp.mcpack", Zip([.. BehaviourPack(), ("noise.bin", Noise(3 << 20))]))),
        "pack without manifest" => Zip(("test_bp.mcpack", Zip(("items/thing.json", "{}"u8.ToArray())))),
        "folder without manifest" => Zip(("BP/manifest.json", Encoding.UTF8.GetBytes(Manifest("BP", BehaviourUuid))), ("RP/textures/a.png", "x"u8.ToArray())),
        "manifest not JSON" => Zip(("test_bp.mcpack", Zip(Pack("{ \"header\": { \"name\": ")))),
        "uuid not a uuid" => Zip(("test_bp.mcpack", Zip(Pack(Manifest("BP", "not-a-uuid-at-all"))))),
        "no known module" => Zip(("test_bp.mcpack", Zip(Pack(Manifest("Skins", BehaviourUuid, type: "skin_pack"))))),
        "not a zip" => "This is not an addon at all, only text."u8.ToArray(),
        "pack not a zip" => Zip(("test_bp.mcpack", "PK but no zip"u8.ToArray())),
        "no pack" => Zip(("readme.txt", "hello"u8.ToArray())),
        "shared uuid" => Zip(("a.mcpack", Zip(BehaviourPack())), ("b.mcpack", Zip(Pack(Manifest("Other", BehaviourUuid))))),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>Limits that keep the "over the total" case small: 2 MiB in all.</summary>
    public static AddonLimits SmallLimits { get; } = new() { MaxTotalBytes = 2 << 20 };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ReadsEveryLayoutOfPacks(string layout)
    {
        var bp = BehaviourPack();
        var rp = ResourcePack();
        // The folders case adds a loose readme.txt beside the two packs, which must be neither
        // refused nor counted as a pack.
        var addon = layout switch
        {
            "packs" => Addon(),
            "folders" => Zip([.. bp.Select(f => ("Test BP/" + f.Name, f.Data)), .. rp.Select(f => ("Test RP/" + f.Name, f.Data)), ("readme.txt", "not a pack file"u8.ToArray())]),
            _ => Zip(bp),
        };

        var packs = AddonReader.Read(addon, "test.mcaddon");

        var expected = layout == "single" ? 1 : 2;
        Assert.Equal(expected, packs.Count);
        var behaviour = packs.Single(p => p.Kind == PackKind.Behaviour);
        Assert.Equal(("Test Addon BP", Guid.Parse(BehaviourUuid), "1.0.0"), (behaviour.Name, behaviour.Manifest.Uuid, behaviour.Manifest.Version));
        // Paths are relative to the pack's own root, so in the folders layout the "Test BP/"
        // prefix must be gone. Sorting makes the check independent of archive order.
        Assert.Equal(["items/thing.json", "manifest.json"], behaviour.Files.Select(f => f.Path).Order(StringComparer.Ordinal));
        // The fixture puts the manifest first in its list, so bp[0] holds the bytes that must come
        // back unchanged.
        Assert.Equal(bp[0].Data, behaviour.Files.Single(f => f.Path == "manifest.json").Data);
        // The single layout holds only the behaviour pack, so there are no resources to look for.
        if (expected == 2)
        {
            var resources = packs.Single(p => p.Kind == PackKind.Resources);
            Assert.Equal((Guid.Parse(ResourceUuid), "1.0.0"), (resources.Manifest.Uuid, resources.Manifest.Version));
        }
    }

    /// <summary>
    /// A version given as an array is joined with dots, [2, 10, 3] giving 2.10.3; one given as text
    /// is kept whole, suffix included.
    /// </summary>
    [Theory]
    [InlineData("[2, 10, 3]", "2.10.3")]
    [InlineData("\"1.2.0-beta\"", "1.2.0-beta")]
    public void ReadsBothFormsOfVersion(string version, string expected) =>
        Assert.Equal(expected, AddonReader.Read(Zip(BehaviourPack(version)), "x.mcpack").Single().Manifest.Version);

    [Fact]
    public void ReadsManifestsWithCommentsAndAByteOrderMark()
    {
        // Puts a byte order mark and a line comment before the JSON and a block comment inside it,
        // none of which strict JSON allows. The module type "script" also shows that such a pack
        // counts as a behaviour pack.
        var manifest = "\uFEFF// made by hand\n" + Manifest("Hand made", BehaviourUuid, type: "script").Replace("\"modules\"", "/* x */ \"modules\"", StringComparison.Ordinal);
        var pack = AddonReader.Read(Zip(Pack(manifest)), "x.mcpack").Single();
        Assert.Equal(("Hand made", PackKind.Behaviour), (pack.Name, pack.Kind));
    }

    [Fact]
    public void AnEntryNamedTwiceIsKeptOnceAsItsLastCopy()
    {
        // BehaviourPack already contains items/thing.json, so the archive holds two entries of
        // that name, and the later one's data must win.
        var pack = AddonReader.Read(Zip([.. BehaviourPack(), ("items/thing.json", "{\"second\": 2}"u8.ToArray())]), "twice.mcpack").Single();
        Assert.Equal("{\"second\": 2}"u8.ToArray(), Assert.Single(pack.Files, f => f.Path == "items/thing.json").Data);
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void RefusesWithAClearReason(string fixture, string reason)
    {
        // Only the total size case passes its own limits; null leaves the others to the reader's
        // defaults.
        var error = Assert.Throws<AddonRefusedException>(() => AddonReader.Read(Hostile(fixture), "hostile.mcaddon", fixture == "over the total" ? SmallLimits : null));
        // Compares a fragment of the message, so the rest of the wording can change freely.
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Random bytes barely compress, which keeps the archive close to its expanded size; the fixed
    /// seed gives the same bytes on each run.
    /// </summary>
    private static byte[] Noise(int length)
    {
        var data = new byte[length];
        new Random(5).NextBytes(data);
        return data;
    }
}
