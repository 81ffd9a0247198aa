namespace AddonCourier.Engine.Rendering;

/// <summary>
/// Font metrics and glyph bitmaps at a pixel size. The window host supplies one made from a system
/// font; the headless host uses <see cref="BoxGlyphProvider"/>, whose metrics are fixed and simple.
/// </summary>
public interface IGlyphProvider
{
    /// <summary>Distance from the baseline to the top of the tallest letters, in pixels.</summary>
    float Ascent(float pixelSize);

    /// <summary>Distance between two baselines, in pixels.</summary>
    float LineHeight(float pixelSize);

    /// <summary>The glyph of a character, or false when the font has none (the layout then draws nothing for it).</summary>
    bool TryGetGlyph(int codepoint, float pixelSize, out Glyph glyph);

    /// <summary>Extra horizontal advance between two characters, in pixels (usually negative or 0).</summary>
    float Kerning(int left, int right, float pixelSize);
}
