using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Desktop.Devices;

/// <summary>
/// The window as the app's screen: its size in pixels, dots per inch from the display's scale (96
/// per unit) and the safe area, each replaced by the emulated value when one was given.
/// </summary>
public sealed class WindowScreenMetrics : IScreenMetrics
{
    private readonly float? emulatedDpi;
    private readonly SafeArea? emulatedSafeArea;

    public WindowScreenMetrics(float? emulatedDpi = null, SafeArea? emulatedSafeArea = null)
    {
        this.emulatedDpi = emulatedDpi;
        this.emulatedSafeArea = emulatedSafeArea;
        SafeArea = emulatedSafeArea ?? default;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public float Dpi { get; private set; }

    public SafeArea SafeArea { get; private set; }

    /// <summary>Takes new readings from the window; <paramref name="safeAreaTopLeft"/> has its origin at the top-left.</summary>
    public void Update(int width, int height, float displayScale, PixelRect? safeAreaTopLeft)
    {
        Width = width;
        Height = height;
        Dpi = emulatedDpi ?? (displayScale > 0 ? 96f * displayScale : 0);
        SafeArea = emulatedSafeArea ?? ToBottomLeft(safeAreaTopLeft ?? new PixelRect(0, 0, width, height), height);
    }

    /// <summary>Moves a rectangle's origin from the top-left corner of the screen to the bottom-left one.</summary>
    public static SafeArea ToBottomLeft(PixelRect rect, int screenHeight) =>
        new(rect.X, screenHeight - rect.Bottom, rect.Width, rect.Height);
}
