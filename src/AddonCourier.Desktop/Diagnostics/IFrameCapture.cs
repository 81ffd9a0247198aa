namespace AddonCourier.Desktop.Diagnostics;

/// <summary>Reads the shown frame back, for screenshots.</summary>
public interface IFrameCapture
{
    /// <summary>Draws the current draw list again and reads it back: width, height and RGBA rows from the top; null when it cannot.</summary>
    (int Width, int Height, byte[] Pixels)? Capture();

    /// <summary>Why the last capture failed.</summary>
    string LastError { get; }
}
