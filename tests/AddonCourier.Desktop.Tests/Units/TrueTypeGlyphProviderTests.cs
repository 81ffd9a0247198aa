/*
 * Loads a real font from the machine and checks the glyphs, metrics and atlas pages made from it.
 * The constructor finds and loads the font anew for each test case, and Dispose releases it. A
 * machine without a usable font fails in the constructor with the reported problem as the message.
 * The last tests load files of their own to see how missing, broken and linked fonts are handled.
 */
using AddonCourier.Desktop.Rendering;
using AddonCourier.TestSupport;

namespace AddonCourier.Desktop.Tests.Units;

/// <summary>The glyph atlas on the machine's DejaVu Sans.</summary>
public sealed class TrueTypeGlyphProviderTests : IDisposable
{
    private readonly TrueTypeGlyphProvider font;

    public TrueTypeGlyphProviderTests()
    {
        var path = FontLocator.Find(null, null, out var problem) ?? throw new InvalidOperationException(problem);
        font = TrueTypeGlyphProvider.Load(path, out problem) ?? throw new InvalidOperationException(problem);
    }

    [Theory]
    [InlineData('A')]
    [InlineData('g')]
    [InlineData('Ж')]
    [InlineData('я')]
    [InlineData('€')]
    public void LettersAreRasterisedIntoTheAtlasAsCoverageInAlpha(char letter)
    {
        Assert.True(font.TryGetGlyph(letter, 32, out var glyph));

        Assert.True(glyph.Width > 0 && glyph.Height > 0 && glyph.Advance > 0);
        // Y grows downwards from the baseline, so a top edge above it is negative.
        Assert.True(glyph.OffsetY < 0, "the bitmap starts above the baseline");
        var texture = glyph.Texture!;
        Assert.True(texture.IsCoverage, "a byte of coverage a pixel");
        var covered = 0;
        // The UV corners are fractions of the page; times its size they give pixel bounds. On a
        // page 512 high, a UvMin.Y of 0.25 starts at row 128.
        for (var y = (int)(glyph.UvMin.Y * texture.Height); y < (int)(glyph.UvMax.Y * texture.Height); y++)
        {
            for (var x = (int)(glyph.UvMin.X * texture.Width); x < (int)(glyph.UvMax.X * texture.Width); x++)
            {
                // With one byte a pixel the index is row times width plus column, with no factor
                // of four.
                covered += texture.Pixels[(y * texture.Width) + x] > 128 ? 1 : 0;
            }
        }

        Assert.True(covered > 10, $"only {covered} covered pixels");
    }

    [Fact]
    public void SizesAreRoundedSoNearSizesShareGlyphs()
    {
        // 20.2 and 19.8 both round to 20, so the two results must be equal, their place in the
        // atlas included.
        font.TryGetGlyph('a', 20.2f, out var a);
        font.TryGetGlyph('a', 19.8f, out var b);
        font.TryGetGlyph('a', 40f, out var big);

        Assert.Equal(a, b);
        // Twice the size should be about twice as wide; the factor 1.5 leaves room for rounding to
        // whole pixels.
        Assert.True(big.Width > a.Width * 1.5f);
        Assert.Equal(font.LineHeight(20), font.LineHeight(20.3f));
        Assert.True(font.LineHeight(20) > font.Ascent(20));
    }

    [Fact]
    public void PairsThatTheFontKernsComeCloser()
    {
        // A negative value moves the second letter towards the first; a pair without kerning gives
        // exactly zero.
        Assert.True(font.Kerning('A', 'V', 40) < 0);
        Assert.Equal(0, font.Kerning('o', 'o', 40));
    }

    [Fact]
    public void SpaceHasAnAdvanceButNoBitmapAndMissingCharactersAreRefused()
    {
        Assert.True(font.TryGetGlyph(' ', 20, out var space));
        Assert.True(space.Advance > 0);
        Assert.Null(space.Texture);

        // The code point lies in Unicode's private use area, where this font is expected to have
        // no glyph.
        Assert.False(font.TryGetGlyph(0xE123, 20, out _));
    }

    [Fact]
    public void ManyGlyphsSpillIntoMorePages()
    {
        // Thirty sizes (60 to 118 in steps of two) times 64 letters ask for 1920 large glyphs,
        // more than one page holds.
        for (var size = 60; size < 120; size += 2)
        {
            for (var c = 'А'; c <= 'я'; c++)
            {
                font.TryGetGlyph(c, size, out _);
            }
        }

        Assert.True(font.Pages.Count > 1);
    }

    [Fact]
    public void MissingOrBrokenFontFilesAreReportedNotThrown()
    {
        Assert.Null(FontLocator.Find("/nonexistent/font.ttf", null, out var missing));
        Assert.Contains("/nonexistent/font.ttf", missing, StringComparison.Ordinal);

        var notAFont = Path.GetTempFileName();
        File.WriteAllText(notAFont, "this is not a font");
        Assert.Null(TrueTypeGlyphProvider.Load(notAFont, out var broken));
        Assert.NotEmpty(broken);
        // An empty file has its own message, checked apart from the one for unreadable content.
        File.WriteAllBytes(notAFont, []);
        Assert.Null(TrueTypeGlyphProvider.Load(notAFont, out var empty));
        Assert.Contains("empty", empty, StringComparison.Ordinal);
        File.Delete(notAFont);
    }

    [Fact]
    public void FontReachedThroughASymbolicLinkIsReadWhole()
    {
        // As the .deb ships it: the package's font is a link to the system's copy.
        var target = FontLocator.Find(null, null, out var problem) ?? throw new InvalidOperationException(problem);
        using var temp = new TempFolder();
        var link = Path.Combine(temp.Path, "DejaVuSans.ttf");
        File.CreateSymbolicLink(link, target);

        // A link's own length is that of the path it holds, so a loader that sized its read by it
        // would get a few bytes of the font.
        using var linked = TrueTypeGlyphProvider.Load(link, out problem);

        Assert.True(linked is not null, problem);
        Assert.True(linked.TryGetGlyph('Ж', 32, out var glyph) && glyph.Width > 0);
    }

    public void Dispose() => font.Dispose();
}
