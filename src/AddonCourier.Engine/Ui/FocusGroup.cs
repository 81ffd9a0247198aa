using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// A list of controls the arrow keys move the keyboard focus through (Up and Left back, Down and
/// Right on), in the order given; Tab still passes through them as through any other.
/// </summary>
public sealed class FocusGroup : Component
{
    public List<GameObject> Members { get; } = [];
}
