namespace AddonCourier.Engine.Ui;

/// <summary>
/// A touch target without a graphic: while enabled, presses on its rectangle land on its object
/// (and go to a click handler there or above it); switched off, presses pass through.
/// </summary>
public sealed class BoxCollider : UiComponent
{
    protected override void OnEnable() => MarkChanged();

    protected override void OnDisable() => MarkChanged();

    internal override void Shape(ref NodeShape shape) => shape.TakesPresses = true;

    internal override (int Weight, string Kind)? DumpKind => (10, "BoxCollider");
}
