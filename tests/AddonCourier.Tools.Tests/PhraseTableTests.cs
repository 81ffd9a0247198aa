/*
 * Validates the phrase table, its CSV reader and the markup inside the phrases. Most tests walk
 * over one lazily loaded dictionary that maps a key to its English and Russian text, while others
 * read the raw file, the engine's own table or the documentation and compare. Regular expressions
 * pick out picture tags, links and placeholders, so that both languages can be compared and link
 * targets and picture names looked up in app.json.
 */
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace AddonCourier.Tools.Tests;

public partial class PhraseTableTests
{
    // The rich text's own patterns: a quad tag and a hyperlink.
    [GeneratedRegex(@"<quad name=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?)/>", RegexOptions.Singleline)]
    private static partial Regex QuadPattern();

    /// <summary>
    /// The first group is the address, which can't contain white space or a closing bracket. The
    /// lazy second group stops at the first closing tag, so two links in one text give two matches.
    /// </summary>
    [GeneratedRegex(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline)]
    private static partial Regex HrefPattern();

    /// <summary>
    /// The first group holds a link's target key, and Singleline lets the visible text run over a
    /// line break.
    /// </summary>
    [GeneratedRegex("<link=\"([^\"]*)\">(.*?)</link>", RegexOptions.Singleline)]
    private static partial Regex LinkPattern();

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Accepts names such as save_succ; a capital, a leading digit, a double underscore or one at
    /// the end is refused.
    /// </summary>
    [GeneratedRegex("^[a-z][a-z0-9]*(_[a-z0-9]+)*$")]
    private static partial Regex SnakeCase();

    /// <summary>
    /// Takes the name from the first column of a table row if it stands in backticks. Multiline
    /// lets the pattern match at the start of each line, and rows without backticks, such as a
    /// heading row, are passed over.
    /// </summary>
    [GeneratedRegex(@"^\| `([a-z0-9_]+)` \|", RegexOptions.Multiline)]
    private static partial Regex DocRow();

    /// <summary>
    /// Loading waits for the first use of Value, so a broken table fails the tests that need it and
    /// leaves the reader's own tests running.
    /// </summary>
    private static readonly Lazy<Dictionary<string, (string English, string Russian)>> phrases = new(LoadPhrases);

    [Theory]
    [InlineData("a,b,c\n", new[] { "a|b|c" })]
    [InlineData("a,\"b,c\",d\r\ne,f,g\r\n", new[] { "a|b,c|d", "e|f|g" })]
    [InlineData("k,\"say \"\"hi\"\"\",x", new[] { "k|say \"hi\"|x" })]
    [InlineData("k,\"two\nlines\",\"\"\n", new[] { "k|two\nlines|" })]
    [InlineData("k,,\n", new[] { "k||" })]
    public void ReaderFollowsRfc4180(string text, string[] expected)
    {
        // Fields are joined with a bar to make rows readable: the record k,, has three fields and
        // so becomes k||.
        Assert.Equal(expected, CsvReader.Read(text).Select(r => string.Join('|', r)));
    }

    /// <summary>
    /// The two rows are a quote still open when the text ends and a quote that appears inside an
    /// unquoted field.
    /// </summary>
    [Theory]
    [InlineData("k,\"open")]
    [InlineData("k,ab\"c\"")]
    public void ReaderRejectsBrokenQuoting(string text)
    {
        Assert.Throws<FormatException>(() => CsvReader.Read(text));
    }

    [Fact]
    public void TableIsUtf8WithTheHeaderAndThreeFieldsARow()
    {
        var bytes = File.ReadAllBytes(Repo.Asset("localization/phrases.csv"));
        // The mark is looked for in the raw bytes; GetString would keep it as an invisible
        // character in front of the first header name.
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), "no byte-order mark");
        // Strict decoding throws on invalid bytes, where the default would quietly put in
        // replacement characters.
        var rows = CsvReader.Read(new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes));
        Assert.Equal(["key", "English", "Russian"], rows[0]);
        // The header row is counted too, so an unquoted comma in a text shows up here as a fourth
        // field.
        Assert.All(rows, r => Assert.Equal(3, r.Count));
        var keys = rows.Skip(1).Select(r => r[0]).ToList();
        // Checked on the raw rows, because the shared dictionary can't hold a duplicate key and
        // would throw while loading.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.All(keys, k => Assert.Matches(SnakeCase(), k));
        Assert.All(rows.Skip(1), r => Assert.True(r[1].Trim().Length > 0 && r[2].Trim().Length > 0, $"{r[0]} has an empty text"));
    }

    /// <summary>The program's own localization package reads the table the same way, with nothing odd to report.</summary>
    [Fact]
    public void EnginePhraseTableReadsTheSamePhrases()
    {
        var table = AddonCourier.Engine.Localization.PhraseTable.LoadFromContentFolder(Repo.Assets);
        Assert.Empty(table.Problems);
        Assert.Equal(["English", "Russian"], table.Languages);
        foreach (var (key, (english, russian)) in phrases.Value)
        {
            // A phrase that the engine doesn't find gives null here and fails against the expected
            // text.
            Assert.Equal(english, table.Find(key, "English")?.Text);
            Assert.Equal(russian, table.Find(key, "Russian")?.Text);
        }

        // The loop only proves that the expected phrases are present; equal counts rule out extra
        // ones in the engine's table.
        Assert.Equal(phrases.Value.Count, table.PhraseCount);
    }

    [Fact]
    public void EveryPhraseIsDocumentedAndEveryDocumentedPhraseExists()
    {
        var documented = DocRow().Matches(File.ReadAllText(Path.Combine(Repo.Root, "docs", "phrases.md"))).Select(m => m.Groups[1].Value).ToHashSet();
        // Sorting both sides makes the comparison independent of order, and it fails for an
        // undocumented phrase as well as for a documented one that no longer exists.
        Assert.Equal(documented.Order(), phrases.Value.Keys.Order());
        Assert.Contains("save_succ", documented);
        Assert.Contains("save_unsucc", documented);
    }

    [Fact]
    public void RussianTextsAreInRussian()
    {
        // Ё and ё are listed separately because they lie outside the two alphabetical ranges in
        // Unicode.
        var cyrillic = new Regex("[А-Яа-яЁё]");
        // These keys are exempt because their texts may be the same in both columns, which the
        // checks below forbid.
        var sameInBoth = new HashSet<string> { "language_english", "language_russian" };
        foreach (var (key, (english, russian)) in phrases.Value.Where(p => !sameInBoth.Contains(p.Key)))
        {
            // One Cyrillic letter is enough, so a Russian text may contain Latin names, but an
            // English text may contain no Cyrillic at all.
            Assert.Matches(cyrillic, russian);
            Assert.DoesNotMatch(cyrillic, english);
            Assert.NotEqual(english, russian);
        }
    }

    [Fact]
    public void BothLanguagesCarryTheSameMarkup()
    {
        foreach (var (key, (english, russian)) in phrases.Value)
        {
            // Targets are compared in order and without the visible link text, which differs
            // between the languages.
            Assert.Equal(LinkPattern().Matches(english).Select(m => m.Groups[1].Value), LinkPattern().Matches(russian).Select(m => m.Groups[1].Value));
            // Here the whole tag is compared, so name, size and width must all agree.
            Assert.Equal(QuadPattern().Matches(english).Select(m => m.Value), QuadPattern().Matches(russian).Select(m => m.Value));
            Assert.Equal(HrefPattern().Matches(english).Select(m => m.Groups[1].Value), HrefPattern().Matches(russian).Select(m => m.Groups[1].Value));
            // Order counts here too: {0} {1} in one language and {1} {0} in the other fail.
            Assert.Equal(Placeholder().Matches(english).Select(m => m.Value), Placeholder().Matches(russian).Select(m => m.Value));
        }
    }

    [Fact]
    public void MarkupIsWellFormedAndPointsAtConfiguredTargets()
    {
        var app = JsonNode.Parse(File.ReadAllText(Repo.Asset("app.json")))!;
        var links = app["links"]!.AsObject().Select(p => p.Key).ToHashSet();
        var quadPictures = app["content"]!["quadPictures"]!.AsObject();
        foreach (var (key, (english, russian)) in phrases.Value)
        {
            foreach (var text in new[] { english, russian })
            {
                // Every tag start must be a whole tag that the readers recognise, or it shows as raw text.
                Assert.Equal(Count(text, "<quad"), QuadPattern().Count(text));
                // An opening tag without its closing one is counted on the left but not matched on
                // the right, giving 1 against 0.
                Assert.Equal(Count(text, "<a "), HrefPattern().Count(text));
                Assert.Equal(Count(text, "<link"), LinkPattern().Count(text));
                // A link names a key of the links section, such as mail, and not an address.
                Assert.All(LinkPattern().Matches(text), m => Assert.Contains(m.Groups[1].Value, links));
                Assert.All(QuadPattern().Matches(text), m =>
                {
                    // Each picture name must have an entry in quadPictures, and the file that the
                    // entry names must exist.
                    Assert.True(quadPictures.ContainsKey(m.Groups[1].Value), $"{key}: no picture for quad {m.Groups[1].Value}");
                    Assert.True(File.Exists(Repo.Asset(quadPictures[m.Groups[1].Value]!.GetValue<string>())));
                });
                Assert.All(HrefPattern().Matches(text), m => Assert.StartsWith("https://", m.Groups[1].Value, StringComparison.Ordinal));
            }
        }

        // The loop above also passes for phrases without markup, so these lines require that
        // certain phrases really contain it.
        var description = phrases.Value["description_text"].English;
        Assert.NotEmpty(QuadPattern().Matches(description));
        Assert.NotEmpty(HrefPattern().Matches(description));
        Assert.Contains("<link=\"policy_url\">", phrases.Value["policy_contact"].English, StringComparison.Ordinal);
        Assert.Contains("<link=\"mail\">", phrases.Value["policy_contact"].English, StringComparison.Ordinal);
        Assert.Contains("<link=\"addon_page\">", phrases.Value["help_text"].English, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts ordinal occurrences by searching again one character after each hit, until IndexOf
    /// returns -1; a text without the tag gives 0.
    /// </summary>
    private static int Count(string text, string what)
    {
        var n = 0;
        for (var i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }

    /// <summary>
    /// Skips the header and keys each row by its first field. A repeated key makes ToDictionary
    /// throw, and a row with fewer than three fields fails on its index.
    /// </summary>
    private static Dictionary<string, (string English, string Russian)> LoadPhrases() =>
        CsvReader.Read(File.ReadAllText(Repo.Asset("localization/phrases.csv"))).Skip(1).ToDictionary(r => r[0], r => (r[1], r[2]));
}
