using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace AddonCourier.Core;

/// <summary>
/// The configured values of the program: the JSON object of assets/app.json, with overrides for
/// one run given on the command line as <c>--set path=value</c> (path members joined by dots,
/// array items by their index). An override must name a value the file has, with a value of the
/// same kind and within its bounds (<see cref="ConfigLimits"/>); anything else stops the program
/// with a clear message.
/// </summary>
public sealed class ConfigDocument
{
    private static readonly JsonSerializerOptions readOptions = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = ConfigJsonContext.Default,
    };

    private readonly string source;
    private readonly string sourceName;

    private ConfigDocument(JsonObject root, string source, string sourceName)
    {
        Root = root;
        this.source = source;
        this.sourceName = sourceName;
    }

    public JsonObject Root { get; }

    /// <param name="json">The document's text.</param>
    /// <param name="sourceName">The file it came from, named in the messages about its values.</param>
    public static ConfigDocument Parse(string json, string sourceName = "the configuration")
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new ConfigException($"The configuration is not valid JSON: {ex.Message}");
        }

        return node is JsonObject root ? new ConfigDocument(root, json, sourceName) : throw new ConfigException("The configuration must be a JSON object.");
    }

    public static ConfigDocument Load(string path)
    {
        try
        {
            DamagedPackage.RequireReadable(path, "its configuration");
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException(DamagedPackage.Message($"its configuration \"{path}\" cannot be read ({ex.Message})"), ex);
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
        if (ConfigLimits.Problem(path, replacement) is { } problem)
        {
            var inner = problem.Path == path ? string.Empty : $"the value \"{problem.Path}\" ";
            throw new ConfigException($"--set {path}={text}: {inner}must be {problem.MustBe}.");
        }

        if (index >= 0)
        {
            ((JsonArray)parent)[index] = replacement;
        }
        else
        {
            ((JsonObject)parent)[key] = replacement;
        }
    }

    /// <summary>
    /// The section at <paramref name="path"/> (or the whole document for "") as a typed record; the
    /// type must be one of the program's configuration records (<see cref="ConfigJsonContext"/>).
    /// </summary>
    public T Get<T>(string path = "") => Get(path, (JsonTypeInfo<T>)readOptions.GetTypeInfo(typeof(T)));

    /// <summary>The section at <paramref name="path"/> as a record read with the given serializer metadata.</summary>
    public T Get<T>(string path, JsonTypeInfo<T> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        var node = path.Length == 0 ? Root : Find(path) ?? throw new ConfigException($"The configuration has no value \"{path}\".");

        // A text, number or switch is read straight from the node: the serializer's first use costs
        // tens of milliseconds of start-up. Anything else, and any mismatch, goes through it.
        if (node is JsonValue value && (typeof(T) == typeof(string) || typeof(T) == typeof(bool) || typeof(T) == typeof(double)) && value.TryGetValue<T>(out var direct) && direct is not null)
        {
            return direct;
        }

        try
        {
            return node.Deserialize(typeInfo) ?? throw new ConfigException($"The configuration value \"{path}\" is empty.");
        }
        catch (JsonException ex)
        {
            throw new ConfigException(WrongKind(path, typeInfo, ex), ex);
        }
    }

    public string ToJson() => Root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    /// <summary>Throws a <see cref="ConfigException"/> naming the first value of the document outside its bounds.</summary>
    public void CheckLimits()
    {
        if (ConfigLimits.Problem(string.Empty, Root) is { } problem)
        {
            var line = LineOf(problem.Path);
            var where = line is null ? sourceName : $"{sourceName}, line {line}";
            throw new ConfigException($"{where}: the value \"{problem.Path}\" must be {problem.MustBe}.");
        }
    }

    /// <summary>The node at the dotted <paramref name="path"/>, or null when there is none.</summary>
    internal JsonNode? Find(string path)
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

    // The member's dotted path, its line in the file and the kind of value expected, in place of the reader's .NET type names.
    private string WrongKind(string section, JsonTypeInfo target, JsonException ex)
    {
        var inner = (ex.Path ?? "$").TrimStart('$').Replace("[", ".", StringComparison.Ordinal).Replace("]", string.Empty, StringComparison.Ordinal).Trim('.');
        var member = string.Join('.', new[] { section, inner }.Where(p => p.Length > 0));
        var line = LineOf(member);
        var where = line is null ? sourceName : $"{sourceName}, line {line}";
        return $"{where}: the value \"{member}\" must be {ExpectedKind(target, inner)}.";
    }

    // The kind of the member the reader stopped at, found by walking the target's serializer metadata along the path.
    private static string ExpectedKind(JsonTypeInfo target, string innerPath)
    {
        var info = target;
        foreach (var part in innerPath.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = info.Kind is JsonTypeInfoKind.Enumerable or JsonTypeInfoKind.Dictionary
                ? info.ElementType
                : info.Properties.FirstOrDefault(p => p.Name == part)?.PropertyType;
            if (next is null)
            {
                break;
            }

            info = info.Options.GetTypeInfo(next);
        }

        var type = Nullable.GetUnderlyingType(info.Type) ?? info.Type;
        return Type.GetTypeCode(type) switch
        {
            TypeCode.String or TypeCode.Char => "a text in quotes",
            TypeCode.Boolean => "true or false",
            TypeCode.Byte or TypeCode.SByte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32
                or TypeCode.Int64 or TypeCode.UInt64 or TypeCode.Single or TypeCode.Double or TypeCode.Decimal => "a number",
            _ when info.Kind == JsonTypeInfoKind.Enumerable => "a list in brackets",
            _ => "an object in braces",
        };
    }

    /// <summary>The line of the file where the member at a dotted path is written, or null when it is not written there.</summary>
    private int? LineOf(string path)
    {
        var bytes = Encoding.UTF8.GetBytes(source);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var names = new List<string>();
        var arrayIndexes = new Stack<int>();
        string? pending = null;
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    pending = reader.GetString();
                    if (string.Join('.', names.Append(pending)) == path)
                    {
                        return bytes.AsSpan(0, (int)reader.TokenStartIndex).Count((byte)'\n') + 1;
                    }

                    continue;
                }

                // A value opens its place in the path: a member's name, or an item's index.
                var place = pending;
                pending = null;
                if (place is null && arrayIndexes.TryPeek(out var index) && index >= 0 && reader.TokenType is not JsonTokenType.EndArray)
                {
                    arrayIndexes.Pop();
                    arrayIndexes.Push(index + 1);
                    place = index.ToString(CultureInfo.InvariantCulture);
                    if (string.Join('.', names.Append(place)) == path)
                    {
                        return bytes.AsSpan(0, (int)reader.TokenStartIndex).Count((byte)'\n') + 1;
                    }
                }

                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject when place is not null:
                        names.Add(place);
                        arrayIndexes.Push(-1);
                        break;
                    case JsonTokenType.StartArray when place is not null:
                        names.Add(place);
                        arrayIndexes.Push(0);
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray when names.Count > 0:
                        names.RemoveAt(names.Count - 1);
                        arrayIndexes.Pop();
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // Only a document that was parsed once is read here; a reader error just leaves the line out.
        }

        return null;
    }

    private static ConfigException Unknown(string path) => new($"--set {path}: the configuration has no value of that name.");

    private static JsonNode? Convert(string path, JsonNode? existing, string text)
    {
        var kind = existing?.GetValueKind() ?? JsonValueKind.Null;
        switch (kind)
        {
            case JsonValueKind.String:
            case JsonValueKind.Null:
                // A lone surrogate (a Windows command line can carry one) has no UTF-8 form to save.
                return IsWholeUnicode(text)
                    ? JsonValue.Create(text)
                    : throw new ConfigException($"--set {path}: the text holds a lone surrogate, which is no character.");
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
                var expected = $"--set {path}={text}: a JSON {kind.ToString().ToLowerInvariant()} is expected";
                try
                {
                    if (Unreadable(text) is { } problem)
                    {
                        throw new ConfigException($"{expected}, {problem}.");
                    }

                    var parsed = JsonNode.Parse(text);
                    return parsed?.GetValueKind() == kind ? parsed : throw new ConfigException(expected + ".");
                }
                catch (JsonException)
                {
                    throw new ConfigException(expected + ".");
                }
        }
    }

    private static bool IsWholeUnicode(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsSurrogate(text[i]))
            {
                if (!char.IsHighSurrogate(text[i]) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                {
                    return false;
                }

                i++;
            }
        }

        return true;
    }

    // What a JSON value holds that the program could not read back: a name given twice in one object,
    // or a text whose escapes give no character (a lone surrogate). Null when there is nothing, or
    // when the text is no JSON at all (the parser says so).
    private static string? Unreadable(string text)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
        var names = new Stack<HashSet<string>>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    names.Push(new HashSet<string>(StringComparer.Ordinal));
                    break;
                case JsonTokenType.EndObject:
                    names.Pop();
                    break;
                case JsonTokenType.PropertyName:
                    if (!TryText(ref reader, out var name))
                    {
                        return "but a name holds a lone surrogate, which is no character";
                    }

                    if (!names.Peek().Add(name!))
                    {
                        return $"but the name \"{name}\" is given twice in one object";
                    }

                    break;
                case JsonTokenType.String when !TryText(ref reader, out _):
                    return "but a text holds a lone surrogate, which is no character";
            }
        }

        return null;
    }

    private static bool TryText(ref Utf8JsonReader reader, out string? text)
    {
        try
        {
            text = reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }
}
