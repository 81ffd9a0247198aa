using System.Numerics;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// A component that follows drags that start on its object or its descendants (the nearest one
/// up from the pressed object gets them). Movements are in window pixels from the press (x right,
/// y down). A drag that begins cancels the click of its press.
/// </summary>
public interface IDragHandler
{
    /// <summary>
    /// The press has moved past <see cref="UiInputSystem.DragThreshold"/>. Return false to leave the
    /// drag to an enclosing scroll view (for instance when it goes the other way).
    /// </summary>
    bool OnBeginDrag(PointerEvent pointer, Vector2 fromPress);

    /// <summary>The pointer moved during an accepted drag (also called right after the begin).</summary>
    void OnDrag(PointerEvent pointer, Vector2 fromPress);

    /// <summary>The pointer was released (or the press replaced) after an accepted drag.</summary>
    void OnEndDrag(PointerEvent pointer, Vector2 fromPress);
}
