namespace AddonCourier.Engine.Devices;

/// <summary>The screen as the app sees it: size in pixels, dots per inch and the safe area.</summary>
public interface IScreenMetrics
{
    int Width { get; }

    int Height { get; }

    /// <summary>Dots per inch; 0 when the platform cannot tell.</summary>
    float Dpi { get; }

    /// <summary>The safe area in pixels, origin at the bottom-left corner of the screen.</summary>
    SafeArea SafeArea { get; }
}
