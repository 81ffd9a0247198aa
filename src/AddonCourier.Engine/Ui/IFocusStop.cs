using AddonCourier.Engine.Input;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// A component that takes the keyboard focus. The <see cref="FocusManager"/> asks it whether it is a
/// stop by its own state; the stop must also be shown and be what a click at its centre would reach.
/// </summary>
public interface IFocusStop
{
    /// <summary>Whether Tab stops here now, as far as the component itself goes (enabled, pressable, with something to do).</summary>
    bool IsFocusStop { get; }

    /// <summary>Whether Enter and Space press it, as a click would.</summary>
    bool PressesOnEnter { get; }

    /// <summary>Handles a key other than Tab, Enter, Space and Escape while it has the focus; true when it did.</summary>
    bool HandleKey(Key key);
}
