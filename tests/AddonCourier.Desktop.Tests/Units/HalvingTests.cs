/*
 * Checks Renderer.Halve against a plain reference on seeded random RGBA pictures of even, odd and
 * one-pixel sides. Expected makes a new array for each level, while Halve is given one buffer
 * sized by HalvingRoom; both have to agree byte for byte.
 */
using AddonCourier.Desktop.Rendering;

namespace AddonCourier.Desktop.Tests.Units;

public sealed class HalvingTests
{
    [Theory]
    [InlineData(8, 8, 1)]
    [InlineData(7, 5, 1)]
    [InlineData(7, 5, 2)]
    [InlineData(33, 18, 3)]
    [InlineData(64, 3, 4)]
    [InlineData(1, 9, 2)]
    [InlineData(9, 1, 1)]
    [InlineData(961, 541, 2)]
    public void HalvingInOneBufferGivesTheAverageOfEachTwoByTwo(int width, int height, int level)
    {
        var random = new Random(width * 100 + height);
        var pixels = new byte[width * height * 4];
        random.NextBytes(pixels);
        // Kept to show that Halve leaves its source untouched.
        var before = pixels.ToArray();
        var into = new byte[Renderer.HalvingRoom(width, height)];

        var halved = Renderer.Halve(pixels, width, height, level, into);

        Assert.Equal(Expected(pixels, width, height, level), halved.ToArray());
        Assert.Equal(before, pixels);
    }

    // Each level into a picture of its own, the way it reads.
    private static byte[] Expected(byte[] pixels, int width, int height, int level)
    {
        for (var l = 0; l < level; l++)
        {
            // An odd last row or column is dropped, and a side never falls below 1: 7 by 5 becomes
            // 3 by 2, then 1 by 1.
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            var next = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    for (var c = 0; c < 4; c++)
                    {
                        // The clamp matters only for a side of 1, where both samples of a pair are
                        // the same pixel.
                        int At(int px, int py) => pixels[(((Math.Min(py, height - 1) * width) + Math.Min(px, width - 1)) * 4) + c];
                        // Adding 2 rounds halves up: a sum of 6, an average of 1.5, gives 8 / 4 =
                        // 2.
                        next[(((y * w) + x) * 4) + c] = (byte)((At(2 * x, 2 * y) + At((2 * x) + 1, 2 * y) + At(2 * x, (2 * y) + 1) + At((2 * x) + 1, (2 * y) + 1) + 2) / 4);
                    }
                }
            }

            (pixels, width, height) = (next, w, h);
        }

        return pixels;
    }
}
