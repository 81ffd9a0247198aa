using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui.Text;

/// <summary>
/// One character after layout, in pixels relative to the box's top-left corner (y down): the pen
/// position on the baseline, the advance, the glyph, and the line it is on (-1 for a line break).
/// </summary>
public readonly record struct LaidOutChar(int Codepoint, float X, float Baseline, float Advance, float Ascent, float LineHeight, Glyph Glyph, bool HasGlyph, int Line, Color? Color, int Link)
{
    /// <summary>The glyph's bitmap rectangle (zero size for a space).</summary>
    public PixelRect Quad => HasGlyph ? new PixelRect(X + Glyph.OffsetX, Baseline + Glyph.OffsetY, Glyph.Width, Glyph.Height) : new PixelRect(X, Baseline, 0, 0);

    /// <summary>The character's cell: its advance wide, one line high; what a pointer hits.</summary>
    public PixelRect Cell => new(X, Baseline - Ascent, Advance, LineHeight);

    /// <summary>True when the character has a bitmap to draw.</summary>
    public bool IsVisible => HasGlyph && Line >= 0 && Glyph.Texture is not null && Glyph.Width > 0 && Glyph.Height > 0;
}
