using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace AddonCourier.Platform.Games;

/// <summary>What the installer needs from a pack's <c>manifest.json</c>: the header's name, uuid and version, and the pack's kind.</summary>
public sealed partial record PackManifest(string Name, Guid Uuid, string Version, PackKind Kind)
{
    public const string FileName = "manifest.json";

    /// <summary>The most bytes a manifest may have; the game's own are a few hundred.</summary>
    public const int MaxBytes = 256 << 10;

    /// <summary>The most characters of a pack's name, and of its description.</summary>
    public const int MaxNameLength = 256;

    public const int MaxDescriptionLength = 4096;

    // The game reads manifests with comments and trailing commas; so do we.
    private static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// What stands for a world's manifest: worlds have none, and are known by their shown name
    /// alone; they never share a uuid with a pack, nor replace one another.
    /// </summary>
    public static PackManifest ForWorld(string name) => new(name, Guid.Empty, string.Empty, PackKind.World);

    /// <summary>Reads a manifest; throws <see cref="AddonRefusedException"/> saying what is wrong, with <paramref name="where"/> naming the pack.</summary>
    public static PackManifest Parse(byte[] json, string where) => Parse(json, where, strict: true);

    // An installed pack is read without the carried addon's bounds on names and versions: one
    // that was written by another tool must still be known by its uuid, never installed twice.
    private static PackManifest Parse(byte[] json, string where, bool strict)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length > MaxBytes)
        {
            throw AddonRefusedException.Damaged($"the manifest of {where} is larger than {MaxBytes >> 10} KiB.");
        }

        try
        {
            return ParseDocument(json, where, strict);
        }
        catch (InvalidOperationException ex)
        {
            // A text that does not read (a lone surrogate escape such as "\uD800").
            throw AddonRefusedException.Damaged($"the manifest of {where} holds a text that is not valid Unicode.", ex);
        }
    }

    /// <summary>A manifest's JSON as the game reads it: comments, trailing commas and a byte order mark allowed.</summary>
    /// <exception cref="JsonException">It is not JSON.</exception>
    internal static JsonDocument ReadJson(byte[] json)
    {
        var start = json.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        return JsonDocument.Parse(json.AsMemory(start), options);
    }

    private static PackManifest ParseDocument(byte[] json, string where, bool strict)
    {
        JsonDocument document;
        try
        {
            document = ReadJson(json);
        }
        catch (JsonException ex)
        {
            throw AddonRefusedException.Damaged($"the manifest of {where} is not valid JSON (line {ex.LineNumber + 1}).", ex);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("header", out var header) || header.ValueKind != JsonValueKind.Object)
            {
                throw AddonRefusedException.Damaged($"the manifest of {where} has no header.");
            }

            var name = header.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : string.Empty;
            if (name.Trim().Length == 0)
            {
                throw AddonRefusedException.Damaged($"the manifest of {where} has no name.");
            }

            if (strict && name.Length > MaxNameLength)
            {
                throw AddonRefusedException.Damaged($"the name in the manifest of {where} is longer than {MaxNameLength} characters.");
            }

            if (strict && header.TryGetProperty("description", out var d) && d.ValueKind == JsonValueKind.String && d.GetString()!.Length > MaxDescriptionLength)
            {
                throw AddonRefusedException.Damaged($"the description in the manifest of {where} is longer than {MaxDescriptionLength} characters.");
            }

            var uuidText = header.TryGetProperty("uuid", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString()! : null;
            if (uuidText is null || !Guid.TryParseExact(uuidText, "D", out var uuid))
            {
                throw AddonRefusedException.Damaged($"the uuid of {where} is not a uuid: \"{(uuidText is { Length: > 40 } ? uuidText[..40] + "..." : uuidText)}\".");
            }

            var version = header.TryGetProperty("version", out var v) ? ReadVersion(v) ?? (strict ? null : LooseVersion(v)) : null;
            if (version is null)
            {
                throw AddonRefusedException.Damaged($"the manifest of {where} has no version of the form [1, 0, 0] or \"1.0.0\".");
            }

            return new PackManifest(name, uuid, version, ReadKind(root, where));
        }
    }

    /// <summary>Reads the manifest of an installed pack; null when it has none or it cannot be read.</summary>
    public static PackManifest? TryRead(string packFolder)
    {
        try
        {
            return SmallFile.Read(Path.Combine(packFolder, FileName), MaxBytes) is { } json ? Parse(json, packFolder, strict: false) : null;
        }
        catch (AddonRefusedException)
        {
            return null;
        }
    }

    /// <summary>
    /// Compares two versions as <see cref="Version"/> writes them: numbers first, and a release
    /// above its pre-releases ("1.2.0-beta" below "1.2.0").
    /// </summary>
    public static int CompareVersions(string a, string b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var (x, y) = (VersionForm().Match(a), VersionForm().Match(b));
        if (!x.Success || !y.Success)
        {
            return CompareLoosely(a, b);
        }

        for (var i = 1; i <= 3; i++)
        {
            var order = long.Parse(x.Groups[i].Value, CultureInfo.InvariantCulture).CompareTo(long.Parse(y.Groups[i].Value, CultureInfo.InvariantCulture));
            if (order != 0)
            {
                return order;
            }
        }

        var (px, py) = (x.Groups[4].Value, y.Groups[4].Value);
        return px.Length == 0 || py.Length == 0 ? py.Length.CompareTo(px.Length) : string.CompareOrdinal(px, py);
    }

    // An installed pack's version of another shape ("0.9.0.1"): part by part, numbers as numbers.
    private static int CompareLoosely(string a, string b)
    {
        var (x, y) = (a.Split('.', '-'), b.Split('.', '-'));
        for (var i = 0; i < Math.Max(x.Length, y.Length); i++)
        {
            var (p, q) = (i < x.Length ? x[i] : "0", i < y.Length ? y[i] : "0");
            var order = long.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var m) && long.TryParse(q, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                ? m.CompareTo(n)
                : string.CompareOrdinal(p, q);
            if (order != 0)
            {
                return order;
            }
        }

        return 0;
    }

    // [1, 2, 3] as the game's older manifests write it, or "1.2.3" (with a pre-release or build
    // part) as the newer ones do: three numbers of at most nine digits each, in a short text.
    private static string? ReadVersion(JsonElement version)
    {
        if (version.ValueKind == JsonValueKind.String)
        {
            var text = version.GetString()!.Trim();
            return text.Length <= 32 && VersionForm().IsMatch(text) ? text : null;
        }

        if (version.ValueKind != JsonValueKind.Array || version.GetArrayLength() != 3)
        {
            return null;
        }

        var parts = new List<string>();
        foreach (var part in version.EnumerateArray())
        {
            if (part.ValueKind != JsonValueKind.Number || !part.TryGetInt32(out var number) || number < 0 || number > MaxVersionPart)
            {
                return null;
            }

            parts.Add(number.ToString(CultureInfo.InvariantCulture));
        }

        return string.Join('.', parts);
    }

    private const int MaxVersionPart = 999_999_999;

    // Any version an installed pack may carry, as text; compared as text with the carried one.
    private static string? LooseVersion(JsonElement version) => version.ValueKind switch
    {
        JsonValueKind.String => version.GetString()!.Trim() is { Length: > 0 and <= 64 } text ? text : null,
        JsonValueKind.Array when version.GetArrayLength() is > 0 and <= 8 => string.Join('.', version.EnumerateArray().Select(p => p.GetRawText())),
        _ => null,
    };

    [GeneratedRegex("^([0-9]{1,9})\\.([0-9]{1,9})\\.([0-9]{1,9})(?:-([0-9A-Za-z.-]+))?(?:\\+[0-9A-Za-z.-]+)?$", RegexOptions.CultureInvariant)]
    private static partial Regex VersionForm();

    private static PackKind ReadKind(JsonElement root, string where)
    {
        var types = new List<string>();
        if (root.TryGetProperty("modules", out var modules) && modules.ValueKind == JsonValueKind.Array)
        {
            foreach (var module in modules.EnumerateArray())
            {
                if (module.ValueKind == JsonValueKind.Object && module.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String)
                {
                    types.Add(type.GetString()!);
                }
            }
        }

        if (types.Contains("data") || types.Contains("script"))
        {
            return PackKind.Behaviour;
        }

        return types.Contains("resources") ? PackKind.Resources
            : types.Contains("world_template") ? PackKind.WorldTemplate
            : throw AddonRefusedException.Damaged($"the manifest of {where} has no module of type \"data\", \"script\", \"resources\" or \"world_template\".");
    }
}
