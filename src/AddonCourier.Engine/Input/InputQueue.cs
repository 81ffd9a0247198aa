namespace AddonCourier.Engine.Input;

/// <summary>
/// Input gathered between frames, in arrival order. The host feeds it (the window's event queue,
/// or a test); the UI system drains it in the input phase of the next frame, so a press and a
/// release that arrive within one frame are both seen, in order.
/// </summary>
public sealed class InputQueue
{
    private readonly List<InputEvent> pending = [];
    private readonly List<InputEvent> draining = [];

    public bool HasPending => pending.Count > 0;

    /// <summary>A press; <paramref name="clicks"/> is its place in a series of quick presses (2 for the second of a double click).</summary>
    public void PointerDown(float x, float y, int pointerId = 0, int clicks = 1) => pending.Add(new InputEvent(InputEventKind.PointerDown, pointerId, x, y, Clicks: clicks));

    public void PointerMove(float x, float y, int pointerId = 0) => pending.Add(new InputEvent(InputEventKind.PointerMove, pointerId, x, y));

    public void PointerUp(float x, float y, int pointerId = 0) => pending.Add(new InputEvent(InputEventKind.PointerUp, pointerId, x, y));

    /// <summary>A press and a release at one point, as a quick tap or click arrives.</summary>
    public void Tap(float x, float y, int pointerId = 0, int clicks = 1)
    {
        PointerDown(x, y, pointerId, clicks);
        PointerUp(x, y, pointerId);
    }

    public void Wheel(float x, float y, float delta) => pending.Add(new InputEvent(InputEventKind.Wheel, 0, x, y, delta));

    public void KeyDown(Key key) => pending.Add(new InputEvent(InputEventKind.KeyDown, 0, 0, 0, 0, key));

    /// <summary>Hands out the events gathered so far and starts a new gathering.</summary>
    public IReadOnlyList<InputEvent> TakeAll()
    {
        draining.Clear();
        draining.AddRange(pending);
        pending.Clear();
        return draining;
    }
}
