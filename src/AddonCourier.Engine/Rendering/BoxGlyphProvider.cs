using System.Numerics;

namespace AddonCourier.Engine.Rendering;

/// <summary>
/// A font for the headless host: every character is half as wide as the pixel size, lines are 1.2
/// pixel sizes apart, and each visible character is drawn as a solid box. Deterministic, so tests
/// can compute where any character lies.
/// </summary>
public sealed class BoxGlyphProvider : IGlyphProvider
{
    public float Ascent(float pixelSize) => pixelSize * 0.8f;

    public float LineHeight(float pixelSize) => pixelSize * 1.2f;

    public bool TryGetGlyph(int codepoint, float pixelSize, out Glyph glyph)
    {
        var advance = pixelSize * 0.5f;
        glyph = codepoint == ' ' || codepoint == '\n'
            ? new Glyph(advance, 0, 0, 0, 0, null, Vector2.Zero, Vector2.Zero)
            : new Glyph(advance, 0, -pixelSize * 0.7f, advance, pixelSize * 0.7f, Texture.White, Vector2.Zero, Vector2.One);
        return true;
    }

    public float Kerning(int left, int right, float pixelSize) => 0;
}
