using System.Globalization;
using System.Text.Json;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Logging;

namespace AddonCourier.Engine.Settings;

/// <summary>
/// A small key-value store of texts and numbers kept in "settings.json" in the config folder.
/// Values set are visible at once and reach the disk on <see cref="Save"/>, which replaces the file
/// atomically, keeping the file's permissions. A UTF-8 byte-order mark at the start is skipped. A
/// member that is neither a text nor a finite number is dropped with a warning that names it, and
/// the others are kept. A file that cannot be read at all is moved aside as "settings.json.corrupt"
/// (or ".corrupt.1", ".corrupt.2", ... beside earlier ones) with a warning, and the store starts
/// empty; one that breaks part way (a text that is not UTF-8) is moved aside too, but keeps the
/// values read before the break, which the next save writes back. Main thread only.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    public const string CorruptSuffix = ".corrupt";

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Logger log;

    /// <summary>Opens the store of <paramref name="folder"/>, reading its file if there is one.</summary>
    public SettingsStore(string folder, Logger log)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>Opens the store in the config folder of <paramref name="folders"/>.</summary>
    public static SettingsStore Open(AppFolders folders, Logger log) => new(folders.ConfigFolder, log);

    public string FilePath { get; }

    /// <summary>
    /// The text under <paramref name="key"/> in the store of <paramref name="folder"/>, read without
    /// opening the store (nothing logged, moved or kept), for what must be known before it opens.
    /// Null when there is none or the file cannot be read.
    /// </summary>
    public static string? PeekString(string folder, string key)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(key);
        // A first run has no file; asked before the window opens, so no exception for it.
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(WithoutByteOrderMark(File.ReadAllBytes(path)));
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty(key, out var value)
                && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Whether something was set or deleted since the last load or save.</summary>
    public bool IsDirty { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it is a number.</summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, value);
    }

    /// <summary>The whole number under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var value) && value is double number && number == Math.Floor(number) && number is >= int.MinValue and <= int.MaxValue
            ? (int)number
            : defaultValue;

    public void SetInt(string key, int value) => Put(key, (double)value);

    /// <summary>The number under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue = 0) =>
        values.TryGetValue(key, out var value) && value is double number ? (float)number : defaultValue;

    public void SetFloat(string key, float value)
    {
        // JSON has no form for these.
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Only finite numbers can be stored.");
        }

        Put(key, (double)value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>Writes every value to disk. A failure is logged as an error and returns false.</summary>
    public bool Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            IsDirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save the settings to \"{FilePath}\": {ex.Message}");
            return false;
        }
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        IsDirty = true;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                if (value is string text)
                {
                    writer.WriteString(key, text);
                }
                else
                {
                    writer.WriteNumber(key, (double)value);
                }
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        string? problem;
        try
        {
            problem = Parse(File.ReadAllBytes(FilePath));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }

        if (problem is null)
        {
            return;
        }

        var aside = FreeAsideName();
        try
        {
            File.Move(FilePath, aside, overwrite: false);
            log.Warning($"The settings file \"{FilePath}\" could not be read ({problem}); it was moved to \"{aside}\" and {Kept()}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings file \"{FilePath}\" could not be read ({problem}) nor moved aside ({ex.Message}); {Kept()}.");
        }
    }

    private string Kept() => values.Count == 0
        ? "the settings start empty"
        : string.Create(CultureInfo.InvariantCulture, $"the {values.Count} values read before the damage are kept");

    // Editors on Windows may write one; JSON readers refuse it.
    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    // Earlier set-aside files are kept: the first free name of settings.json.corrupt, .corrupt.1, ...
    private string FreeAsideName()
    {
        var aside = FilePath + CorruptSuffix;
        for (var number = 1; File.Exists(aside) || Directory.Exists(aside); number++)
        {
            aside = string.Create(CultureInfo.InvariantCulture, $"{FilePath}{CorruptSuffix}.{number}");
        }

        return aside;
    }

    /// <summary>
    /// Fills the store from the file's bytes; returns what makes them unreadable, or null. Damage the
    /// parser finds leaves the store empty; a text that is not UTF-8, found only when it is decoded,
    /// leaves the members before it.
    /// </summary>
    private string? Parse(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(WithoutByteOrderMark(bytes));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return $"the file holds a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        values[member.Name] = member.Value.GetString()!;
                        break;
                    case JsonValueKind.Number when member.Value.TryGetDouble(out var number) && double.IsFinite(number):
                        values[member.Name] = number;
                        break;
                    default:
                        log.Warning($"The settings value \"{member.Name}\" in \"{FilePath}\" is neither a text nor a finite number; it was dropped and the other values kept.");
                        break;
                }
            }

            return null;
        }
        catch (JsonException ex)
        {
            values.Clear();
            return $"not valid JSON: {ex.Message}";
        }
        catch (InvalidOperationException ex)
        {
            // Names and texts are decoded only when read: bytes that are not UTF-8 show up here.
            return $"not valid UTF-8: {ex.Message}";
        }
    }
}
