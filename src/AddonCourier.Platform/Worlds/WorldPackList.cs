using System.Text.Json;

namespace AddonCourier.Platform.Worlds;

/// <summary>
/// Edits a world's <c>world_behavior_packs.json</c> or <c>world_resource_packs.json</c>: a JSON
/// array of <c>{"pack_id": uuid, "version": [a, b, c]}</c>. Every entry the program does not change
/// is written back as it was read, with its members in their order, unknown ones too.
/// </summary>
public static class WorldPackList
{
    public const string BehaviourFile = "world_behavior_packs.json";
    public const string ResourceFile = "world_resource_packs.json";

    private const string IdMember = "pack_id";
    private const string VersionMember = "version";

    // The game's own files are small; a list larger than this is not one of them.
    private const int MaxBytes = 4 << 20;

    private static readonly JsonDocumentOptions readOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32 };
    private static readonly JsonWriterOptions writeOptions = new() { Indented = true };

    /// <summary>
    /// Puts <paramref name="packs"/> on the list <paramref name="existing"/> (null or empty: no list
    /// yet): a pack not on it goes first, in the given order; one on it in an older version takes the
    /// new version in its place; one on it in the same or a newer version is left. Returns the new
    /// list, or null when nothing changes.
    /// </summary>
    /// <exception cref="WorldRefusedException">The list is not a JSON array.</exception>
    public static byte[]? Add(ReadOnlySpan<byte> existing, IReadOnlyList<WorldPack> packs, string where)
    {
        ArgumentNullException.ThrowIfNull(packs);
        using var document = Read(existing, where);
        var entries = document is null ? [] : document.RootElement.EnumerateArray().ToList();
        var listed = entries.Select(Identify).ToList();
        var missing = packs.Where(p => !listed.Any(l => l.Uuid == p.Uuid)).ToList();
        var older = listed.Select(l => l.Uuid is { } uuid && packs.FirstOrDefault(p => p.Uuid == uuid) is { } pack && l.Version < pack.Version ? pack : null).ToList();
        if (missing.Count == 0 && older.All(p => p is null))
        {
            return null;
        }

        return Write(writer =>
        {
            foreach (var pack in missing)
            {
                WriteEntry(writer, pack, null);
            }

            for (var i = 0; i < entries.Count; i++)
            {
                if (older[i] is { } pack)
                {
                    WriteEntry(writer, pack, entries[i]);
                }
                else
                {
                    entries[i].WriteTo(writer);
                }
            }
        });
    }

    /// <summary>Takes every entry whose uuid is one of <paramref name="uuids"/> off the list; null when none is on it.</summary>
    /// <exception cref="WorldRefusedException">The list is not a JSON array.</exception>
    public static byte[]? Remove(ReadOnlySpan<byte> existing, IReadOnlySet<Guid> uuids, string where)
    {
        ArgumentNullException.ThrowIfNull(uuids);
        using var document = Read(existing, where);
        if (document is null)
        {
            return null;
        }

        var entries = document.RootElement.EnumerateArray().ToList();
        var kept = entries.Where(e => Identify(e).Uuid is not { } uuid || !uuids.Contains(uuid)).ToList();
        return kept.Count == entries.Count ? null : Write(writer => kept.ForEach(e => e.WriteTo(writer)));
    }

    /// <summary>Whether <paramref name="list"/> is a pack list the game can read; if not, <paramref name="problem"/> says why ("is not a JSON array").</summary>
    public static bool IsList(ReadOnlySpan<byte> list, out string problem)
    {
        try
        {
            using var document = Read(list, "it");
            problem = "";
            return true;
        }
        catch (WorldRefusedException ex)
        {
            problem = ex.Message.StartsWith("it ", StringComparison.Ordinal) ? ex.Message[3..].TrimEnd('.') : ex.Message;
            return false;
        }
    }

    private static JsonDocument? Read(ReadOnlySpan<byte> existing, string where)
    {
        if (existing.StartsWith("\uFEFF"u8))
        {
            existing = existing[3..];
        }

        if (existing.Trim(" \t\r\n"u8).IsEmpty)
        {
            return null;
        }

        if (existing.Length > MaxBytes)
        {
            throw new WorldRefusedException($"{where} is larger than a world's pack list can be.");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(existing.ToArray(), readOptions);
        }
        catch (JsonException ex)
        {
            throw new WorldRefusedException($"{where} is not valid JSON ({ex.Message}).", ex);
        }

        if (document.RootElement.ValueKind != JsonValueKind.Array)
        {
            document.Dispose();
            throw new WorldRefusedException($"{where} is not a JSON array.");
        }

        return document;
    }

    private static (Guid? Uuid, PackVersion Version) Identify(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty(IdMember, out var id) || id.ValueKind != JsonValueKind.String
            || !Guid.TryParse(id.GetString(), out var uuid))
        {
            return (null, default);
        }

        var numbers = new int[3];
        if (entry.TryGetProperty(VersionMember, out var version) && version.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var part in version.EnumerateArray())
            {
                if (i < 3 && part.ValueKind == JsonValueKind.Number && part.TryGetInt32(out var number))
                {
                    numbers[i] = number;
                }

                i++;
            }
        }

        return (uuid, new PackVersion(numbers[0], numbers[1], numbers[2]));
    }

    // An entry for the pack; one that replaces an entry of the list keeps that entry's other
    // members, in their order, with only the version changed.
    private static void WriteEntry(Utf8JsonWriter writer, WorldPack pack, JsonElement? replaced)
    {
        writer.WriteStartObject();
        if (replaced is not { } old)
        {
            writer.WriteString(IdMember, pack.Uuid.ToString("D"));
            WriteVersion(writer, pack.Version);
        }
        else
        {
            var versionWritten = false;
            foreach (var member in old.EnumerateObject())
            {
                if (member.Name == VersionMember)
                {
                    versionWritten = true;
                    WriteVersion(writer, pack.Version);
                }
                else
                {
                    member.WriteTo(writer);
                }
            }

            if (!versionWritten)
            {
                WriteVersion(writer, pack.Version);
            }
        }

        writer.WriteEndObject();
    }

    private static void WriteVersion(Utf8JsonWriter writer, PackVersion version)
    {
        writer.WriteStartArray(VersionMember);
        writer.WriteNumberValue(version.Major);
        writer.WriteNumberValue(version.Minor);
        writer.WriteNumberValue(version.Patch);
        writer.WriteEndArray();
    }

    private static byte[] Write(Action<Utf8JsonWriter> entries)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, writeOptions))
        {
            writer.WriteStartArray();
            entries(writer);
            writer.WriteEndArray();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
