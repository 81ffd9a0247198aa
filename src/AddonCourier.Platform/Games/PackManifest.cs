/*
 * Turns the bytes of a pack's manifest into a checked record that decides where the pack goes and
 * whether it is already there. Parse checks the header, name, uuid, version and module types in
 * that order, and the first failure throws a message meant for the user. TryRead runs the same
 * checks on an installed pack's folder but turns a refusal or a read failure into null.
 * PackInstaller matches packs by Uuid, compares Version as plain text, picks the packs folder from
 * Kind and derives a new folder's name from Name.
 */
using System.Globalization;
using System.Text.Json;

namespace AddonCourier.Platform.Games;

/// <summary>What the installer needs from a pack's <c>manifest.json</c>: the header's name, uuid and version, and the pack's kind.</summary>
public sealed record PackManifest(string Name, Guid Uuid, string Version, PackKind Kind)
{
    public const string FileName = "manifest.json";

    // The game reads manifests with comments and trailing commas; so do we.
    private static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads a manifest; throws <see cref="AddonRefusedException"/> saying what is wrong, with <paramref name="where"/> naming the pack.</summary>
    public static PackManifest Parse(byte[] json, string where)
    {
        ArgumentNullException.ThrowIfNull(json);

        // A byte order mark is allowed in front of the JSON.
        var start = json.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        JsonDocument document;
        try
        {
            // The parser rejects a byte order mark, so parsing starts after its three bytes. The
            // document reads from this same array, which must stay unchanged until the document is
            // disposed.
            document = JsonDocument.Parse(json.AsMemory(start), options);
        }
        catch (JsonException ex)
        {
            throw new AddonRefusedException($"The manifest of {where} is not valid JSON: {ex.Message}");
        }

        using (document)
        {
            var root = document.RootElement;
            // The kind is tested first because TryGetProperty throws on an element that is not an
            // object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("header", out var header) || header.ValueKind != JsonValueKind.Object)
            {
                throw new AddonRefusedException($"The manifest of {where} has no header.");
            }

            var name = header.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : string.Empty;
            if (name.Trim().Length == 0)
            {
                throw new AddonRefusedException($"The manifest of {where} has no name.");
            }

            var uuidText = header.TryGetProperty("uuid", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString()! : null;
            // Format "D" takes only 32 hex digits in hyphenated 8-4-4-4-12 groups, so a uuid in
            // braces or without hyphens is refused.
            if (uuidText is null || !Guid.TryParseExact(uuidText, "D", out var uuid))
            {
                throw new AddonRefusedException($"The uuid of {where} is not a uuid: \"{uuidText}\".");
            }

            var version = header.TryGetProperty("version", out var v) ? ReadVersion(v) : null;
            if (version is null)
            {
                throw new AddonRefusedException($"The manifest of {where} has no version of the form [1, 0, 0].");
            }

            return new PackManifest(name, uuid, version, ReadKind(root, where));
        }
    }

    /// <summary>Reads the manifest of an installed pack; null when it has none or it cannot be read.</summary>
    public static PackManifest? TryRead(string packFolder)
    {
        try
        {
            return Parse(File.ReadAllBytes(Path.Combine(packFolder, FileName)), packFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or AddonRefusedException)
        {
            // The installer's scan then leaves the folder out of its uuid index but still counts
            // its name as taken.
            return null;
        }
    }

    // [1, 2, 3] as the game's older manifests write it, or "1.2.3" as the newer ones do.
    private static string? ReadVersion(JsonElement version)
    {
        if (version.ValueKind == JsonValueKind.String)
        {
            var text = version.GetString()!.Trim();
            // The text is kept as written apart from outer spaces, so "1.2.3" equals [1, 2, 3] but
            // "1.2" differs from "1.2.0".
            return text.Length > 0 && text.Length <= 64 ? text : null;
        }

        if (version.ValueKind != JsonValueKind.Array || version.GetArrayLength() == 0)
        {
            return null;
        }

        var parts = new List<string>();
        foreach (var part in version.EnumerateArray())
        {
            // A fraction such as 1.5, a negative number or one beyond 64 bits voids the whole
            // version.
            if (part.ValueKind != JsonValueKind.Number || !part.TryGetInt64(out var number) || number < 0)
            {
                return null;
            }

            parts.Add(number.ToString(CultureInfo.InvariantCulture));
        }

        return string.Join('.', parts);
    }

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

        // Behaviour wins when types are mixed: "resources" with "script" gives Behaviour.
        // Malformed modules were skipped above, so they matter only if no known type remains.
        if (types.Contains("data") || types.Contains("script"))
        {
            return PackKind.Behaviour;
        }

        return types.Contains("resources")
            ? PackKind.Resources
            : throw new AddonRefusedException($"The manifest of {where} has no module of type \"data\", \"script\" or \"resources\".");
    }
}
