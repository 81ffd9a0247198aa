using System.Numerics;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// How a canvas sits in the window: scaled uniformly so that its reference size fits, and centred,
/// with bars (the letterbox) on the two sides that are left over.
/// </summary>
public readonly record struct CanvasFit(float Scale, float OffsetX, float OffsetY, float CanvasWidth, float CanvasHeight)
{
    public static CanvasFit Identity => new(1, 0, 0, 0, 0);

    /// <summary>The canvas area in window pixels.</summary>
    public PixelRect Area => new(OffsetX, OffsetY, CanvasWidth * Scale, CanvasHeight * Scale);

    public static CanvasFit For(Vector2 referenceSize, int windowWidth, int windowHeight)
    {
        var w = Math.Max(windowWidth, 0);
        var h = Math.Max(windowHeight, 0);
        var scale = Math.Min(w / referenceSize.X, h / referenceSize.Y);
        return new CanvasFit(scale, (w - (referenceSize.X * scale)) / 2, (h - (referenceSize.Y * scale)) / 2, referenceSize.X, referenceSize.Y);
    }

    /// <summary>Turns a canvas-space rectangle (y up) into window pixels (y down from the top).</summary>
    public PixelRect ToWindow(Vector2 min, Vector2 size, float canvasHeight) =>
        new(OffsetX + (min.X * Scale), OffsetY + ((canvasHeight - min.Y - size.Y) * Scale), size.X * Scale, size.Y * Scale);

    /// <summary>Turns a window position into canvas space (y up).</summary>
    public Vector2 ToCanvas(float windowX, float windowY) =>
        Scale <= 0 ? Vector2.Zero : new Vector2((windowX - OffsetX) / Scale, CanvasHeight - ((windowY - OffsetY) / Scale));
}
