using System.Text;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Ui.Text;

namespace AddonCourier.Engine.Tests.Ui;

/// <summary>The markup reader, as labels and the text graphic take it, on texts that do not end well.</summary>
public sealed class MarkupScanTests
{
    // Texts of two million characters shaped so that a scan which looks for each tag's end from
    // every '<', or copies what lies between, does the rest of the text again for each one: minutes
    // of work (on the readers of before, 400,000 characters of "<color=" and a '>' took 8.5 s for a
    // label and 6 s for the text graphic), where one pass takes milliseconds. No time is measured
    // here (bench/: MarkupScanBenchmark); a quadratic scan shows as this test not ending.
    private const int Length = 2_000_000;

    // A piece repeated to the length and a last text, and what a label takes out of it as tags:
    // none (they stay as text), the first (a link does not open inside a link), the last piece with
    // the last text, that as a quad's placeholder, or all.
    public static TheoryData<string, string, string> Hostile => new()
    {
        { "<", "", "none" },
        { "<", ">", "none" },
        { "<color=", "", "none" },
        { "<color=", ">", "none" },
        { "<quad size=1 ", ">", "quad" },
        { "a<b", "", "none" },
        { "<link=\"a\"", ">", "last" },
        { "<link=\"a\">", "", "first" },
        { "<color=#FF0000>", "", "all" },
    };

    private static string Repeat(string piece, string last)
    {
        var text = new StringBuilder(Length + piece.Length + last.Length);
        while (text.Length < Length)
        {
            text.Append(piece);
        }

        return text.Append(last).ToString();
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void ALabelsMarkupIsReadInOnePassHoweverItsTagsAreLeftOpen(string piece, string last, string taken)
    {
        var text = Repeat(piece, last);

        var parsed = MarkupText.Parse(text);

        var expected = taken switch
        {
            "none" => text,
            "first" => text[piece.Length..],
            "last" => text[..^(piece.Length + last.Length)],
            "quad" => text[..^(piece.Length + last.Length)] + "\uFFFC",
            _ => string.Empty,
        };
        Assert.Equal(expected, parsed.PlainText);
        Assert.Equal(expected.Length, parsed.Chars.Count);
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void TheTextGraphicsMarkupIsReadInOnePassHoweverItsTagsAreLeftOpen(string piece, string last, string taken)
    {
        _ = taken; // the text graphic keeps an entry for every character, tags too
        var text = Repeat(piece, last);
        var chars = new List<TextChar>();
        var markup = MarkupText.Parse(text);

        markup.CopyBySource(chars);

        Assert.Equal(text.Length, chars.Count);
        Assert.Equal(piece.StartsWith("<quad", StringComparison.Ordinal) ? 1 : 0, markup.Quads.Count);
    }

    // Built in code, and handed over as they are (not through the runner's serialized rows): an
    // attribute's text cannot carry a lone surrogate, and a serialized one comes back as U+FFFD.
    public static TheoryData<string, string> LoneSurrogates => new()
    {
        { "a\uD800b", "a\uFFFDb" },
        { "\uDC00", "\uFFFD" },
        { "x\uD83D", "x\uFFFD" },
        { "\uDE00\uD83D", "\uFFFD\uFFFD" },
        { "<color=#FF0000>\uD800</color>\uD83D\uDE00", "\uFFFD\uD83D\uDE00" },
    };

    [Theory]
    [MemberData(nameof(LoneSurrogates), DisableDiscoveryEnumeration = true)]
    public void ALoneSurrogateIsReadAsTheReplacementCharacter(string marked, string plain)
    {
        var parsed = MarkupText.Parse(marked);
        var chars = new List<TextChar>();
        parsed.CopyBySource(chars);

        Assert.Equal(plain, parsed.PlainText);
        Assert.Equal(plain.EnumerateRunes().Select(r => r.Value), parsed.Chars.Select(c => c.Codepoint));
        Assert.DoesNotContain(chars, c => c.Codepoint is >= 0xD800 and <= 0xDFFF);
    }

    [Fact]
    public void ALabelWithALoneSurrogateDrawsTheReplacementGlyphInItsPlace()
    {
        var text = "a\uD800b";
        var ui = new UiWorld(root => Widgets.Label(root, "Text", text, 40, color: Color.Black).At(0, 0, 400, 100));

        Assert.Equal(3 * 4, ui.DrawList.Vertices.Count);
        Assert.Equal([(int)'a', 0xFFFD, (int)'b'], MarkupText.Parse(text).Chars.Select(c => c.Codepoint));
    }

    [Theory]
    [InlineData("<color=#FF0000>a<b</color>", "a<b")]
    [InlineData("<link=\"x<y\">z</link>", "<link=\"x<y\">z</link>")]
    [InlineData("<<color=#FF0000>a</color>", "<a")]
    public void ATagEndsAtTheNextClosingBracketWithNoOpeningOneBetween(string marked, string plain) =>
        Assert.Equal(plain, MarkupText.Parse(marked).PlainText);
}
