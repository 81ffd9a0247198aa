using AddonCourier.Desktop.Rendering;

namespace AddonCourier.Desktop.Diagnostics;

/// <summary>Reads the shown frame back, for screenshots.</summary>
public interface IFrameCapture
{
    /// <summary>Draws the current draw list again and reads it back: width, height and RGBA rows from the top; null when it cannot.</summary>
    (int Width, int Height, byte[] Pixels)? Capture();

    /// <summary>
    /// Draws the current draw list again and hands what it reads back to <paramref name="reader"/>
    /// a band of rows at a time, so that the whole frame need not be held at once; false when it cannot.
    /// </summary>
    bool Capture(PixelBandReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (Capture() is not var (width, height, pixels))
        {
            return false;
        }

        reader(width, height, 0, height, pixels, width * 4);
        return true;
    }

    /// <summary>Why the last capture failed.</summary>
    string LastError { get; }
}
