namespace AddonCourier.Engine.Input;

/// <summary>
/// One input event, positions in window pixels from the top-left corner. Pointer 0 is the mouse;
/// touches use their own ids. <see cref="WheelDelta"/> is in notches, positive away from the user.
/// <see cref="Clicks"/> counts the presses of a series, as the system counts them within its
/// double-click time and distance: 1 for a single press, 2 for the second press of a double click.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int PointerId, float X, float Y, float WheelDelta = 0, Key Key = Key.Escape, int Clicks = 1);
