namespace AddonCourier.Engine.Ui;

/// <summary>Clips everything below its object to its rectangle, for drawing and for touches (a scroll view's viewport).</summary>
public sealed class RectMask : UiComponent
{
    internal override void Shape(ref NodeShape shape) => shape.Masks = true;
}
