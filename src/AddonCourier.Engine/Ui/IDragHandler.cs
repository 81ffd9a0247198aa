namespace AddonCourier.Engine.Ui;

/// <summary>
/// A component that follows a pointer dragged from a press on its object or below it. A drag
/// begins once the pointer has moved beyond <see cref="UiInputSystem.DragThreshold"/> pixels, and
/// then the press makes no click. The nearest drag handler above the pressed object gets it.
/// A component with this interface takes presses on its rectangle, like a collider.
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent pointer);

    /// <summary>The pointer moved by (<paramref name="deltaX"/>, <paramref name="deltaY"/>) window pixels (y down).</summary>
    void OnDrag(PointerEvent pointer, float deltaX, float deltaY);

    void OnEndDrag(PointerEvent pointer);
}
