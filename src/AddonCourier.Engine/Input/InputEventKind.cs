namespace AddonCourier.Engine.Input;

/// <summary>What an input event in the <see cref="InputQueue"/> is: a pointer press, move or release, a wheel turn or a key.</summary>
public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Wheel,
    KeyDown,
}
