using System.Globalization;

namespace AddonCourier.Desktop.Rendering;

/// <summary>
/// The largest picture the program takes, checked from a picture's header before anything is
/// allocated for it. A side of 16384 pixels is the largest texture the renderers have (SDL's
/// software renderer and the GPUs it meets stop there), so a wider picture could not be drawn;
/// 64 megapixels (256 MiB decoded) is an 8K-by-8K photograph, a hundred times a phone screen, where
/// the program shows screenshots and icons. Larger pictures are refused as damaged ones are.
/// </summary>
internal static class PictureLimits
{
    public const int MaxSide = 16384;

    public const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>Throws <see cref="InvalidOperationException"/> when a picture of this size is not taken.</summary>
    public static void Check(long width, long height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new InvalidOperationException("The picture has no pixels.");
        }

        if (width > MaxSide || height > MaxSide || width * height > MaxPixels)
        {
            throw new InvalidOperationException(string.Create(
                CultureInfo.InvariantCulture,
                $"The picture is {width} x {height} pixels; the program takes at most {MaxSide} on a side and {MaxPixels / (1024 * 1024)} megapixels."));
        }
    }
}
