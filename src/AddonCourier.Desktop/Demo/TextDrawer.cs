using System.Numerics;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Desktop.Demo;

/// <summary>Lays one line of text on a baseline with a glyph provider, kerning included.</summary>
public static class TextDrawer
{
    /// <summary>Draws <paramref name="text"/> with its baseline starting at <paramref name="origin"/>; returns the pen's end.</summary>
    public static float Draw(DrawList list, IGlyphProvider glyphs, string text, Vector2 origin, float size, Color color)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(glyphs);
        ArgumentNullException.ThrowIfNull(text);
        var x = origin.X;
        var previous = -1;
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            var codepoint = char.ConvertToUtf32(text, i);
            if (previous >= 0)
            {
                x += glyphs.Kerning(previous, codepoint, size);
            }

            previous = codepoint;
            if (!glyphs.TryGetGlyph(codepoint, size, out var glyph))
            {
                continue;
            }

            if (glyph.Texture is { } texture && glyph.Width > 0)
            {
                var rect = new PixelRect(MathF.Round(x + glyph.OffsetX), MathF.Round(origin.Y + glyph.OffsetY), glyph.Width, glyph.Height);
                list.AddQuad(texture, rect, glyph.UvMin, glyph.UvMax, color);
            }

            x += glyph.Advance;
        }

        return x;
    }
}
