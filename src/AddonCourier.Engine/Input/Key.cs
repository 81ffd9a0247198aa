namespace AddonCourier.Engine.Input;

/// <summary>The keys the program reacts to.</summary>
public enum Key
{
    /// <summary>Escape on a keyboard, the back button on a phone.</summary>
    Escape,
    Enter,
    Space,
    Tab,

    /// <summary>Tab with Shift held: focus moves backwards.</summary>
    BackTab,
    Up,
    Down,
    Left,
    Right,
    PageUp,
    PageDown,
    Home,
    End,
}
