namespace AddonCourier.Engine.Ui.Text;

/// <summary>Where text sits in its box: one of nine anchors.</summary>
public enum TextAlignment
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
