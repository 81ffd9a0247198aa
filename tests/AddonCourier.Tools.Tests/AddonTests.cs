/*
 * Checks the addon packer from both ends: what AddonContent builds must satisfy AddonChecker, and
 * a single deliberate fault must bring the matching message. Most faults are made in memory: Packs
 * gives the editable packs, a test changes one, Pack zips them and Check returns a list of errors,
 * empty when nothing is wrong. The command line is tested through Program.Run, with writers in
 * place of the console. Throughout, index 0 is the behaviour pack and index 1 the resource pack.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using AddonCourier.TestSupport;
using AddonPacker;

namespace AddonCourier.Tools.Tests;

public class AddonTests
{
    [Fact]
    public void GeneratedAddonPassesTheCheck()
    {
        Assert.Empty(AddonChecker.Check(AddonContent.Build()));
    }

    [Fact]
    public void CommittedAddonPassesTheCheckCommand()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = AddonPacker.Program.Run(["--check", Repo.Asset($"addons/{AddonContent.FileName}")], output, error);
        // Compared before the exit code, so that a failing run shows the checker's messages and
        // not just a wrong number.
        Assert.Equal("", error.ToString());
        Assert.Equal(0, code);
        Assert.EndsWith(": ok", output.ToString().Trim(), StringComparison.Ordinal);
    }

    [Fact]
    public void CheckCommandFailsWithTheProblemOnABrokenAddon()
    {
        var packs = AddonContent.Packs();
        packs[1].Remove("manifest.json");
        using var temp = new TempFolder();
        var file = temp.Combine("broken.mcaddon");
        File.WriteAllBytes(file, AddonContent.Pack(packs));
        using var error = new StringWriter();
        var code = AddonPacker.Program.Run(["--check", file], TextWriter.Null, error);
        // A problem gives exit code 1 and a line on the error writer, the checker's message after
        // "error: ". The standard output is not looked at here.
        Assert.Equal(1, code);
        Assert.Contains("error: courier_satchel_rp.mcpack: missing manifest.json", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value names a case of the switch below and the second is the start of the message
    /// it must cause. The messages hold uuids, versions and item names written out, so changing
    /// those in AddonContent means changing them here too.
    /// </summary>
    [Theory]
    [InlineData("no manifest", "courier_satchel_rp.mcpack: missing manifest.json")]
    [InlineData("manifest not json", "courier_satchel_bp.mcpack: manifest.json does not parse")]
    [InlineData("duplicate uuid", "duplicate uuid 67c650e4-96d8-440c-8c8e-064c9991daac: courier_satchel_bp.mcpack module 0 and courier_satchel_rp.mcpack module 0")]
    [InlineData("dependency version", "the behaviour pack depends on the resource pack at version 1.0.1, but the resource pack is version 1.0.0")]
    [InlineData("dependency uuid", "the behaviour pack does not depend on the resource pack (uuid baa88be2-0ad0-4f60-bb62-0b05df6c2d0f)")]
    [InlineData("no icon", "courier_satchel_bp.mcpack: missing pack_icon.png")]
    [InlineData("bad uuid", "courier_satchel_rp.mcpack: header: \"not-a-uuid\" is not a uuid")]
    [InlineData("texture missing", "item courier:satchel: texture textures/items/satchel.png is missing from the resource pack")]
    [InlineData("icon not mapped", "item courier:letter: icon \"courier_letter\" is not in textures/item_texture.json")]
    [InlineData("lang key missing", "item courier:satchel: texts/ru_RU.lang has no text for \"item.courier:satchel.name\"")]
    [InlineData("recipe result unknown", "recipes/letter.json: the result courier:parcel is not an item of the behaviour pack")]
    [InlineData("no behaviour pack", "the addon has no behaviour pack (a module of type \"data\")")]
    public void BrokenAddonIsRejectedWithTheRightMessage(string fault, string expected)
    {
        var packs = AddonContent.Packs();
        var bp = packs[0];
        var rp = packs[1];
        switch (fault)
        {
            case "no manifest":
                rp.Remove("manifest.json");
                break;
            case "manifest not json":
                // The first 40 characters leave the JSON object unclosed, so the parser has to
                // fail while the file is still present.
                bp.Replace("manifest.json", bp.Text("manifest.json")[..40]);
                break;
            case "duplicate uuid":
                // The resource pack's module takes the behaviour module's uuid, so the message has
                // to name both places where it occurs.
                EditJson(rp, "manifest.json", m => m["modules"]![0]!["uuid"] = AddonContent.BehaviourModuleUuid);
                break;
            case "dependency version":
                EditJson(bp, "manifest.json", m => m["dependencies"]![0]!["version"] = new JsonArray(1, 0, 1));
                break;
            case "dependency uuid":
                // A well-formed uuid that belongs to neither pack, so the fault is the missing
                // link and not the uuid's form.
                EditJson(bp, "manifest.json", m => m["dependencies"]![0]!["uuid"] = "00000000-0000-4000-8000-000000000001");
                break;
            case "no icon":
                bp.Remove("pack_icon.png");
                break;
            case "bad uuid":
                EditJson(rp, "manifest.json", m => m["header"]!["uuid"] = "not-a-uuid");
                break;
            case "texture missing":
                rp.Remove("textures/items/satchel.png");
                break;
            case "icon not mapped":
                EditJson(rp, "textures/item_texture.json", t => t["texture_data"]!.AsObject().Remove("courier_letter"));
                break;
            case "lang key missing":
                // Takes the satchel's lines out of the Russian texts only, which is why the
                // expected message names ru_RU.lang.
                rp.Replace("texts/ru_RU.lang", string.Join('\n', rp.Text("texts/ru_RU.lang").Split('\n').Where(l => !l.StartsWith("item.courier:satchel", StringComparison.Ordinal))));
                break;
            case "recipe result unknown":
                EditJson(bp, "recipes/letter.json", r => r["minecraft:recipe_shapeless"]!["result"]!["item"] = "courier:parcel");
                break;
            case "no behaviour pack":
                // With its module retyped, the first pack no longer counts as a behaviour pack,
                // though its files are all still there.
                EditJson(bp, "manifest.json", m => m["modules"]![0]!["type"] = "resources");
                break;
            default:
                // A name without a case must fail loudly; otherwise an unbroken addon would be
                // checked.
                throw new ArgumentOutOfRangeException(nameof(fault));
        }

        var errors = AddonChecker.Check(AddonContent.Pack(packs));
        // One fault may cause several errors, so the expected one only has to be among them, and a
        // message may go on after the expected text.
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void SomethingThatIsNotAZipIsRejected()
    {
        var errors = AddonChecker.Check("not a zip at all"u8.ToArray());
        // Exactly one error: without a readable archive no pack can be checked any further.
        Assert.StartsWith("the addon is not a readable zip archive", Assert.Single(errors), StringComparison.Ordinal);
    }

    [Fact]
    public void PacksAreZipsOfManifestIconAndContentWithTheFixedTimestamp()
    {
        using var addon = new ZipArchive(new MemoryStream(AddonContent.Build()));
        Assert.Equal([AddonContent.BehaviourPackFile, AddonContent.ResourcePackFile], addon.Entries.Select(e => e.FullName));
        foreach (var entry in addon.Entries)
        {
            // A zip entry stores clock time without a zone. DateTime drops the offset added on
            // reading, so the comparison holds in any time zone.
            Assert.Equal(new DateTime(2026, 1, 1), entry.LastWriteTime.DateTime);
            // Each entry of the addon is a zip itself and is opened straight from the outer one.
            using var pack = new ZipArchive(entry.Open());
            Assert.Contains(pack.Entries, e => e.FullName == "manifest.json");
            Assert.Contains(pack.Entries, e => e.FullName == "pack_icon.png");
        }

        var rp = AddonContent.Packs()[1];
        // The whole text is compared, so indentation, line feeds and the final line break are all
        // part of the expected output.
        Assert.Equal("[\n  \"en_US\",\n  \"ru_RU\"\n]\n", rp.Text("texts/languages.json"));
        Assert.Contains("item.courier:satchel.name=Сумка курьера\n", rp.Text("texts/ru_RU.lang"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Parses one JSON file of the pack, lets edit change the tree in place and writes it back. The
    /// result is still valid JSON, so the checker meets only the intended fault and not a parse
    /// error.
    /// </summary>
    private static void EditJson(PackFiles pack, string name, Action<JsonNode> edit)
    {
        var node = JsonNode.Parse(pack.Text(name))!;
        edit(node);
        pack.Replace(name, AddonContent.ToJson(node));
    }
}
