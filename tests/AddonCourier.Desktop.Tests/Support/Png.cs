/*
 * Decodes an image file into a flat array of RGBA bytes and answers questions about its colours.
 * Read and FromRgba both end in the private constructor, and At turns a coordinate into an offset
 * in that array. IsNear builds on At, and the two scans, CountDiffering and BoundsOf, build on
 * IsNear, so a change to its comparison moves their results too. Alpha is stored but takes no part
 * in a comparison or count.
 */
using StbImageSharp;

namespace AddonCourier.Desktop.Tests.Support;

/// <summary>A decoded screenshot with pixel look-ups.</summary>
public sealed class Png
{
    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public static Png Read(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Png(image.Width, image.Height, image.Data);
    }

    /// <summary>
    /// Keeps the given array without copying it; it must hold width * height * 4 bytes, row by row.
    /// </summary>
    public static Png FromRgba(int width, int height, byte[] rgba) => new(width, height, rgba);

    public (byte R, byte G, byte B) At(int x, int y)
    {
        // In a picture 10 wide, (3, 2) gives (20 + 3) * 4 = 92. Callers keep x below Width, as x =
        // Width lands on the next row's first pixel.
        var i = ((y * Width) + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public bool IsNear(int x, int y, (byte R, byte G, byte B) expected, int tolerance = 6)
    {
        var (r, g, b) = At(x, y);
        return Math.Abs(r - expected.R) <= tolerance && Math.Abs(g - expected.G) <= tolerance && Math.Abs(b - expected.B) <= tolerance;
    }

    /// <summary>How many pixels inside the rectangle differ from <paramref name="background"/>.</summary>
    public int CountDiffering(int x0, int y0, int x1, int y1, (byte R, byte G, byte B) background)
    {
        var count = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                // A channel 12 away from the background still counts as background; 13 away counts
                // as differing.
                if (!IsNear(x, y, background, 12))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>The smallest rectangle (x0, y0 inclusive; x1, y1 exclusive) holding every pixel of that colour, or null.</summary>
    public (int X0, int Y0, int X1, int Y1)? BoundsOf((byte R, byte G, byte B) colour, int tolerance = 3)
    {
        // x1 stays -1 until a pixel matches, which is how the return tells "none". One match at
        // (4, 7) gives (4, 7, 5, 8).
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (IsNear(x, y, colour, tolerance))
                {
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x + 1), Math.Max(y1, y + 1));
                }
            }
        }

        return x1 < 0 ? null : (x0, y0, x1, y1);
    }

    /// <summary>The number of distinct colours (a blank picture has one).</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < Rgba.Length; i += 4)
        {
            seen.Add(Rgba[i] | (Rgba[i + 1] << 8) | (Rgba[i + 2] << 16));
        }

        return seen.Count;
    }
}
