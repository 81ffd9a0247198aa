using AddonCourier.Engine.Rendering;

namespace AddonCourier.Ads;

/// <summary>
/// A row of five white five-pointed stars, tinted by the image colour: the native ad's rating is
/// drawn with two of them, the gold one cut at the rating over the dim one, so that it reads as
/// filled, part-filled and empty stars.
/// </summary>
internal static class StarStrip
{
    public const int Stars = 5;

    private const int Samples = 4;

    /// <summary>The strip, each star <paramref name="size"/> pixels square.</summary>
    public static Texture Make(int size)
    {
        var width = size * Stars;
        var pixels = new byte[width * size * 4];
        var outer = size * 0.48f;
        var inner = outer * 0.45f;
        var points = new (float X, float Y)[10];
        for (var i = 0; i < points.Length; i++)
        {
            // Points up; alternately the outer and the inner radius.
            var angle = (-MathF.PI / 2) + (i * MathF.PI / 5);
            var radius = i % 2 == 0 ? outer : inner;
            points[i] = (radius * MathF.Cos(angle), radius * MathF.Sin(angle));
        }

        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Several samples a pixel smooth the edges.
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var px = ((x % size) + ((sx + 0.5f) / Samples)) - (size / 2f);
                        var py = (y + ((sy + 0.5f) / Samples)) - (size / 2f) + (size * 0.03f);
                        hits += Inside(points, px, py) ? 1 : 0;
                    }
                }

                var at = ((y * width) + x) * 4;
                pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
                pixels[at + 3] = (byte)(255 * hits / (Samples * Samples));
            }
        }

        return new Texture(width, size, pixels, $"stars {size}");
    }

    // Even-odd rule over the star's outline.
    private static bool Inside((float X, float Y)[] polygon, float x, float y)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (xi, yi) = polygon[i];
            var (xj, yj) = polygon[j];
            if ((yi > y) != (yj > y) && x < ((xj - xi) * (y - yi) / (yj - yi)) + xi)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
