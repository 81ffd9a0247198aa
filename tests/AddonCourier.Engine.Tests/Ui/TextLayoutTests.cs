/*
 * Checks that measuring a text agrees with laying it out, and how much character storage a reused
 * layout holds on to. The first test uses UnevenFont, whose widths, kerning and missing glyph make
 * the two calculations easy to tell apart if they drift; the second only counts characters and
 * uses the plain box font.
 */
using System.Numerics;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Ui.Text;

namespace AddonCourier.Engine.Tests.Ui;

public sealed class TextLayoutTests
{
    [Theory]
    [InlineData("", 20, 1000, true)]
    [InlineData("AVA WAVE To", 20, 1000, false)]
    [InlineData("ab cd\nefghij  ", 20, 35, true)]
    [InlineData("a  long line of words that wraps more than once, trailing spaces   ", 17, 90, true)]
    [InlineData("unbreakablewordlongerthanthebox and\n\nmore", 23, 60, true)]
    [InlineData("missing \u0001glyphs\u0001 here", 30, 120, true)]
    public void MeasuringGivesTheSizeThatLayingOutGives(string text, float size, float width, bool wrap)
    {
        var font = new UnevenFont();
        var settings = new TextLayoutSettings(size, width, 300, wrap, TextAlignment.MiddleCenter, 1.3f);
        var chars = MarkupText.Parse(text).Chars;
        var layout = new TextLayout();
        layout.Build(chars, font, settings);

        var (measuredWidth, measuredHeight) = TextLayout.Measure(chars, font, settings);

        // Compared without tolerance, so both paths have to reach the very same floats, including
        // wrapping, trailing spaces and kerning.
        Assert.Equal(layout.Width, measuredWidth);
        Assert.Equal(layout.Height, measuredHeight);
        // The samples hold no markup, so each character keeps an entry, line breaks and the one
        // without a glyph included.
        Assert.Equal(text.Length, layout.Chars.Count);
    }

    [Fact]
    public void ALayoutKeepsRoomForItsTextAndGivesBackWhatALongerOneNeeded()
    {
        var font = new BoxGlyphProvider();
        var settings = new TextLayoutSettings(20, 400, 0, true, TextAlignment.TopLeft);
        var layout = new TextLayout();

        layout.Build(MarkupText.Parse(new string('x', 1500)), font, settings);
        Assert.Equal(1500, layout.CharCapacity);

        // Ten characters fewer is a small drop and keeps the room; the five-character text below
        // is small enough to give it back.
        layout.Build(MarkupText.Parse(new string('y', 1490)), font, settings);
        Assert.Equal(1500, layout.CharCapacity);

        layout.Build(MarkupText.Parse("short"), font, settings);
        Assert.Equal(5, layout.CharCapacity);
        Assert.Equal("short", string.Concat(layout.Chars.Select(c => (char)c.Codepoint)));
    }

    // Advances that differ from letter to letter, kerning between some pairs, and no glyph for U+0001.
    private sealed class UnevenFont : IGlyphProvider
    {
        public float Ascent(float pixelSize) => pixelSize * 0.75f;

        public float LineHeight(float pixelSize) => pixelSize * 1.25f;

        /// <summary>
        /// Fills in the glyph even when it returns false, so a caller that ignores the result would
        /// count a width for U+0001.
        /// </summary>
        public bool TryGetGlyph(int codepoint, float pixelSize, out Glyph glyph)
        {
            // For 'A' (65) the remainder is 2, so the advance is 0.44 of the size, 8.8 at size 20;
            // 'a' (97) leaves 6 and gets 0.72.
            var advance = pixelSize * (0.3f + ((codepoint % 7) * 0.07f));
            glyph = new Glyph(advance, 1, -pixelSize * 0.6f, advance - 1, pixelSize * 0.6f, Texture.White, Vector2.Zero, Vector2.One);
            return codepoint != 1;
        }

        public float Kerning(int left, int right, float pixelSize) => (left, right) switch
        {
            ('A', 'V') or ('V', 'A') or ('W', 'A') or ('A', 'W') => -pixelSize * 0.15f,
            ('T', 'o') => -pixelSize * 0.1f,
            _ => 0,
        };
    }
}
