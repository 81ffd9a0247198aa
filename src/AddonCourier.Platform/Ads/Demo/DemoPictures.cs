/*
 * Computes pictures pixel by pixel into a byte array, row after row with four bytes a pixel, and
 * wraps the array in a new texture. Both drawing methods choose a colour and a brightness factor
 * for each pixel and leave scaling and clamping to the shared helpers. No state is kept between
 * calls, so equal arguments give equal pixels.
 */
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>Pictures drawn in code, for creatives that come without their own.</summary>
public static class DemoPictures
{
    /// <summary>A square icon: a rounded tile in <paramref name="color"/> with a lighter block in the middle.</summary>
    public static Texture Icon(Color color, int size = 64)
    {
        var pixels = new byte[size * size * 4];
        var radius = size / 6f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // dx and dy are zero except within radius of an edge, so only corners can fail the
                // circle test. At size 64 the radius is about 10.7: pixel (0, 0) gives 227.6
                // against 113.8 and becomes transparent.
                var dx = Math.Max(0, Math.Max(radius - x, x - (size - 1 - radius)));
                var dy = Math.Max(0, Math.Max(radius - y, y - (size - 1 - radius)));
                var inside = (dx * dx) + (dy * dy) <= radius * radius;
                var centre = x > size / 3 && x < size * 2 / 3 && y > size / 3 && y < size * 2 / 3;
                var shade = centre ? 1.35f : 1f - (0.3f * y / size);
                Put(pixels, ((y * size) + x) * 4, color, shade, inside ? 255 : 0);
            }
        }

        return new Texture(size, size, pixels, "demo icon");
    }

    /// <summary>A wide picture: a vertical gradient with hills of blocks, for banners, interstitials and native images.</summary>
    public static Texture Scene(Color top, Color bottom, int width = 320, int height = 180)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var t = (float)y / height;
                var block = (x / 16) % 5;
                // Each 16-pixel column has its own ground line, repeating every 80 pixels; at
                // height 180 it runs from row 111.6 to 154.8.
                var ground = height * (0.62f + (0.06f * block));
                var color = y > ground ? new Color(0.36f, 0.55f, 0.22f) : Mix(top, bottom, t);
                Put(pixels, ((y * width) + x) * 4, color, (x / 16 + y / 16) % 2 == 0 && y > ground ? 0.85f : 1f, 255);
            }
        }

        return new Texture(width, height, pixels, "demo scene");
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t));

    private static void Put(byte[] pixels, int offset, Color color, float shade, int alpha)
    {
        pixels[offset] = ToByte(color.R * shade);
        pixels[offset + 1] = ToByte(color.G * shade);
        pixels[offset + 2] = ToByte(color.B * shade);
        pixels[offset + 3] = (byte)alpha;
    }

    /// <summary>
    /// The clamp matters for brightened pixels: 0.9 * 1.35 * 255 truncates to 309, which a bare
    /// cast would wrap to 53 instead of 255.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp((int)(value * 255), 0, 255);
}
