namespace AddonCourier.Desktop.Hosting;

/// <summary>A window's or a display's rectangle in the desktop's coordinates: left, top, width, height.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);
