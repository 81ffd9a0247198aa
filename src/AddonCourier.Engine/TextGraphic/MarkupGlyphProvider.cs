using System.Numerics;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.TextGraphic;

/// <summary>
/// A font wrapper for one layout: the code points that stand for tag characters take no room, and
/// those of quad placeholders take the room their tag asks for; everything else goes to the font.
/// </summary>
internal sealed class MarkupGlyphProvider : IGlyphProvider
{
    private readonly List<(float Width, float Height)> quads = [];
    private IGlyphProvider font = null!;

    public void Reset(IGlyphProvider baseFont)
    {
        font = baseFont;
        quads.Clear();
    }

    /// <summary>Adds the next placeholder's size, in pixels.</summary>
    public void AddQuad(float width, float height) => quads.Add((width, height));

    public float Ascent(float pixelSize) => font.Ascent(pixelSize);

    public float LineHeight(float pixelSize) => font.LineHeight(pixelSize);

    public bool TryGetGlyph(int codepoint, float pixelSize, out Glyph glyph)
    {
        if (codepoint == TextMarkup.Hidden)
        {
            glyph = default;
            return false;
        }

        var quad = codepoint - TextMarkup.QuadBase;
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

    private bool IsOurs(int codepoint) => codepoint == TextMarkup.Hidden || (codepoint >= TextMarkup.QuadBase && codepoint < TextMarkup.QuadBase + quads.Count);
}
