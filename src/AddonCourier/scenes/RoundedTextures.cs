using AddonCourier.Engine.Rendering;

namespace AddonCourier.Scenes;

/// <summary>
/// White rounded rectangles, tinted by the image colour. Each is made at half the drawn size, so it
/// stretches without bending its corners; one texture serves every rectangle of the same shape.
/// </summary>
internal sealed class RoundedTextures
{
    private readonly Dictionary<(int W, int H, int R), Texture> made = [];

    public Texture Get(float width, float height, float radius)
    {
        var key = (Math.Max(2, (int)(width / 2)), Math.Max(2, (int)(height / 2)), Math.Max(1, (int)(radius / 2)));
        if (!made.TryGetValue(key, out var texture))
        {
            texture = Make(key.Item1, key.Item2, key.Item3);
            made[key] = texture;
        }

        return texture;
    }

    private static Texture Make(int width, int height, int radius)
    {
        radius = Math.Min(radius, Math.Min(width, height) / 2);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Distance outside the rounded shape, from the nearest corner centre; a one-pixel ramp smooths the edge.
                var cx = Math.Clamp(x + 0.5f, radius, width - radius);
                var cy = Math.Clamp(y + 0.5f, radius, height - radius);
                var dx = x + 0.5f - cx;
                var dy = y + 0.5f - cy;
                var outside = MathF.Sqrt((dx * dx) + (dy * dy)) - radius;
                var coverage = Math.Clamp(0.5f - outside, 0f, 1f);
                var i = ((y * width) + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255);
            }
        }

        return new Texture(width, height, pixels, $"rounded {width}x{height} r{radius}");
    }
}
