/*
 * Unpacks an addon in memory and gathers its problems as messages instead of stopping at the
 * first. Check opens the outer zip, turns its .mcpack entries into Pack objects through ReadZip
 * and ReadPack, then compares the packs with each other: uuids, dependency, items, recipes and
 * languages. One error list is handed down through the helpers; a reader that can't produce a
 * value appends a message and returns null, and the caller then skips whatever depends on that
 * value.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace AddonPacker;

/// <summary>
/// Opens a .mcaddon and checks what Minecraft needs to import it: one behaviour pack and one
/// resource pack, each a zip with a readable manifest and a pack icon; distinct uuids; the
/// behaviour pack depending on the resource pack; every item's icon texture present.
/// </summary>
public static class AddonChecker
{
    /// <summary>
    /// IsPng compares only these leading bytes; the rest of the picture is not decoded.
    /// </summary>
    private static readonly byte[] pngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Returns the problems found, empty when the addon is sound.</summary>
    public static List<string> Check(byte[] addon)
    {
        // A null argument is a caller's mistake and throws, while a damaged archive is reported in
        // the returned list.
        ArgumentNullException.ThrowIfNull(addon);
        var errors = new List<string>();
        var outer = ReadZip(addon, "the addon", errors);
        if (outer is null)
        {
            return errors;
        }

        var packs = new List<Pack>();
        // The extension is matched without regard to case, here and in the test below, so both
        // agree on what counts as a pack.
        foreach (var (name, data) in outer.Where(e => e.Key.EndsWith(".mcpack", StringComparison.OrdinalIgnoreCase)))
        {
            var files = ReadZip(data, name, errors);
            if (files is not null)
            {
                var pack = ReadPack(name, files, errors);
                if (pack is not null)
                {
                    packs.Add(pack);
                }
            }
        }

        // Looks at the entry names rather than at packs, because a .mcpack that failed to read has
        // already been reported. An addon without any gives three messages: this one and one for
        // each pack kind that Single can't find.
        if (!outer.Keys.Any(k => k.EndsWith(".mcpack", StringComparison.OrdinalIgnoreCase)))
        {
            errors.Add("the addon holds no .mcpack");
        }

        CheckUuids(packs, errors);
        var behaviour = Single(packs, "data", "behaviour pack", errors);
        var resources = Single(packs, "resources", "resource pack", errors);
        // These checks compare one pack with the other, so they need both. The language check
        // below needs only the resource pack and therefore stands outside.
        if (behaviour is not null && resources is not null)
        {
            CheckDependency(behaviour, resources, errors);
            CheckItems(behaviour, resources, errors);
            CheckRecipes(behaviour, errors);
        }

        if (resources is not null)
        {
            CheckLanguages(resources, errors);
        }

        return errors;
    }

    /// <summary>
    /// Reads the entries fully into memory, keyed by their full path with case kept. Invalid
    /// archive data anywhere discards the whole result: the caller gets null and one message, even
    /// if earlier entries were read.
    /// </summary>
    private static Dictionary<string, byte[]>? ReadZip(byte[] data, string what, List<string> errors)
    {
        try
        {
            using var archive = new ZipArchive(new MemoryStream(data), ZipArchiveMode.Read);
            var result = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var entry in archive.Entries)
            {
                // A name ending in a slash is a folder entry and has no content to check.
                if (entry.FullName.EndsWith('/'))
                {
                    continue;
                }

                using var s = entry.Open();
                using var copy = new MemoryStream();
                s.CopyTo(copy);
                // When two entries share a name, the later one replaces the earlier.
                result[entry.FullName] = copy.ToArray();
            }

            return result;
        }
        catch (InvalidDataException ex)
        {
            errors.Add($"{what} is not a readable zip archive: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Turns a pack's files into a Pack, reporting manifest and icon problems on the way. Without a
    /// manifest that parses to a JSON object there is nothing to read, so those cases return null
    /// at once; later problems are collected together.
    /// </summary>
    private static Pack? ReadPack(string name, Dictionary<string, byte[]> files, List<string> errors)
    {
        if (!files.TryGetValue("manifest.json", out var manifestBytes))
        {
            errors.Add($"{name}: missing manifest.json");
            return null;
        }

        JsonElement manifest;
        try
        {
            using var doc = JsonDocument.Parse(manifestBytes);
            // The clone is needed because the element is read after doc has been disposed.
            manifest = doc.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            errors.Add($"{name}: manifest.json does not parse: {ex.Message}");
            return null;
        }

        // Remembered so that the end of the method can tell this pack's errors from those of packs
        // read earlier.
        var before = errors.Count;
        if (manifest.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{name}: manifest.json is not a JSON object");
            return null;
        }

        // The kind is tested before GetInt32, which throws on anything but a number; a quoted
        // \"2\" is thus reported as a wrong format_version.
        if (!manifest.TryGetProperty("format_version", out var format) || format.ValueKind != JsonValueKind.Number || format.GetInt32() != 2)
        {
            errors.Add($"{name}: manifest format_version must be 2");
        }

        var pack = new Pack(name, files);
        if (!manifest.TryGetProperty("header", out var header) || header.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{name}: manifest has no header");
        }
        else
        {
            // The results of these two calls are dropped; they are made for the message they add
            // when the text is missing or empty.
            RequireText(header, "name", $"{name}: header", errors);
            RequireText(header, "description", $"{name}: header", errors);
            pack.HeaderUuid = ReadUuid(header, $"{name}: header", errors);
            pack.Version = ReadVersion(header, "version", $"{name}: header", errors);
            // Checked for its form only. The pack's own version above is kept, because
            // CheckDependency compares it.
            ReadVersion(header, "min_engine_version", $"{name}: header", errors);
            if (pack.HeaderUuid is not null)
            {
                pack.Uuids.Add(($"{name} header", pack.HeaderUuid));
            }
        }

        if (!manifest.TryGetProperty("modules", out var modules) || modules.ValueKind != JsonValueKind.Array || modules.GetArrayLength() == 0)
        {
            errors.Add($"{name}: manifest has no modules");
        }
        else
        {
            var i = 0;
            foreach (var module in modules.EnumerateArray())
            {
                // Modules are numbered from zero in messages, and a faulty module does not stop
                // the others from being read.
                var where = $"{name}: module {i}";
                if (RequireText(module, "type", where, errors) is { } type)
                {
                    pack.ModuleTypes.Add(type);
                }

                if (ReadUuid(module, where, errors) is { } uuid)
                {
                    pack.Uuids.Add(($"{name} module {i}", uuid));
                }

                ReadVersion(module, "version", where, errors);
                i++;
            }
        }

        // Dependencies are optional at this point, and entries without a uuid string are passed
        // over silently. CheckDependency decides later whether the one that matters is there.
        if (manifest.TryGetProperty("dependencies", out var dependencies) && dependencies.ValueKind == JsonValueKind.Array)
        {
            foreach (var dependency in dependencies.EnumerateArray())
            {
                if (dependency.ValueKind == JsonValueKind.Object && dependency.TryGetProperty("uuid", out var u) && u.ValueKind == JsonValueKind.String)
                {
                    // A version that is absent or not three whole numbers becomes null, which
                    // CheckDependency prints as \"(none)\".
                    var v = dependency.TryGetProperty("version", out var ve) ? VersionText(ve) : null;
                    // Lower case matches the form ReadUuid returns, so the two can be compared as
                    // plain strings.
                    pack.Dependencies.Add((u.GetString()!.ToLowerInvariant(), v));
                }
            }
        }

        if (!files.TryGetValue("pack_icon.png", out var icon))
        {
            errors.Add($"{name}: missing pack_icon.png");
        }
        else if (!IsPng(icon))
        {
            errors.Add($"{name}: pack_icon.png is not a PNG picture");
        }

        // A pack with faults is still returned if its header uuid was read, so that the checks
        // between packs can go on. A missing pack icon, for example, adds an error but keeps the
        // pack, while a bad header uuid has added its own error and gives null.
        return errors.Count == before || pack.HeaderUuid is not null ? pack : null;
    }

    /// <summary>
    /// Header and module uuids of all packs share one namespace here. Each repeat is reported
    /// against the first holder, so a uuid used three times gives two messages.
    /// </summary>
    private static void CheckUuids(List<Pack> packs, List<string> errors)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (where, uuid) in packs.SelectMany(p => p.Uuids))
        {
            if (seen.TryGetValue(uuid, out var first))
            {
                errors.Add($"duplicate uuid {uuid}: {first} and {where}");
            }
            else
            {
                seen[uuid] = where;
            }
        }
    }

    /// <summary>
    /// Finds the pack by the module type in its manifest, not by its file name. With several
    /// candidates it reports them and returns the first, so the remaining checks still have a pack
    /// to work on.
    /// </summary>
    private static Pack? Single(List<Pack> packs, string moduleType, string what, List<string> errors)
    {
        var found = packs.Where(p => p.ModuleTypes.Contains(moduleType)).ToList();
        if (found.Count == 0)
        {
            errors.Add($"the addon has no {what} (a module of type \"{moduleType}\")");
            return null;
        }

        if (found.Count > 1)
        {
            errors.Add($"the addon has more than one {what}: {string.Join(", ", found.Select(p => p.Name))}");
        }

        return found[0];
    }

    private static void CheckDependency(Pack behaviour, Pack resources, List<string> errors)
    {
        if (resources.HeaderUuid is null)
        {
            return;
        }

        // Both sides are already in lower case. If the uuid is listed more than once, only the
        // first entry's version is compared.
        var match = behaviour.Dependencies.Where(d => d.Uuid == resources.HeaderUuid).ToList();
        if (match.Count == 0)
        {
            errors.Add($"the behaviour pack does not depend on the resource pack (uuid {resources.HeaderUuid})");
        }
        else if (match[0].Version != resources.Version)
        {
            errors.Add($"the behaviour pack depends on the resource pack at version {match[0].Version ?? "(none)"}, but the resource pack is version {resources.Version}");
        }
    }

    private static void CheckItems(Pack behaviour, Pack resources, List<string> errors)
    {
        // Sorted so that the messages come in the same order whatever the order of entries in the
        // zip.
        var itemFiles = behaviour.Files.Keys.Where(k => k.StartsWith("items/", StringComparison.Ordinal) && k.EndsWith(".json", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        if (itemFiles.Count == 0)
        {
            errors.Add("the behaviour pack defines no items");
            return;
        }

        // Stays null when the atlas can't be used; the texture check is then skipped for each
        // item, so a missing atlas gives one message and not one per item.
        JsonElement? textureData = null;
        if (!resources.Files.TryGetValue("textures/item_texture.json", out var atlas))
        {
            errors.Add("the resource pack has no textures/item_texture.json");
        }
        else if (Parse(atlas, "textures/item_texture.json", errors) is { } atlasJson && atlasJson.TryGetProperty("texture_data", out var data))
        {
            textureData = data;
        }

        // The key sets are built once, before the loop, since each item's display name is looked
        // up in each language file.
        var langs = resources.Files.Where(f => f.Key.StartsWith("texts/", StringComparison.Ordinal) && f.Key.EndsWith(".lang", StringComparison.Ordinal))
            .Order(Comparer<KeyValuePair<string, byte[]>>.Create((a, b) => string.CompareOrdinal(a.Key, b.Key)))
            .Select(f => (f.Key, Keys: LangKeys(f.Value))).ToList();

        foreach (var file in itemFiles)
        {
            if (Parse(behaviour.Files[file], file, errors) is not { } json)
            {
                continue;
            }

            // The identifier needs a namespace: \"courier:satchel\" passes, \"satchel\" does not.
            // Without an identifier the later messages could not name the item, so the file is
            // left here.
            if (!json.TryGetProperty("minecraft:item", out var item)
                || !item.TryGetProperty("description", out var description)
                || !description.TryGetProperty("identifier", out var idElement)
                || idElement.GetString() is not { } id || !id.Contains(':', StringComparison.Ordinal))
            {
                errors.Add($"{file}: no minecraft:item with a namespaced identifier");
                continue;
            }

            if (!item.TryGetProperty("components", out var components))
            {
                errors.Add($"item {id}: no components");
                continue;
            }

            // The icon may be written as a plain string or as an object with a texture property;
            // both give the key to look up in the atlas.
            var icon = components.TryGetProperty("minecraft:icon", out var iconElement)
                ? iconElement.ValueKind == JsonValueKind.String ? iconElement.GetString()
                : iconElement.TryGetProperty("texture", out var t) ? t.GetString() : null
                : null;
            if (icon is null)
            {
                errors.Add($"item {id}: no minecraft:icon");
            }
            else if (textureData is { } td)
            {
                // Follows the chain from icon key to atlas entry to file. Atlas paths carry no
                // extension, so \"textures/items/satchel\" is looked up as
                // \"textures/items/satchel.png\".
                if (!td.TryGetProperty(icon, out var entry) || !entry.TryGetProperty("textures", out var path) || path.ValueKind != JsonValueKind.String)
                {
                    errors.Add($"item {id}: icon \"{icon}\" is not in textures/item_texture.json");
                }
                else if (!resources.Files.TryGetValue(path.GetString() + ".png", out var png) || !IsPng(png))
                {
                    errors.Add($"item {id}: texture {path.GetString()}.png is missing from the resource pack");
                }
            }

            // A display name is not required, but if one is given its key must exist in each
            // language file, with one message per file that lacks it.
            if (components.TryGetProperty("minecraft:display_name", out var display) && display.TryGetProperty("value", out var keyElement) && keyElement.GetString() is { } key)
            {
                foreach (var (langFile, keys) in langs)
                {
                    if (!keys.Contains(key))
                    {
                        errors.Add($"item {id}: {langFile} has no text for \"{key}\"");
                    }
                }
            }
        }
    }

    /// <summary>Recipes may only make items of Minecraft itself or of this behaviour pack.</summary>
    private static void CheckRecipes(Pack behaviour, List<string> errors)
    {
        var defined = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in behaviour.Files.Keys.Where(k => k.StartsWith("items/", StringComparison.Ordinal)))
        {
            // Parse errors go to a throwaway list, because CheckItems has already reported them
            // for the .json files.
            if (Parse(behaviour.Files[file], file, []) is { } item
                && item.TryGetProperty("minecraft:item", out var body)
                && body.TryGetProperty("description", out var d)
                && d.TryGetProperty("identifier", out var id))
            {
                defined.Add(id.GetString() ?? "");
            }
        }

        foreach (var file in behaviour.Files.Keys.Where(k => k.StartsWith("recipes/", StringComparison.Ordinal) && k.EndsWith(".json", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            if (Parse(behaviour.Files[file], file, errors) is not { ValueKind: JsonValueKind.Object } recipe)
            {
                continue;
            }

            // The prefix covers shaped and shapeless recipes alike and passes over other
            // properties such as format_version.
            foreach (var kind in recipe.EnumerateObject().Where(p => p.Name.StartsWith("minecraft:recipe_", StringComparison.Ordinal)))
            {
                // Only an object with an item property counts as a result. Names starting with
                // \"minecraft:\" are then accepted without a lookup; others must be in defined.
                var result = kind.Value.TryGetProperty("result", out var r) && r.ValueKind == JsonValueKind.Object && r.TryGetProperty("item", out var ri) ? ri.GetString() : null;
                if (result is null)
                {
                    errors.Add($"{file}: the recipe has no result item");
                }
                else if (!result.StartsWith("minecraft:", StringComparison.Ordinal) && !defined.Contains(result))
                {
                    errors.Add($"{file}: the result {result} is not an item of the behaviour pack");
                }
            }
        }
    }

    /// <summary>
    /// Works from the list to the files: a listed language needs its .lang file, but a .lang file
    /// that is not listed is not reported.
    /// </summary>
    private static void CheckLanguages(Pack resources, List<string> errors)
    {
        if (!resources.Files.TryGetValue("texts/languages.json", out var list))
        {
            errors.Add("the resource pack has no texts/languages.json");
            return;
        }

        if (Parse(list, "texts/languages.json", errors) is not { ValueKind: JsonValueKind.Array } languages)
        {
            return;
        }

        foreach (var language in languages.EnumerateArray())
        {
            var file = $"texts/{language.GetString()}.lang";
            if (!resources.Files.ContainsKey(file))
            {
                errors.Add($"the resource pack lists {language.GetString()} but has no {file}");
            }
        }
    }

    /// <summary>
    /// Keeps the part before the first equals sign, so \"item.courier:letter.name=Sealed Letter\"
    /// gives \"item.courier:letter.name\". Blank lines, lines starting with ## and lines without an
    /// equals sign are dropped, and the trailing \\r is trimmed for files with Windows line ends.
    /// </summary>
    private static HashSet<string> LangKeys(byte[] data) =>
        Encoding.UTF8.GetString(data).Split('\n')
            .Select(l => l.TrimEnd('\r'))
            .Where(l => l.Length > 0 && !l.StartsWith("##", StringComparison.Ordinal) && l.Contains('=', StringComparison.Ordinal))
            .Select(l => l[..l.IndexOf('=', StringComparison.Ordinal)])
            .ToHashSet(StringComparer.Ordinal);

    private static JsonElement? Parse(byte[] data, string what, List<string> errors)
    {
        try
        {
            using var doc = JsonDocument.Parse(data);
            // Cloned because the document's memory is released when the method returns.
            return doc.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            errors.Add($"{what} does not parse: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// An empty string counts as missing, and so does an obj that is not a JSON object, so callers
    /// may pass array elements unchecked.
    /// </summary>
    private static string? RequireText(JsonElement obj, string property, string where, List<string> errors)
    {
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String && value.GetString()!.Length > 0)
        {
            return value.GetString();
        }

        errors.Add($"{where} has no {property}");
        return null;
    }

    private static string? ReadUuid(JsonElement obj, string where, List<string> errors)
    {
        var text = RequireText(obj, "uuid", where, errors);
        if (text is null)
        {
            return null;
        }

        // Format D is the hyphenated form without braces. Writing the parsed value back gives
        // lower case, which makes uuids that differ only in letter case equal in later
        // comparisons.
        if (!Guid.TryParseExact(text, "D", out var uuid))
        {
            errors.Add($"{where}: \"{text}\" is not a uuid");
            return null;
        }

        return uuid.ToString("D");
    }

    private static string? ReadVersion(JsonElement obj, string property, string where, List<string> errors)
    {
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(property, out var value) && VersionText(value) is { } text)
        {
            return text;
        }

        errors.Add($"{where} has no {property} of three numbers");
        return null;
    }

    /// <summary>
    /// Gives [1, 0, 0] as \"1.0.0\", and null for [1, 0], [1, -1, 0] or [\"1\", 0, 0]. The All test
    /// runs first, so GetInt32 only meets numbers that fit an int.
    /// </summary>
    private static string? VersionText(JsonElement value) =>
        value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3 && value.EnumerateArray().All(p => p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var n) && n >= 0)
            ? string.Join('.', value.EnumerateArray().Select(p => p.GetInt32()))
            : null;

    private static bool IsPng(byte[] data) => data.AsSpan().StartsWith(pngSignature);

    /// <summary>
    /// What ReadPack learned about one pack. HeaderUuid and Version stay null when the manifest
    /// gave no usable value, and Uuids pairs each header or module uuid with the label used in
    /// duplicate messages.
    /// </summary>
    private sealed class Pack(string name, Dictionary<string, byte[]> files)
    {
        public string Name { get; } = name;

        public Dictionary<string, byte[]> Files { get; } = files;

        public string? HeaderUuid { get; set; }

        public string? Version { get; set; }

        public List<string> ModuleTypes { get; } = [];

        public List<(string Where, string Uuid)> Uuids { get; } = [];

        public List<(string Uuid, string? Version)> Dependencies { get; } = [];
    }
}
