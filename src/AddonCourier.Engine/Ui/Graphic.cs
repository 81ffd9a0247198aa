using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// Something the UI draws in its rectangle (an image or a label): a colour and whether it takes
/// touches. A graphic that takes touches swallows a press even when nothing reacts to it.
/// </summary>
public abstract class Graphic : UiComponent
{
    private Color color = Color.White;
    private bool raycastTarget = true;

    public Color Color
    {
        get => color;
        set => ChangeDrawing(ref color, value);
    }

    /// <summary>Whether presses land on this graphic (and stop there or go to the button above it).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => ChangeDrawing(ref raycastTarget, value);
    }

    /// <summary>The button whose state tints this graphic, if any.</summary>
    internal Button? TintedBy { get; set; }

    internal override void Shape(ref NodeShape shape) => shape.TakesPresses |= raycastTarget;

    /// <summary>The colour to draw with: own colour, button tint and the node's effective alpha.</summary>
    internal Color DrawColor(Color baseColor, UiNode node)
    {
        var c = baseColor;
        if (TintedBy is { IsDestroyed: false } button && button.IsActiveAndEnabled)
        {
            c *= button.CurrentTint();
        }

        return c with { A = c.A * node.Alpha };
    }
}
