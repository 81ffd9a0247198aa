using AddonCourier.Scenes;

namespace AddonCourier.Tests.Scenes;

public sealed class RoundedTexturesTests
{
    [Theory]
    [InlineData(2, 2, 1)]
    [InlineData(7, 5, 2)]
    [InlineData(230, 37, 18)]
    [InlineData(40, 40, 100)] // a radius past half the side is cut to it
    public void CornersAreComputedAndTheRestIsOpaqueWhite(int width, int height, int radius)
    {
        var made = RoundedTextures.Make(width, height, radius);

        Assert.Equal(Reference(width, height, radius), made.Pixels);
    }

    // Every pixel by its distance from the nearest corner centre.
    private static byte[] Reference(int width, int height, int radius)
    {
        radius = Math.Min(radius, Math.Min(width, height) / 2);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var dx = x + 0.5f - Math.Clamp(x + 0.5f, radius, width - radius);
                var dy = y + 0.5f - Math.Clamp(y + 0.5f, radius, height - radius);
                var coverage = Math.Clamp(0.5f - (MathF.Sqrt((dx * dx) + (dy * dy)) - radius), 0f, 1f);
                var i = ((y * width) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255);
            }
        }

        return pixels;
    }
}
