namespace AddonCourier.Engine.Ui;

/// <summary>
/// A pointer event as the UI routes it: which pointer (0 the mouse, touches their own ids) and where,
/// in window pixels from the top-left corner; for a click, <see cref="Clicks"/> is its press's place
/// in a series of quick presses (2 for the second of a double click; 1 for a key press).
/// </summary>
public readonly record struct PointerEvent(int PointerId, float X, float Y, int Clicks = 1);
