using System.Runtime.InteropServices;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Scenes;

/// <summary>
/// White rounded rectangles, tinted by the image colour. Each is made at half the drawn size, so it
/// stretches without bending its corners; one texture serves every rectangle of the same shape, and
/// holds only the corners of a shape larger than them (see <see cref="NineSlice"/>).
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

    // Only the corners are painted where the shape is large enough: the rest is one colour, drawn stretched.
    internal static Texture Make(int width, int height, int radius)
    {
        radius = Math.Min(radius, Math.Min(width, height) / 2);
        var name = $"rounded {width}x{height} r{radius}";
        var slices = new NineSlice(width, height, radius + 1);
        if (!slices.Fits)
        {
            return new Texture(width, height, () => Paint(width, height, radius), name);
        }

        var side = slices.Side;
        return new Texture(side, side, () => Paint(side, side, radius), name) { Slices = slices };
    }

    private static byte[] Paint(int width, int height, int radius)
    {
        radius = Math.Min(radius, Math.Min(width, height) / 2);
        var pixels = new byte[width * height * 4];

        // Everything but the four corner squares is opaque white; only the corners need the distance.
        MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()).Fill(uint.MaxValue);
        for (var y = 0; y < height; y++)
        {
            var cy = Math.Clamp(y + 0.5f, radius, height - radius);
            if (cy == y + 0.5f)
            {
                continue;
            }

            for (var x = 0; x < width; x++)
            {
                var cx = Math.Clamp(x + 0.5f, radius, width - radius);
                if (cx == x + 0.5f)
                {
                    // Past the left corner: skip to the right one.
                    x = Math.Max(x, width - radius - 1);
                    continue;
                }

                // Distance outside the rounded shape, from the nearest corner centre; a one-pixel ramp smooths the edge.
                var dx = x + 0.5f - cx;
                var dy = y + 0.5f - cy;
                var outside = MathF.Sqrt((dx * dx) + (dy * dy)) - radius;
                var coverage = Math.Clamp(0.5f - outside, 0f, 1f);
                pixels[(((y * width) + x) * 4) + 3] = (byte)MathF.Round(coverage * 255);
            }
        }

        return pixels;
    }
}
