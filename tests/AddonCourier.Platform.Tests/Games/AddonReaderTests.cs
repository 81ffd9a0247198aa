/*
 * Builds addons in memory as zip archives, hands them to AddonReader.Read and checks either the
 * packs that come back or the words of the refusal. The refused cases hang together by name:
 * Refused pairs a case name with expected words, Hostile turns that name into bytes, and LimitsFor
 * picks the limits it is read under, so a name must be spelled alike in all three. They are public
 * because PackInstallerTests runs the same cases through a whole install. Archives with damaged
 * headers or data come from DamagedAddons. The last test compares version strings and reads no
 * archive.
 */
using System.Text;
using AddonCourier.Platform.Games;
using AddonCourier.TestSupport;
using static AddonCourier.TestSupport.AddonFixture;

namespace AddonCourier.Platform.Tests.Games;

public sealed class AddonReaderTests
{
    /// <summary>
    /// "single" has no arm of its own in the test's switch: it takes the default one, a zip with
    /// the behaviour pack's files at its root.
    /// </summary>
    public static TheoryData<string> Layouts => ["packs", "folders", "single", "wrapper"];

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
        { "file and folder of one name", "both a file and a folder named \"textures\"" },
        { "file and folder differing in case", "both a file and a folder named" },
        { "device name", "Windows cannot hold (\"CON.json\" has the name of a device)" },
        { "superscript device name", "Windows cannot hold (\"COM\u00B9\" has the name of a device)" },
        { "question mark", "Windows cannot hold (\"a?b.json\" has the character '?')" },
        { "trailing dot", "\"notes.\" has a dot at its end" },
        { "trailing space", "\"notes \" has a space at its end" },
        { "entries over four packs", "more than 100 entries in all" },
        { "long version", "no version of the form" },
        { "version of four numbers", "no version of the form" },
        { "version too large", "no version of the form" },
        { "long name", "longer than 256 characters" },
        { "long description", "longer than 4096 characters" },
        { "wrapper with a folder without manifest", "the folder \"Wrapper/docs\"" },
    };

    /// <summary>
    /// Builds the archive for a case name; a row in Refused without an arm here fails with
    /// ArgumentOutOfRangeException instead of a refusal. Sizes are chosen so that one rule is hit
    /// at a time. The bomb is 24 MiB of zeros, which deflate to almost nothing. "over the total" is
    /// 3 MiB of noise, which hardly shrinks, against a limit of 2 MiB. "entries over four packs"
    /// has 4 x 30 = 120 item files against a limit of 100, so the count must run on across packs,
    /// and its uuids differ in the last digit to keep the shared uuid rule out of it.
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
        "file and folder of one name" => Zip(("test_rp.mcpack", Zip([.. ResourcePack(), ("textures", "a file"u8.ToArray()), ("textures/more.png", "x"u8.ToArray())]))),
        "file and folder differing in case" => Zip(("test_rp.mcpack", Zip([.. ResourcePack(), ("Textures", "a file"u8.ToArray())]))),
        "device name" => Zip([.. BehaviourPack(), ("items/CON.json", "{}"u8.ToArray())]),
        "superscript device name" => Zip([.. BehaviourPack(), ("COM\u00B9/x.json", "{}"u8.ToArray())]),
        "question mark" => Zip([.. BehaviourPack(), ("items/a?b.json", "{}"u8.ToArray())]),
        "trailing dot" => Zip([.. BehaviourPack(), ("notes./x.json", "{}"u8.ToArray())]),
        "trailing space" => Zip([.. BehaviourPack(), ("notes /x.json", "{}"u8.ToArray())]),
        "entries over four packs" => Zip([.. Enumerable.Range(0, 4).Select(i => ($"p{i}.mcpack", Zip([.. Pack(Manifest($"P{i}", $"0b9c1f3e-7a1d-4c1e-9d55-2f7b8e6a1c1{i}")), .. Enumerable.Range(0, 30).Select(n => ($"items/{n}.json", "{}"u8.ToArray()))])))]),
        "long version" => Zip(Pack(Manifest("BP", BehaviourUuid, "[" + string.Join(", ", Enumerable.Repeat("1", 50_000)) + "]"))),
        "version of four numbers" => Zip(Pack(Manifest("BP", BehaviourUuid, "[1, 0, 0, 0]"))),
        "version too large" => Zip(Pack(Manifest("BP", BehaviourUuid, "[1, 0, 10000000000]"))),
        "long name" => Zip(Pack(Manifest(new string('n', 300), BehaviourUuid))),
        "long description" => Zip(Pack(Manifest("BP", BehaviourUuid).Replace("\"name\"", $"\"description\": \"{new string('d', 5000)}\", \"name\"", StringComparison.Ordinal))),
        "wrapper with a folder without manifest" => Zip([.. BehaviourPack().Select(f => ("Wrapper/BP/" + f.Name, f.Data)), ("Wrapper/docs/readme.txt", "read me"u8.ToArray())]),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>Limits that keep the "over the total" and "entries over four packs" cases small: 2 MiB and 100 entries in all.</summary>
    public static AddonLimits SmallLimits { get; } = new() { MaxTotalBytes = 2 << 20, MaxEntries = 100 };

    /// <summary>The limits a case is read under.</summary>
    public static AddonLimits? LimitsFor(string fixture) => fixture is "over the total" or "entries over four packs" ? SmallLimits : null;

    /// <summary>
    /// Whatever folder or nested pack the files lie in, the same packs must come out, with paths
    /// relative to the pack's own root.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void ReadsEveryLayoutOfPacks(string layout)
    {
        // These lists serve both as input and as expected output; the checks below rely on the
        // manifest being the first item.
        var bp = BehaviourPack();
        var rp = ResourcePack();
        // The readme and licence files lie beside the packs and not inside them, so they must be
        // passed over without a refusal and without turning up in a pack.
        var addon = layout switch
        {
            "packs" => Addon(),
            // Folder entries too, as most zip tools write them: they are no files.
            "folders" => Zip([("Test BP/", []), ("Test BP/items/", []), .. bp.Select(f => ("Test BP/" + f.Name, f.Data)), ("Test RP/", []), .. rp.Select(f => ("Test RP/" + f.Name, f.Data)), ("readme.txt", "not a pack file"u8.ToArray())]),
            "wrapper" => Zip([("Satchel/", []), .. bp.Select(f => ("Satchel/Test BP/" + f.Name, f.Data)), .. rp.Select(f => ("Satchel/Test RP/" + f.Name, f.Data)), ("Satchel/readme.txt", "not a pack file"u8.ToArray()), ("LICENSE", "mine"u8.ToArray())]),
            _ => Zip(bp),
        };

        var packs = AddonReader.Read(addon, "test.mcaddon");

        // "single" carries the behaviour pack alone, the other layouts a resource pack as well.
        var expected = layout == "single" ? 1 : 2;
        Assert.Equal(expected, packs.Count);
        var behaviour = packs.Single(p => p.Kind == PackKind.Behaviour);
        Assert.Equal(("Test Addon BP", Guid.Parse(BehaviourUuid), "1.0.0"), (behaviour.Name, behaviour.Manifest.Uuid, behaviour.Manifest.Version));
        // Comparing the whole list shows that the folder prefix is gone and that no folder entry
        // or stray readme was taken for a file. Sorting keeps the check free of the order in the
        // archive.
        Assert.Equal(["items/thing.json", "manifest.json"], behaviour.Files.Select(f => f.Path).Order(StringComparer.Ordinal));
        Assert.Equal(bp[0].Data, behaviour.Files.Single(f => f.Path == "manifest.json").Data);
        if (expected == 2)
        {
            var resources = packs.Single(p => p.Kind == PackKind.Resources);
            Assert.Equal((Guid.Parse(ResourceUuid), "1.0.0"), (resources.Manifest.Uuid, resources.Manifest.Version));
        }
    }

    /// <summary>
    /// A version may be an array of numbers, which is joined with dots, or a string, which is kept
    /// with its suffix. The second row carries its own quotes because the text goes into the
    /// manifest as JSON.
    /// </summary>
    [Theory]
    [InlineData("[2, 10, 3]", "2.10.3")]
    [InlineData("\"1.2.0-beta\"", "1.2.0-beta")]
    public void ReadsBothFormsOfVersion(string version, string expected) =>
        Assert.Equal(expected, AddonReader.Read(Zip(BehaviourPack(version)), "x.mcpack").Single().Manifest.Version);

    [Fact]
    public void ReadsManifestsWithCommentsAndAByteOrderMark()
    {
        // Strict JSON allows neither comment, and a byte order mark comes before the first token.
        // The block comment gets in only while Manifest writes a "modules" key in just this form,
        // since Replace changes nothing when it finds no match. The module type "script" must also
        // count as a behaviour pack.
        var manifest = "\uFEFF// made by hand\n" + Manifest("Hand made", BehaviourUuid, type: "script").Replace("\"modules\"", "/* x */ \"modules\"", StringComparison.Ordinal);
        var pack = AddonReader.Read(Zip(Pack(manifest)), "x.mcpack").Single();
        Assert.Equal(("Hand made", PackKind.Behaviour), (pack.Name, pack.Kind));
    }

    [Fact]
    public void AnEntryNamedTwiceIsKeptOnceAsItsLastCopy()
    {
        // The pack already holds items/thing.json, so the appended entry is the second of that
        // name. Assert.Single fails if both copies survive, and the bytes tell which one was kept.
        var pack = AddonReader.Read(Zip([.. BehaviourPack(), ("items/thing.json", "{\"second\": 2}"u8.ToArray())]), "twice.mcpack").Single();
        Assert.Equal("{\"second\": 2}"u8.ToArray(), Assert.Single(pack.Files, f => f.Path == "items/thing.json").Data);
    }

    /// <summary>
    /// Each case must fail with AddonRefusedException and not with an exception of the zip or JSON
    /// code, and its message must hold the words listed for it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void RefusesWithAClearReason(string fixture, string reason)
    {
        var error = Assert.Throws<AddonRefusedException>(() => AddonReader.Read(Hostile(fixture), "hostile.mcaddon", LimitsFor(fixture)));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The pattern ties the start of the message to one of two openings, damaged or too large; the
    /// reason may then stand anywhere in it.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedAddons.Rows), MemberType = typeof(DamagedAddons))]
    public void DataThatIsNotWhatItsHeadersSayIsRefusedAsDamage(string damage, string reason)
    {
        var error = Assert.Throws<AddonRefusedException>(() => AddonReader.Read(DamagedAddons.Build(damage), "damaged.mcpack"));
        Assert.Matches("^the addon is (damaged|too large): ", error.Message);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The control for the damage cases: the same hand-written zip format with sound data must be
    /// read, or those refusals could come from the way the zip is written.
    /// </summary>
    [Fact]
    public void TheHandWrittenZipReadsWhenNothingIsDamaged() =>
        Assert.Equal("Test Addon BP", AddonReader.Read(DamagedAddons.Raw([new("manifest.json", BehaviourPack()[0].Data), new("items/thing.json", BehaviourPack()[1].Data)]), "raw.mcpack").Single().Name);

    [Fact]
    public void NestedPacksAreCountedOnceByWhatWouldBeWritten()
    {
        // 1.5 MiB of files, stored, in a nested pack: their own bytes and the pack's would be 3 MiB.
        var pack = Zip([.. BehaviourPack(), ("noise.bin", Noise(3 << 19))]);
        // The noise is 3 << 19 = 1,572,864 bytes, under the limit of 2 << 20 = 2,097,152. Counting
        // the nested pack's own bytes too would about double it and refuse the addon.
        var packs = AddonReader.Read(Zip(("test_bp.mcpack", pack)), "big.mcaddon", SmallLimits);
        Assert.Equal(3 << 19, packs.Single().Files.Single(f => f.Path == "noise.bin").Data.Length);
    }

    /// <summary>
    /// A high compression ratio alone is no reason to refuse: 12 MiB of zeros pass here, while the
    /// "bomb" case with 24 MiB of the same is refused.
    /// </summary>
    [Fact]
    public void ASmallAddonThatCompressesVeryWellIsReadUpTo16MiB()
    {
        var packs = AddonReader.Read(Zip(("test_bp.mcpack", Zip([.. BehaviourPack(), ("blank.json", new byte[12 << 20])]))), "plain.mcaddon");
        Assert.Equal(12 << 20, packs.Single().Files.Single(f => f.Path == "blank.json").Data.Length);
    }

    /// <summary>
    /// The inner manifest is valid and has a uuid and type of its own, so a reader that took each
    /// manifest.json for a pack would return two and Single would throw.
    /// </summary>
    [Fact]
    public void AManifestInsideAPacksFolderIsAFileOfThatPackNotAPackOfItsOwn()
    {
        var addon = Zip([.. BehaviourPack().Select(f => ("BP/" + f.Name, f.Data)), ("BP/samples/manifest.json", Encoding.UTF8.GetBytes(Manifest("Sample", ResourceUuid, type: "resources")))]);
        var pack = AddonReader.Read(addon, "nested.mcaddon").Single();
        Assert.Equal(["items/thing.json", "manifest.json", "samples/manifest.json"], pack.Files.Select(f => f.Path).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("1.0.0", "1.0.0", 0)]
    [InlineData("2.5.0", "1.0.0", 1)]
    [InlineData("1.10.0", "1.9.0", 1)]
    [InlineData("1.2.0-beta", "1.2.0", -1)]
    [InlineData("1.2.0-alpha", "1.2.0-beta", -1)]
    [InlineData("10.0.0.1", "9.0.0", 1)]
    [InlineData("1.0.0.0", "1.0.0", 0)]
    public void VersionsAreOrderedByTheirNumbers(string a, string b, int order)
    {
        // Math.Sign is taken because the size of the result is not part of the rule. The swapped
        // call must give the opposite sign, which a sort depends on.
        Assert.Equal(order, Math.Sign(PackManifest.CompareVersions(a, b)));
        Assert.Equal(-order, Math.Sign(PackManifest.CompareVersions(b, a)));
    }

    /// <summary>
    /// The fixed seed gives the same bytes on each run. Random bytes hardly deflate, so a zip of
    /// them stays about as large as the data and does not trip the ratio rule.
    /// </summary>
    private static byte[] Noise(int length)
    {
        var data = new byte[length];
        new Random(5).NextBytes(data);
        return data;
    }
}
