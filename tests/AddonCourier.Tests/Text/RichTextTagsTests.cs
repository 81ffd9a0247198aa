/*
 * Compares the scan in RichTextTags with two regular expressions that serve as the definition of a
 * hyperlink and a quad tag. Fixed texts cover chosen edge cases and seeded random markup covers
 * mixtures of tag pieces. Both go through AssertSameAsPatterns, so a change of the tag syntax has
 * to be made in the patterns and in the scan alike.
 */
using System.Text;
using System.Text.RegularExpressions;
using AddonCourier.Text;

namespace AddonCourier.Tests.Text;

/// <summary>The rich text's two tags, found by its one-pass scan, against the patterns that define them.</summary>
public sealed partial class RichTextTagsTests
{
    [GeneratedRegex(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline)]
    private static partial Regex HrefPattern();

    /// <summary>
    /// The lazy name runs on past a malformed tag until a valid size and width follow. With
    /// "size=5." in tag a and a good tag b after it, there is one match, starting at a, whose name
    /// reaches through to b.
    /// </summary>
    [GeneratedRegex(@"<quad name=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?)/>", RegexOptions.Singleline)]
    private static partial Regex QuadPattern();

    public static TheoryData<string> Texts => new()
    {
        "plain",
        "go <a href=page>here</a> or <a href=x>there</a>.",
        "<a href=>empty name</a><a href=a b>space</a><a href=a\n>line</a><a href=ok></a>",
        "<a href=<a href=x>nested</a></a>",
        "<a href=x>open <a href=y>twice</a>",
        "<a href=x>never closed",
        "<quad name=ui#gif_star size=32 width=1/> and <quad name=a#b size=.5 width=10%/>",
        "<quad name= size=1 width=1/><quad name=x size=1 width=1/>",
        "<quad name=a size=5. width=1/> <quad name=b size=1 width=1/>",
        "<quad name=a size=1.2.3 width=1/>x size=4 width=2/>",
        "<quad name=a<quad name=b size=1 width=1/>",
        "<quad name=\n size=7 width=7/><quad name=q size=١ width=1/>",
        "<quad name=a size=1 width=1%%/> size=2 width=2/>",
        "<a href=q><quad name=i#j size=8 width=1/></a>",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void TheScanFindsWhatThePatternsFind(string text) => AssertSameAsPatterns(text);

    [Fact]
    public void TheScanFindsWhatThePatternsFindInRandomMarkup()
    {
        // The pieces are fragments of both tags, so half-built and interleaved tags come up often.
        // The fixed seed repeats the same texts on each run.
        string[] pieces = ["<a href=", ">", "</a>", "<quad name=", " size=", " width=", "/>", "1", ".", "%", " ", "\n", "x", "#", "<", "a"];
        var random = new Random(30);
        for (var round = 0; round < 10000; round++)
        {
            var text = new StringBuilder();
            for (var n = random.Next(1, 30); n > 0; n--)
            {
                text.Append(pieces[random.Next(pieces.Length)]);
            }

            AssertSameAsPatterns(text.ToString());
        }
    }

    private static void AssertSameAsPatterns(string text)
    {
        // Order counts as well as content: both sides are compared as sequences, from left to
        // right.
        Assert.Equal(
            HrefPattern().Matches(text).Select(m => (m.Index, m.Length, m.Groups[1].Value, m.Groups[2].Value)),
            RichTextTags.Hyperlinks(text).Select(t => (t.Index, t.Length, t.First, t.Second)));
        Assert.Equal(
            QuadPattern().Matches(text).Select(m => (m.Index, m.Length, m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value)),
            RichTextTags.Quads(text).Select(t => (t.Index, t.Length, t.First, t.Second, t.Third)));
    }
}
