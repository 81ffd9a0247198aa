namespace AddonCourier.Engine.Ui;

/// <summary>
/// A component that reacts to clicks on its object: a press and a release on the same target.
/// The click goes to the nearest object, from the one pressed up through its ancestors, that has
/// an enabled click handler; every enabled handler on that object gets it.
/// </summary>
public interface IClickHandler
{
    void OnClick(PointerEvent pointer);
}
