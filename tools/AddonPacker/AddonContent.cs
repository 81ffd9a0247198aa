/*
 * Builds the addon in memory from the constants and the items table. Packs makes a file list for
 * each pack, Pack zips each list and then zips the results together, and Build joins the two
 * steps. The packs refer to each other by name: the behaviour pack writes the texture name, the
 * name key and the resource pack's uuid, and the resource pack must supply the same values.
 * ItemInfo and the constants hold them once, so both sides stay in step.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace AddonPacker;

/// <summary>
/// The Courier Satchel addon: a behaviour pack and a resource pack with two items (a satchel and a
/// sealed letter) and their crafting recipes, packed as a .mcaddon. The uuids were generated once
/// and stay fixed so that every build gives the same file and Minecraft sees it as the same addon.
/// </summary>
public static class AddonContent
{
    public const string FileName = "courier_satchel.mcaddon";
    /// <summary>
    /// The .mcpack extension is what AddonChecker looks for inside the addon.
    /// </summary>
    public const string BehaviourPackFile = "courier_satchel_bp.mcpack";
    public const string ResourcePackFile = "courier_satchel_rp.mcpack";

    public const string BehaviourHeaderUuid = "59453836-c34b-4067-81b2-252f129aaaa3";
    public const string BehaviourModuleUuid = "67c650e4-96d8-440c-8c8e-064c9991daac";
    /// <summary>
    /// Used twice, in the resource pack's own header and in the behaviour pack's dependency. The
    /// four uuids must differ from each other, or AddonChecker reports a duplicate.
    /// </summary>
    public const string ResourceHeaderUuid = "baa88be2-0ad0-4f60-bb62-0b05df6c2d0f";
    public const string ResourceModuleUuid = "14332e23-36be-4a42-a26a-c9498e9c9fc6";

    /// <summary>
    /// The fixed newline keeps the bytes the same on each operating system.
    /// </summary>
    private static readonly JsonSerializerOptions jsonOptions = new() { WriteIndented = true, NewLine = "\n" };

    /// <summary>
    /// Goes into both headers, both modules and the dependency, so a change here keeps the
    /// dependency equal to the resource pack's version.
    /// </summary>
    private static readonly int[] version = [1, 0, 0];
    /// <summary>
    /// The \"1.20.50\" format_version texts of items and recipes are separate literals and do not
    /// follow this array.
    /// </summary>
    private static readonly int[] minEngineVersion = [1, 20, 50];

    /// <summary>
    /// A new row yields an item definition, an atlas entry, a texture and its names in both
    /// languages. Recipes are written by hand in BehaviourPack and need their own addition.
    /// </summary>
    private static readonly ItemInfo[] items =
    [
        new("satchel", "Courier Satchel", "Сумка курьера", 1, ItemSprites.Satchel),
        new("letter", "Sealed Letter", "Запечатанное письмо", 16, ItemSprites.Letter),
    ];

    /// <summary>The finished .mcaddon.</summary>
    public static byte[] Build() => Pack(Packs());

    /// <summary>The two packs as lists of files, before zipping; tests change them to make broken addons.</summary>
    public static List<PackFiles> Packs() => [BehaviourPack(), ResourcePack()];

    /// <summary>Zips each pack into a .mcpack and the packs into one .mcaddon.</summary>
    public static byte[] Pack(IEnumerable<PackFiles> packs)
    {
        ArgumentNullException.ThrowIfNull(packs);
        var addon = new ZipWriter();
        foreach (var pack in packs)
        {
            // Each pack needs its own writer; its finished bytes then become a single entry of the
            // outer zip.
            var zip = new ZipWriter();
            foreach (var (name, data) in pack.Files)
            {
                zip.Add(name, data);
            }

            addon.Add(pack.FileName, zip.ToArray());
        }

        return addon.ToArray();
    }

    public static string ToJson(JsonNode node) => node.ToJsonString(jsonOptions) + "\n";

    private static PackFiles BehaviourPack()
    {
        var pack = new PackFiles(BehaviourPackFile);
        var manifest = Manifest(
            "Courier Satchel (behaviour)",
            "A leather satchel and sealed letters for every courier. Made by AddonCourier.",
            BehaviourHeaderUuid, "data", BehaviourModuleUuid);
        // Ties the behaviour pack to the resource pack by header uuid and version, the two values
        // CheckDependency compares.
        manifest["dependencies"] = new JsonArray(new JsonObject
        {
            ["uuid"] = ResourceHeaderUuid,
            ["version"] = Version(version),
        });
        pack.Add("manifest.json", ToJson(manifest));
        pack.Add("pack_icon.png", PngWriter.Encode(ItemSprites.PackIcon(Rgba.Hex("#4e8a3a"))));

        foreach (var item in items)
        {
            // The icon holds an atlas key such as courier_satchel, not a file path, and the
            // display name holds a language key. Both are resolved through files that ResourcePack
            // writes.
            var definition = new JsonObject
            {
                ["format_version"] = "1.20.50",
                ["minecraft:item"] = new JsonObject
                {
                    ["description"] = new JsonObject
                    {
                        ["identifier"] = item.Identifier,
                        ["menu_category"] = new JsonObject { ["category"] = "equipment" },
                    },
                    ["components"] = new JsonObject
                    {
                        ["minecraft:icon"] = new JsonObject { ["texture"] = item.TextureName },
                        ["minecraft:display_name"] = new JsonObject { ["value"] = item.NameKey },
                        ["minecraft:max_stack_size"] = item.MaxStack,
                    },
                },
            };
            pack.Add($"items/{item.Name}.json", ToJson(definition));
        }

        // Each letter of the pattern stands for an entry in key and a space is an empty slot, so a
        // satchel takes two string, five leather and one gold nugget.
        pack.Add("recipes/satchel.json", ToJson(new JsonObject
        {
            ["format_version"] = "1.20.50",
            ["minecraft:recipe_shaped"] = new JsonObject
            {
                ["description"] = new JsonObject { ["identifier"] = "courier:satchel_recipe" },
                ["tags"] = new JsonArray("crafting_table"),
                ["pattern"] = new JsonArray("S S", "LGL", "LLL"),
                ["key"] = new JsonObject
                {
                    ["S"] = new JsonObject { ["item"] = "minecraft:string" },
                    ["L"] = new JsonObject { ["item"] = "minecraft:leather" },
                    ["G"] = new JsonObject { ["item"] = "minecraft:gold_nugget" },
                },
                ["unlock"] = new JsonObject { ["context"] = "AlwaysUnlocked" },
                ["result"] = new JsonObject { ["item"] = "courier:satchel" },
            },
        }));
        // One paper and one honeycomb, in any arrangement, give four letters. The result is a
        // literal that must equal the item's Identifier, which CheckRecipes verifies.
        pack.Add("recipes/letter.json", ToJson(new JsonObject
        {
            ["format_version"] = "1.20.50",
            ["minecraft:recipe_shapeless"] = new JsonObject
            {
                ["description"] = new JsonObject { ["identifier"] = "courier:letter_recipe" },
                ["tags"] = new JsonArray("crafting_table"),
                ["ingredients"] = new JsonArray(
                    new JsonObject { ["item"] = "minecraft:paper" },
                    new JsonObject { ["item"] = "minecraft:honeycomb" }),
                ["unlock"] = new JsonObject { ["context"] = "AlwaysUnlocked" },
                ["result"] = new JsonObject { ["item"] = "courier:letter", ["count"] = 4 },
            },
        }));
        return pack;
    }

    private static PackFiles ResourcePack()
    {
        var pack = new PackFiles(ResourcePackFile);
        pack.Add("manifest.json", ToJson(Manifest(
            "Courier Satchel (resources)",
            "Textures and names of the Courier Satchel items. Made by AddonCourier.",
            ResourceHeaderUuid, "resources", ResourceModuleUuid)));
        pack.Add("pack_icon.png", PngWriter.Encode(ItemSprites.PackIcon(Rgba.Hex("#3a6a9a"))));

        var textureData = new JsonObject();
        foreach (var item in items)
        {
            // The path is written without .png, while the loop below stores the picture at the
            // same path with it.
            textureData[item.TextureName] = new JsonObject { ["textures"] = $"textures/items/{item.Name}" };
        }

        pack.Add("textures/item_texture.json", ToJson(new JsonObject
        {
            ["resource_pack_name"] = "courier_satchel",
            ["texture_name"] = "atlas.items",
            ["texture_data"] = textureData,
        }));
        foreach (var item in items)
        {
            pack.Add($"textures/items/{item.Name}.png", PngWriter.Encode(item.Art.ToCanvas()));
        }

        // Each language listed here needs a .lang file of the same name below; CheckLanguages
        // reports one that is missing.
        pack.Add("texts/languages.json", ToJson(new JsonArray("en_US", "ru_RU")));
        pack.Add("texts/en_US.lang", Lang(
            ("pack.name", "Courier Satchel"),
            ("pack.description", "A leather satchel and sealed letters for every courier."),
            items.Select(i => (i.NameKey, i.English))));
        pack.Add("texts/ru_RU.lang", Lang(
            ("pack.name", "Сумка курьера"),
            ("pack.description", "Кожаная сумка и запечатанные письма для каждого курьера."),
            items.Select(i => (i.NameKey, i.Russian))));
        return pack;
    }

    /// <summary>
    /// Shared by both packs, which differ in texts, uuids and the module type: \"data\" marks the
    /// behaviour pack, \"resources\" the resource pack.
    /// </summary>
    private static JsonObject Manifest(string name, string description, string headerUuid, string moduleType, string moduleUuid) => new()
    {
        ["format_version"] = 2,
        ["header"] = new JsonObject
        {
            ["name"] = name,
            ["description"] = description,
            ["uuid"] = headerUuid,
            ["version"] = Version(version),
            ["min_engine_version"] = Version(minEngineVersion),
        },
        ["modules"] = new JsonArray(new JsonObject
        {
            ["type"] = moduleType,
            ["uuid"] = moduleUuid,
            ["version"] = Version(version),
        }),
    };

    /// <summary>
    /// Builds a new array on each call because a JsonNode can have only one parent; a shared
    /// instance would throw when added a second time.
    /// </summary>
    private static JsonArray Version(int[] parts) => new(parts.Select(p => (JsonNode)p).ToArray());

    /// <summary>
    /// Writes one key=text line per entry, the pack's name and description first. Nothing is
    /// escaped, so a text must not contain a line break.
    /// </summary>
    private static string Lang((string Key, string Text) name, (string Key, string Text) description, IEnumerable<(string Key, string Text)> rest)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in new[] { name, description }.Concat(rest))
        {
            text.Append(key).Append('=').Append(value).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>
    /// Name is the root of the derived names: satchel gives courier:satchel, courier_satchel and
    /// item.courier:satchel.name, as well as the file names in both packs. Renaming an item
    /// therefore also calls for a change to the recipe's result.
    /// </summary>
    private sealed record ItemInfo(string Name, string English, string Russian, int MaxStack, Sprite Art)
    {
        public string Identifier => $"courier:{Name}";

        public string TextureName => $"courier_{Name}";

        public string NameKey => $"item.courier:{Name}.name";
    }
}
