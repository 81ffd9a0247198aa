using AddonCourier.Engine.Input;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// A component that takes the keys nothing focused took (the page view's arrows), when it is the
/// topmost of its kind that a click at its centre would reach.
/// </summary>
public interface IKeyTarget
{
    /// <summary>Handles the key; true when it did.</summary>
    bool HandleKey(Key key);
}
