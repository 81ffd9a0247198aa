using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace AddonCourier.Engine.Json;

/// <summary>
/// Fills an existing record from a JSON object by overwrite: exactly the writable members (public
/// fields and public settable properties, as the record's serializer metadata lists them) whose
/// names (case-sensitive) occur in the document are written; members the record does not have are
/// ignored. The whole document is checked before anything is written, so a document that fails
/// leaves the record as it was, and so does one whose escapes give no text (a lone surrogate, in a
/// name or a value).
/// The metadata comes from serializer code made at build time, so nothing here needs reflection.
/// </summary>
public static class JsonFill
{
    /// <summary>
    /// Overwrites in <paramref name="target"/> the members named in <paramref name="json"/>.
    /// Returns false, with the reason in <paramref name="error"/>, when the text is not a JSON object
    /// or a member's value does not fit its type; the record is then unchanged.
    /// </summary>
    public static bool TryOverwrite<T>(string? json, T target, JsonTypeInfo<T> typeInfo, out string? error)
        where T : class => TryOverwrite(json, target, typeInfo, out error, out _);

    /// <summary>
    /// As <see cref="TryOverwrite{T}(string?, T, JsonTypeInfo{T}, out string?)"/>, and gives in
    /// <paramref name="read"/> the JSON object of what was taken from the document: the record's
    /// members it named, in its order, each once with its last value; null when it failed.
    /// </summary>
    public static bool TryOverwrite<T>(string? json, T target, JsonTypeInfo<T> typeInfo, out string? error, out string? read)
        where T : class
    {
        read = null;
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(typeInfo);
        if (json is null)
        {
            error = "There is no JSON text.";
            return false;
        }

        var pending = new List<(JsonPropertyInfo Member, object? Value)>();
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"The JSON text is a {root.ValueKind.ToString().ToLowerInvariant()}, not an object.";
                return false;
            }

            foreach (var property in root.EnumerateObject())
            {
                // Decoding the name throws for one that is no text (a lone surrogate): the document fails.
                if (Writable(typeInfo, property.Name) is not { } member)
                {
                    continue;
                }

                object? value;
                try
                {
                    value = property.Value.Deserialize(typeInfo.Options.GetTypeInfo(member.PropertyType));
                }
                catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
                {
                    error = $"The member \"{member.Name}\" holds a {property.Value.ValueKind.ToString().ToLowerInvariant()}, which does not fit its type {member.PropertyType.Name}.";
                    return false;
                }

                // A member named twice is taken once, with its last value, as the serializer would.
                pending.RemoveAll(p => p.Member == member);
                pending.Add((member, value));
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            error = $"The text is not valid JSON: {ex.Message}";
            return false;
        }

        if (!Write(target, pending, out error))
        {
            return false;
        }

        read = Serialize(pending, typeInfo.Options);
        return true;
    }

    /// <summary>Overwrites and ignores a failure (the record is then unchanged); returns whether it worked.</summary>
    public static bool TryOverwrite<T>(string? json, T target, JsonTypeInfo<T> typeInfo)
        where T : class => TryOverwrite(json, target, typeInfo, out _);

    /// <summary>The JSON form of <paramref name="value"/>: its public fields and readable public properties.</summary>
    public static string ToJson<T>(T value, JsonTypeInfo<T> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(value);
        return JsonSerializer.Serialize(value, typeInfo);
    }

    // A member that can be both read (to put it back) and written; names match case-sensitively.
    private static JsonPropertyInfo? Writable(JsonTypeInfo typeInfo, string name)
    {
        foreach (var member in typeInfo.Properties)
        {
            if (member.Name == name && member.Get is not null && member.Set is not null)
            {
                return member;
            }
        }

        return null;
    }

    private static string Serialize(List<(JsonPropertyInfo Member, object? Value)> members, JsonSerializerOptions options)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (member, value) in members)
            {
                writer.WritePropertyName(member.Name);
                JsonSerializer.Serialize(writer, value, options.GetTypeInfo(member.PropertyType));
            }

            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static bool Write(object target, List<(JsonPropertyInfo Member, object? Value)> pending, out string? error)
    {
        // A setter may still throw; put back what was written before it so the record stays whole.
        var written = new List<(JsonPropertyInfo Member, object? Old)>();
        foreach (var (member, value) in pending)
        {
            var old = member.Get!(target);
            try
            {
                member.Set!(target, value);
                written.Add((member, old));
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or FormatException or NotSupportedException)
            {
                for (var i = written.Count - 1; i >= 0; i--)
                {
                    written[i].Member.Set!(target, written[i].Old);
                }

                error = $"The member \"{member.Name}\" refused its value: {ex.Message}";
                return false;
            }
        }

        error = null;
        return true;
    }
}
