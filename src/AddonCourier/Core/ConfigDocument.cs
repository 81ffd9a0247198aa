using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace AddonCourier.Core;

/// <summary>
/// The configured values of the program: the JSON object of assets/app.json, with overrides for
/// one run given on the command line as <c>--set path=value</c> (path members joined by dots,
/// array items by their index). An override must name a value the file has, with a value of the
/// same kind; anything else stops the program with a clear message.
/// </summary>
public sealed class ConfigDocument
{
    private static readonly JsonSerializerOptions readOptions = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private ConfigDocument(JsonObject root)
    {
        Root = root;
    }

    public JsonObject Root { get; }

    public static ConfigDocument Parse(string json)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new ConfigException($"The configuration is not valid JSON: {ex.Message}");
        }

        return node is JsonObject root ? new ConfigDocument(root) : throw new ConfigException("The configuration must be a JSON object.");
    }

    public static ConfigDocument Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (IOException ex)
        {
            throw new ConfigException($"Cannot read the configuration \"{path}\": {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new ConfigException($"Cannot read the configuration \"{path}\": {ex.Message}");
        }
    }

    /// <summary>Applies every <c>--set name=value</c> of <paramref name="args"/> and returns the other arguments.</summary>
    public List<string> ApplyOverrides(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            string? assignment = null;
            if (args[i] == "--set")
            {
                assignment = i + 1 < args.Count ? args[++i] : throw new ConfigException("--set needs a value of the form name=value.");
            }
            else if (args[i].StartsWith("--set=", StringComparison.Ordinal))
            {
                assignment = args[i]["--set=".Length..];
            }

            if (assignment is null)
            {
                rest.Add(args[i]);
                continue;
            }

            var equals = assignment.IndexOf('=', StringComparison.Ordinal);
            if (equals <= 0)
            {
                throw new ConfigException($"--set {assignment}: expected name=value.");
            }

            Set(assignment[..equals], assignment[(equals + 1)..]);
        }

        return rest;
    }

    /// <summary>Replaces the value at <paramref name="path"/> with <paramref name="text"/>, read as the kind of value already there.</summary>
    public void Set(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(text);
        var (parent, key, index) = Locate(path);
        var existing = index >= 0 ? ((JsonArray)parent)[index] : ((JsonObject)parent)[key];
        var replacement = Convert(path, existing, text);
        if (index >= 0)
        {
            ((JsonArray)parent)[index] = replacement;
        }
        else
        {
            ((JsonObject)parent)[key] = replacement;
        }
    }

    /// <summary>The section at <paramref name="path"/> (or the whole document for "") as a typed record.</summary>
    public T Get<T>(string path = "")
    {
        var node = path.Length == 0 ? Root : Find(path) ?? throw new ConfigException($"The configuration has no value \"{path}\".");
        try
        {
            return node.Deserialize<T>(readOptions) ?? throw new ConfigException($"The configuration value \"{path}\" is empty.");
        }
        catch (JsonException ex)
        {
            throw new ConfigException($"The configuration value \"{path}\" has the wrong form: {ex.Message}");
        }
    }

    public string ToJson() => Root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    private JsonNode? Find(string path)
    {
        JsonNode? node = Root;
        foreach (var part in path.Split('.'))
        {
            node = node switch
            {
                JsonObject obj => obj[part],
                JsonArray array when int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < array.Count => array[i],
                _ => null,
            };
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }

    private (JsonNode Parent, string Key, int Index) Locate(string path)
    {
        var parts = path.Split('.');
        JsonNode node = Root;
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var last = i == parts.Length - 1;
            switch (node)
            {
                case JsonObject obj when obj.ContainsKey(part):
                    if (last)
                    {
                        return (obj, part, -1);
                    }

                    node = obj[part] ?? throw Unknown(path);
                    break;
                case JsonArray array when int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var at) && at < array.Count:
                    if (last)
                    {
                        return (array, part, at);
                    }

                    node = array[at] ?? throw Unknown(path);
                    break;
                default:
                    throw Unknown(path);
            }
        }

        throw Unknown(path);
    }

    private static ConfigException Unknown(string path) => new($"--set {path}: the configuration has no value of that name.");

    private static JsonNode? Convert(string path, JsonNode? existing, string text)
    {
        var kind = existing?.GetValueKind() ?? JsonValueKind.Null;
        switch (kind)
        {
            case JsonValueKind.String:
            case JsonValueKind.Null:
                return JsonValue.Create(text);
            case JsonValueKind.Number:
                return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number)
                    ? JsonValue.Create(number)
                    : throw new ConfigException($"--set {path}={text}: a number is expected.");
            case JsonValueKind.True:
            case JsonValueKind.False:
                return bool.TryParse(text, out var flag)
                    ? JsonValue.Create(flag)
                    : throw new ConfigException($"--set {path}={text}: true or false is expected.");
            default:
                try
                {
                    var parsed = JsonNode.Parse(text);
                    return parsed?.GetValueKind() == kind
                        ? parsed
                        : throw new ConfigException($"--set {path}: a JSON {kind.ToString().ToLowerInvariant()} is expected.");
                }
                catch (JsonException)
                {
                    throw new ConfigException($"--set {path}: a JSON {kind.ToString().ToLowerInvariant()} is expected.");
                }
        }
    }
}
