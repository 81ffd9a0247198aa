namespace AddonCourier.Desktop.Rendering;

/// <summary>Takes pixels where they lie: RGBA rows from the top, <paramref name="stride"/> bytes apart, valid only during the call.</summary>
public delegate void PixelRowsReader(int width, int height, ReadOnlySpan<byte> rgba, int stride);
