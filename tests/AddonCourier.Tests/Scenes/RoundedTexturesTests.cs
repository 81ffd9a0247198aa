/*
 * Checks generated rounded rectangles byte for byte against a slow reference that computes each
 * pixel on its own. A texture may hold only its corners plus slice data, so it is first expanded
 * to full size and then compared. The expected size of the stored texture is checked separately,
 * because the expanded picture alone would not reveal whether slicing took place.
 */
using AddonCourier.Engine.Rendering;
using AddonCourier.Scenes;

namespace AddonCourier.Tests.Scenes;

public sealed class RoundedTexturesTests
{
    [Theory]
    [InlineData(2, 2, 1)]
    [InlineData(7, 5, 2)]
    [InlineData(230, 37, 18)]
    [InlineData(40, 40, 100)] // a radius past half the side is cut to it
    [InlineData(490, 650, 20)]
    [InlineData(200, 50, 18)]
    public void CornersAreComputedAndTheRestIsOpaqueWhite(int width, int height, int radius)
    {
        var made = RoundedTextures.Make(width, height, radius);

        Assert.Equal(Reference(width, height, radius), Whole(made));
    }

    [Theory]
    [InlineData(2, 2, 1, false)]
    [InlineData(14, 14, 7, false)] // a circle is all corners
    [InlineData(230, 37, 18, false)] // too low for two corners and a middle
    [InlineData(245, 37, 16, true)]
    [InlineData(500, 890, 20, true)]
    public void ShapesLargerThanTheirCornersKeepOnlyTheCorners(int width, int height, int radius, bool sliced)
    {
        var made = RoundedTextures.Make(width, height, radius);

        Assert.Equal(sliced, made.Slices is not null);
        // Radius 16 gives a stored square of 36 by 36 standing for 245 by 37. Radius 18 would need
        // 40, more than a height of 37, so that shape is stored whole.
        Assert.Equal(sliced ? ((2 * radius) + 4, (2 * radius) + 4) : (width, height), (made.Width, made.Height));
        Assert.Equal(Reference(width, height, radius), Whole(made));
    }

    // The picture a texture stands for, texel by texel.
    private static byte[] Whole(Texture texture)
    {
        if (texture.Slices is not { } slices)
        {
            return texture.Pixels.ToArray();
        }

        var whole = new byte[slices.Width * slices.Height * 4];
        for (var y = 0; y < slices.Height; y++)
        {
            for (var x = 0; x < slices.Width; x++)
            {
                var (sx, sy) = slices.Source(x, y);
                texture.Pixels.Slice(((sy * texture.Width) + sx) * 4, 4).CopyTo(whole.AsSpan(((y * slices.Width) + x) * 4));
            }
        }

        return whole;
    }

    // Every pixel by its distance from the nearest corner centre.
    private static byte[] Reference(int width, int height, int radius)
    {
        // Cuts 100 to 20 for a 40 by 40 shape. It also keeps the lower bound of the clamps below
        // from passing the upper one, which would make Math.Clamp throw.
        radius = Math.Min(radius, Math.Min(width, height) / 2);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Zero between the corner centres, so straight edges stay fully opaque and only
                // corner pixels get a diagonal distance.
                var dx = x + 0.5f - Math.Clamp(x + 0.5f, radius, width - radius);
                var dy = y + 0.5f - Math.Clamp(y + 0.5f, radius, height - radius);
                // Fades over one pixel across the arc. For 2 by 2 with radius 1, each pixel centre
                // is 0.707 from the corner centre, so coverage is 0.793 and alpha 202.
                var coverage = Math.Clamp(0.5f - (MathF.Sqrt((dx * dx) + (dy * dy)) - radius), 0f, 1f);
                var i = ((y * width) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255);
            }
        }

        return pixels;
    }
}
