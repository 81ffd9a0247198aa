using System.Text;

namespace AddonCourier.Engine.Localization;

/// <summary>
/// The phrases and their translations, read from a UTF-8 comma-separated table whose header is
/// <c>key</c> followed by one language name per column. An empty cell is a missing translation.
/// </summary>
public sealed class PhraseTable
{
    /// <summary>Where the table lies inside the package content folder.</summary>
    public const string RelativePath = "localization/phrases.csv";

    private readonly List<string> languages;
    private readonly Dictionary<string, Translation?[]> phrases;
    private readonly List<string> problems;

    private PhraseTable(List<string> languages, Dictionary<string, Translation?[]> phrases, List<string> problems)
    {
        this.languages = languages;
        this.phrases = phrases;
        this.problems = problems;
    }

    /// <summary>A table without languages or phrases.</summary>
    public static PhraseTable Empty { get; } = new([], [], []);

    /// <summary>The languages in column order.</summary>
    public IReadOnlyList<string> Languages => languages;

    public int PhraseCount => phrases.Count;

    public IEnumerable<string> Phrases => phrases.Keys;

    /// <summary>What was odd about the source (repeated keys, cells beyond the header); the table is still usable.</summary>
    public IReadOnlyList<string> Problems => problems;

    public bool HasLanguage(string? language) => language is not null && languages.Contains(language);

    public bool HasPhrase(string? phrase) => !string.IsNullOrEmpty(phrase) && phrases.ContainsKey(phrase);

    /// <summary>The translation of <paramref name="phrase"/> in <paramref name="language"/>, or null when there is none.</summary>
    public Translation? Find(string? phrase, string? language)
    {
        if (string.IsNullOrEmpty(phrase) || language is null || !phrases.TryGetValue(phrase, out var row))
        {
            return null;
        }

        var column = languages.IndexOf(language);
        return column < 0 ? null : row[column];
    }

    /// <summary>Reads a table from its text.</summary>
    /// <exception cref="FormatException">The text is not a table with a <c>key</c> header.</exception>
    public static PhraseTable Parse(string csv)
    {
        var records = CsvReader.Parse(csv);
        if (records.Count == 0 || records[0].Count == 0 || records[0][0].Trim() != "key")
        {
            throw new FormatException("A phrase table starts with a header row whose first cell is \"key\".");
        }

        var header = records[0];
        var languages = new List<string>();
        for (var c = 1; c < header.Count; c++)
        {
            languages.Add(header[c].Trim());
        }

        var problems = new List<string>();
        var phrases = new Dictionary<string, Translation?[]>(StringComparer.Ordinal);
        for (var r = 1; r < records.Count; r++)
        {
            var record = records[r];
            var key = record[0].Trim();
            if (key.Length == 0)
            {
                problems.Add($"Record {r + 1} has no key and is skipped.");
                continue;
            }

            if (record.Count > header.Count)
            {
                problems.Add($"The phrase \"{key}\" has more cells than the header; the extra ones are ignored.");
            }

            if (phrases.ContainsKey(key))
            {
                problems.Add($"The phrase \"{key}\" appears more than once; the last one counts.");
            }

            var row = new Translation?[languages.Count];
            for (var c = 0; c < languages.Count; c++)
            {
                var text = c + 1 < record.Count ? record[c + 1] : string.Empty;
                row[c] = text.Length == 0 ? null : new Translation(key, languages[c], text);
            }

            phrases[key] = row;
        }

        return new PhraseTable(languages, phrases, problems);
    }

    /// <summary>Reads a table from a UTF-8 file.</summary>
    public static PhraseTable Load(string path) => Parse(File.ReadAllText(path, Encoding.UTF8));

    /// <summary>Reads the table from its place in the package content folder.</summary>
    public static PhraseTable LoadFromContentFolder(string contentFolder) =>
        Load(Path.Combine(contentFolder, RelativePath.Replace('/', Path.DirectorySeparatorChar)));
}
