namespace AddonCourier.Desktop.Rendering;

/// <summary>
/// Takes one band of a frame of <paramref name="width"/> by <paramref name="height"/> pixels where
/// it lies: <paramref name="rows"/> RGBA rows from row <paramref name="top"/> down,
/// <paramref name="stride"/> bytes apart, valid only during the call. Bands come from the top, each
/// right below the last.
/// </summary>
public delegate void PixelBandReader(int width, int height, int top, int rows, ReadOnlySpan<byte> rgba, int stride);
