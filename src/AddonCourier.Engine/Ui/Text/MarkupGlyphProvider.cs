using System.Numerics;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui.Text;

/// <summary>
/// A font wrapper for laying out one read text: the code point that stands for tag characters takes
/// no room, and those of the text's placeholders take the room their quad tags ask for; everything
/// else goes to the font.
/// </summary>
internal sealed class MarkupGlyphProvider : IGlyphProvider
{
    private readonly List<(float Width, float Height)> quads = [];
    private IGlyphProvider font = null!;

    /// <summary>
    /// Wraps <paramref name="baseFont"/> for the placeholders of <paramref name="markup"/>: a quad S
    /// high (canvas units; <paramref name="fontSize"/> when 0) and W wide is S x W x scale pixels wide.
    /// </summary>
    public MarkupGlyphProvider Reset(IGlyphProvider baseFont, MarkupText markup, float fontSize, float scale)
    {
        font = baseFont;
        quads.Clear();
        foreach (var quad in markup.Quads)
        {
            var height = (quad.Size > 0 ? quad.Size : fontSize) * scale;
            quads.Add((height * quad.Width, height));
        }

        return this;
    }

    public float Ascent(float pixelSize) => font.Ascent(pixelSize);

    public float LineHeight(float pixelSize) => font.LineHeight(pixelSize);

    public bool TryGetGlyph(int codepoint, float pixelSize, out Glyph glyph)
    {
        if (codepoint == MarkupText.Hidden)
        {
            glyph = default;
            return false;
        }

        var quad = codepoint - MarkupText.QuadBase;
        if (quad >= 0 && quad < quads.Count)
        {
            var (width, height) = quads[quad];
            glyph = new Glyph(width, 0, -height, width, height, Texture.White, Vector2.Zero, Vector2.One);
            return true;
        }

        return font.TryGetGlyph(codepoint, pixelSize, out glyph);
    }

    public float Kerning(int left, int right, float pixelSize) =>
        IsOurs(left) || IsOurs(right) ? 0 : font.Kerning(left, right, pixelSize);

    private bool IsOurs(int codepoint) => codepoint == MarkupText.Hidden || (codepoint >= MarkupText.QuadBase && codepoint < MarkupText.QuadBase + quads.Count);
}
