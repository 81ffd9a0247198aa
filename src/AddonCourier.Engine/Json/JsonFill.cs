using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace AddonCourier.Engine.Json;

/// <summary>
/// Fills an existing record from a JSON object by overwrite: exactly the public fields and public
/// settable properties whose names (case-sensitive) occur in the document are written; members
/// the record does not have are ignored. The whole document is checked before anything is
/// written, so a document that fails leaves the record as it was.
/// </summary>
public static class JsonFill
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    private static readonly JsonSerializerOptions indentedOptions = new(options) { WriteIndented = true };

    // A cache of reflection results, shared by the process like the types themselves.
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> writable = new();

    /// <summary>
    /// Overwrites in <paramref name="target"/> the members named in <paramref name="json"/>.
    /// Returns false, with the reason in <paramref name="error"/>, when the text is not a JSON object
    /// or a member's value does not fit its type; the record is then unchanged.
    /// </summary>
    public static bool TryOverwrite(string? json, object target, out string? error)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (json is null)
        {
            error = "There is no JSON text.";
            return false;
        }

        var members = writable.GetOrAdd(target.GetType(), WritableMembers);
        var pending = new List<(MemberInfo Member, object? Value)>();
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
                if (!members.TryGetValue(property.Name, out var member))
                {
                    continue;
                }

                var type = TypeOf(member);
                try
                {
                    pending.Add((member, property.Value.Deserialize(type, options)));
                }
                catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
                {
                    error = $"The member \"{property.Name}\" holds a {property.Value.ValueKind.ToString().ToLowerInvariant()}, which does not fit its type {type.Name}.";
                    return false;
                }
            }
        }
        catch (JsonException ex)
        {
            error = $"The text is not valid JSON: {ex.Message}";
            return false;
        }

        return Write(target, pending, out error);
    }

    /// <summary>Overwrites and ignores a failure (the record is then unchanged); returns whether it worked.</summary>
    public static bool TryOverwrite(string? json, object target) => TryOverwrite(json, target, out _);

    /// <summary>The JSON form of <paramref name="value"/>: its public fields and readable public properties.</summary>
    public static string ToJson(object value, bool indented = false)
    {
        ArgumentNullException.ThrowIfNull(value);
        return JsonSerializer.Serialize(value, value.GetType(), indented ? indentedOptions : options);
    }

    private static bool Write(object target, List<(MemberInfo Member, object? Value)> pending, out string? error)
    {
        // A setter may still throw; put back what was written before it so the record stays whole.
        var written = new List<(MemberInfo Member, object? Old)>();
        foreach (var (member, value) in pending)
        {
            var old = GetValue(member, target);
            try
            {
                SetValue(member, target, value);
                written.Add((member, old));
            }
            catch (TargetInvocationException ex)
            {
                for (var i = written.Count - 1; i >= 0; i--)
                {
                    SetValue(written[i].Member, target, written[i].Old);
                }

                error = $"The member \"{member.Name}\" refused its value: {ex.InnerException?.Message ?? ex.Message}";
                return false;
            }
        }

        error = null;
        return true;
    }

    private static Dictionary<string, MemberInfo> WritableMembers(Type type)
    {
        var result = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!field.IsInitOnly)
            {
                result[field.Name] = field;
            }
        }

        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.GetIndexParameters().Length == 0 && property.SetMethod is { IsPublic: true } && property.GetMethod is { IsPublic: true })
            {
                result[property.Name] = property;
            }
        }

        return result;
    }

    private static Type TypeOf(MemberInfo member) => member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;

    private static object? GetValue(MemberInfo member, object target) =>
        member is FieldInfo field ? field.GetValue(target) : ((PropertyInfo)member).GetValue(target);

    private static void SetValue(MemberInfo member, object target, object? value)
    {
        if (member is FieldInfo field)
        {
            field.SetValue(target, value);
        }
        else
        {
            ((PropertyInfo)member).SetValue(target, value);
        }
    }
}
