using AddonCourier.Engine.Core;
using AddonCourier.Engine.Input;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// Routes the input gathered since the last frame, in arrival order, in the input phase: presses to
/// the topmost target whose groups all take touches, clicks (a press and a release on the same
/// target), drags and wheel turns to scroll views, Escape to <see cref="EscapeHandlers"/>, the other
/// keys to the <see cref="FocusManager"/>. Enter and Space on a focused button click it as a pointer would.
/// </summary>
public sealed class UiInputSystem : IFrameSystem
{
    /// <summary>How far, in window pixels, a pointer moves before a press becomes a drag.</summary>
    public const float DragThreshold = 10;

    /// <summary>The pointer id of a click made with the keyboard.</summary>
    public const int KeyboardPointerId = -1;

    /// <summary>
    /// Holds at most one entry per pointer id, which Find relies on as it returns the first match.
    /// A move or release whose pointer has no entry is ignored.
    /// </summary>
    private readonly List<Press> presses = [];
    private readonly DoubleClickGuard doubleClicks = new();

    /// <summary>Where the last pointer event happened, in window pixels (the platform's current pointer position).</summary>
    public PointerEvent LastPointer { get; private set; }

    /// <summary>The click whose handlers run now, or ran last (a screen can tell the second press of a double click by it).</summary>
    public PointerEvent LastClick { get; private set; }

    public void Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var queue = world.GetService<InputQueue>();
        if (queue is null || !queue.HasPending)
        {
            return;
        }

        var events = queue.TakeAll();
        for (var i = 0; i < events.Count; i++)
        {
            HandleGuarded(world, events[i]);
        }
    }

    private void HandleGuarded(World world, InputEvent e)
    {
        try
        {
            Handle(world, e);
        }
        catch (Exception ex)
        {
            world.Log.Error($"Handling {e.Kind} failed: {ex}");
        }
    }

    private void Handle(World world, InputEvent e)
    {
        var tree = UiTree.For(world);
        if (e.Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp or InputEventKind.Wheel)
        {
            // Set before the event is dispatched, so handlers that read it see the current
            // position. Key events leave it as it was, even when they cause a click.
            LastPointer = new PointerEvent(e.PointerId, e.X, e.Y);
        }

        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                world.GetService<FocusManager>()?.PointerPressed();
                PointerDown(tree, e);
                break;
            case InputEventKind.PointerMove:
                PointerMove(world, e);
                break;
            case InputEventKind.PointerUp:
                PointerUp(world, tree, e);
                break;
            case InputEventKind.Wheel:
                // The nearest active scroll view at or above the hit node takes the turn. The sign
                // is flipped: a delta of 1 with a step of 40 scrolls by -40.
                if (tree.HitTest(e.X, e.Y) is { } node && FindScrollView(node.Object) is { } scroll)
                {
                    scroll.ScrollBy(-e.WheelDelta * scroll.WheelStep);
                }

                break;
            // Stands before the general KeyDown case, so Escape does not reach the focus manager,
            // even when the world has no escape handlers.
            case InputEventKind.KeyDown when e.Key == Key.Escape:
                world.GetService<EscapeHandlers>()?.Handle();
                break;
            case InputEventKind.KeyDown:
                // The object to click must still have a node in the tree, since the click is
                // placed at that node's centre: X 100 and width 40 give 120.
                if (FocusManager.For(world).KeyDown(tree, e.Key) is { } pressed && tree.Find(pressed) is { } at)
                {
                    Click(world, pressed, new PointerEvent(KeyboardPointerId, at.Rect.X + (at.Rect.Width / 2), at.Rect.Y + (at.Rect.Height / 2)));
                }

                break;
        }
    }

    private void PointerDown(UiTree tree, InputEvent e)
    {
        // A pointer pressed again without a release (a lost event) starts over.
        if (Find(e.PointerId) is { } stale)
        {
            presses.Remove(stale);
            Release(stale);
        }

        var node = tree.HitTest(e.X, e.Y);
        var handler = node is null ? null : FindClickObject(node.Object);
        if (!doubleClicks.Admits(e.PointerId, e.Clicks, handler) || node is null)
        {
            return;
        }

        var press = new Press(e.PointerId, e.X, e.Y, handler, FindDragHandler(node.Object)) { Clicks = e.Clicks };
        presses.Add(press);
        if (handler?.GetComponent<Button>() is { } button && button.IsInteractable)
        {
            button.IsPressed = true;
        }
    }

    private void PointerMove(World world, InputEvent e)
    {
        var press = Find(e.PointerId);
        if (press is null)
        {
            return;
        }

        var pointer = new PointerEvent(e.PointerId, e.X, e.Y);
        // Each axis is compared on its own and strictly: from (100, 100), a move to (110, 110) is
        // still a press, while (111, 100) starts a drag. Without a drag handler the press stays a
        // possible click, however far it moves.
        if (!press.Dragging && press.Drag is not null &&
            (MathF.Abs(e.Y - press.StartY) > DragThreshold || MathF.Abs(e.X - press.StartX) > DragThreshold))
        {
            // A drag cancels the click.
            press.Dragging = true;
            // Must run before the target is cleared, because Release finds the button through it.
            Release(press);
            press.Target = null;
            if (IsLive(press.Drag))
            {
                Notify(world, press.Drag, DragStep.Begin, pointer, 0, 0);
            }
        }

        if (press.Dragging && IsLive(press.Drag))
        {
            // The step is measured from the previous event, not from the press: with X at 100,
            // then 106, then 112, the third event sends Begin and then a Move of 6.
            Notify(world, press.Drag!, DragStep.Move, pointer, e.X - press.LastX, e.Y - press.LastY);
        }

        press.LastX = e.X;
        press.LastY = e.Y;
    }

    private void PointerUp(World world, UiTree tree, InputEvent e)
    {
        var press = Find(e.PointerId);
        if (press is null)
        {
            return;
        }

        presses.Remove(press);
        Release(press);
        var pointer = new PointerEvent(e.PointerId, e.X, e.Y);
        if (press.Dragging && IsLive(press.Drag))
        {
            Notify(world, press.Drag!, DragStep.End, pointer, 0, 0);
        }

        if (press.Target is not { IsDestroyed: false } target || press.Dragging)
        {
            return;
        }

        var node = tree.HitTest(e.X, e.Y);
        if (node is null || FindClickObject(node.Object) != target)
        {
            return;
        }

        Click(world, target, pointer with { Clicks = press.Clicks });

        // What the click brought up (a list just filled) is laid out before it is looked for under the pointer.
        UiLayoutSystem.LayOut(tree);
        var under = tree.HitTest(e.X, e.Y);
        doubleClicks.Clicked(e.PointerId, target, under is null ? null : FindClickObject(under.Object));
    }

    /// <summary>A click on <paramref name="target"/>, by a pointer or by the keyboard: its enabled click handlers run.</summary>
    private void Click(World world, GameObject target, PointerEvent pointer)
    {
        LastClick = pointer;
        FocusManager.For(world).Pressed(target);
        foreach (var component in target.Components.ToArray())
        {
            if (component is IClickHandler handler && component.IsActiveAndEnabled)
            {
                world.Guard(() => handler.OnClick(pointer), $"Click on {target.Path}");
            }
        }
    }

    private static void Release(Press press)
    {
        // Does not ask whether the button is interactable, as that may have changed since the
        // press.
        if (press.Target?.GetComponent<Button>() is { } button)
        {
            button.IsPressed = false;
        }
    }

    private Press? Find(int pointerId)
    {
        foreach (var press in presses)
        {
            if (press.PointerId == pointerId)
            {
                return press;
            }
        }

        return null;
    }

    /// <summary>The nearest object, from <paramref name="hit"/> up, with an enabled click handler.</summary>
    private static GameObject? FindClickObject(GameObject hit)
    {
        for (var node = hit; node is not null; node = node.Parent)
        {
            foreach (var component in node.Components)
            {
                if (component is IClickHandler && component.IsActiveAndEnabled)
                {
                    return node;
                }
            }
        }

        return null;
    }

    // Without a closure: pointer moves come often, also while nothing is pressed.
    private static void Notify(World world, IDragHandler handler, DragStep step, PointerEvent pointer, float dx, float dy)
    {
        // Catching here lets PointerMove go on to store the last position after a handler fails.
        try
        {
            switch (step)
            {
                case DragStep.Begin:
                    handler.OnBeginDrag(pointer);
                    break;
                case DragStep.Move:
                    handler.OnDrag(pointer, dx, dy);
                    break;
                default:
                    handler.OnEndDrag(pointer);
                    break;
            }
        }
        catch (Exception ex)
        {
            world.Log.Error($"Drag {step} on {handler} failed: {ex}");
        }
    }

    /// <summary>
    /// Asked before each drag step, since the handler may be disabled or destroyed during the drag.
    /// It is false for null.
    /// </summary>
    private static bool IsLive(IDragHandler? handler) => handler is Core.Component { IsActiveAndEnabled: true };

    private static IDragHandler? FindDragHandler(GameObject hit)
    {
        for (var node = hit; node is not null; node = node.Parent)
        {
            foreach (var component in node.Components)
            {
                if (component is IDragHandler handler && component.IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private static ScrollView? FindScrollView(GameObject hit)
    {
        for (var node = hit; node is not null; node = node.Parent)
        {
            // A disabled scroll view is passed over, so one further up can take the wheel.
            if (node.GetComponent<ScrollView>() is { } scroll && scroll.IsActiveAndEnabled)
            {
                return scroll;
            }
        }

        return null;
    }

    private enum DragStep
    {
        Begin,
        Move,
        End,
    }

    private sealed class Press(int pointerId, float startX, float startY, GameObject? target, IDragHandler? drag)
    {
        public int PointerId { get; } = pointerId;

        public float StartX { get; } = startX;

        public float StartY { get; } = startY;

        public float LastX { get; set; } = startX;

        public float LastY { get; set; } = startY;

        public GameObject? Target { get; set; } = target;

        public IDragHandler? Drag { get; } = drag;

        public bool Dragging { get; set; }

        public int Clicks { get; init; } = 1;
    }
}
