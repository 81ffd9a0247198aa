namespace AddonCourier.Engine.Ui;

/// <summary>
/// A panel's group: its alpha multiplies down the tree; while <see cref="BlocksTouches"/> is off,
/// touches pass through the group to what lies behind it and none of its buttons can be pressed;
/// while <see cref="Interactable"/> is off its buttons look and act disabled.
/// </summary>
public sealed class ScreenGroup : UiComponent
{
    private float alpha = 1f;
    private bool interactable = true;
    private bool blocksTouches = true;

    public float Alpha
    {
        get => alpha;
        set => ChangeDrawing(ref alpha, Math.Clamp(value, 0f, 1f));
    }

    public bool Interactable
    {
        get => interactable;
        set => ChangeDrawing(ref interactable, value);
    }

    public bool BlocksTouches
    {
        get => blocksTouches;
        set => ChangeDrawing(ref blocksTouches, value);
    }

    internal override void Shape(ref NodeShape shape)
    {
        shape.Alpha *= alpha;
        shape.Blocks &= blocksTouches;
        shape.Interactable &= interactable;
    }
}
