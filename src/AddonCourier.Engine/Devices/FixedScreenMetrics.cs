namespace AddonCourier.Engine.Devices;

/// <summary>Screen metrics given outright: the headless host's, and the window host's emulation.</summary>
public sealed class FixedScreenMetrics : IScreenMetrics
{
    public FixedScreenMetrics(int width, int height, float dpi, SafeArea? safeArea = null)
    {
        Width = width;
        Height = height;
        Dpi = dpi;
        SafeArea = safeArea ?? new SafeArea(0, 0, width, height);
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public float Dpi { get; set; }

    public SafeArea SafeArea { get; set; }
}
