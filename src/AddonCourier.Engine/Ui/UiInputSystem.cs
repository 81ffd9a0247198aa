using AddonCourier.Engine.Core;
using AddonCourier.Engine.Input;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// Routes the input gathered since the last frame, in arrival order, in the input phase: presses to
/// the topmost target whose groups all take touches, clicks (a press and a release on the same
/// target), drags and wheel turns to scroll views, Escape to <see cref="EscapeHandlers"/>.
/// </summary>
public sealed class UiInputSystem : IFrameSystem
{
    /// <summary>How far, in window pixels, a pointer moves before a press becomes a drag.</summary>
    public const float DragThreshold = 10;

    private readonly List<Press> presses = [];

    /// <summary>Where the last pointer event happened, in window pixels (the platform's current pointer position).</summary>
    public PointerEvent LastPointer { get; private set; }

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
            var e = events[i];
            world.Guard(() => Handle(world, e), $"Handling {e.Kind}");
        }
    }

    private void Handle(World world, InputEvent e)
    {
        var tree = UiTree.For(world);
        if (e.Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp or InputEventKind.Wheel)
        {
            LastPointer = new PointerEvent(e.PointerId, e.X, e.Y);
        }

        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                PointerDown(tree, e);
                break;
            case InputEventKind.PointerMove:
                PointerMove(tree, e);
                break;
            case InputEventKind.PointerUp:
                PointerUp(world, tree, e);
                break;
            case InputEventKind.Wheel:
                if (tree.HitTest(e.X, e.Y) is { } node && FindScrollView(node.Object) is { } scroll)
                {
                    scroll.ScrollBy(-e.WheelDelta * scroll.WheelStep);
                }

                break;
            case InputEventKind.KeyDown when e.Key == Key.Escape:
                world.GetService<EscapeHandlers>()?.Handle();
                break;
        }
    }

    private void PointerDown(UiTree tree, InputEvent e)
    {
        presses.RemoveAll(p => p.PointerId == e.PointerId);
        var node = tree.HitTest(e.X, e.Y);
        if (node is null)
        {
            return;
        }

        var handler = FindClickObject(node.Object);
        var press = new Press(e.PointerId, e.X, e.Y, handler, FindScrollView(node.Object));
        presses.Add(press);
        if (handler?.GetComponent<Button>() is { } button && button.IsInteractable)
        {
            button.IsPressed = true;
        }
    }

    private void PointerMove(UiTree tree, InputEvent e)
    {
        var press = Find(e.PointerId);
        if (press is null)
        {
            return;
        }

        if (!press.Dragging && press.Scroll is not null &&
            (MathF.Abs(e.Y - press.StartY) > DragThreshold || MathF.Abs(e.X - press.StartX) > DragThreshold))
        {
            // A drag on a scroll view cancels the click.
            press.Dragging = true;
            Release(press);
            press.Target = null;
        }

        if (press.Dragging && press.Scroll is { IsDestroyed: false } scroll)
        {
            var scale = tree.Find(scroll.GameObject)?.Scale ?? 1;
            if (scale > 0)
            {
                scroll.ScrollBy((press.LastY - e.Y) / scale);
            }
        }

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
        if (press.Target is not { IsDestroyed: false } target || press.Dragging)
        {
            return;
        }

        var node = tree.HitTest(e.X, e.Y);
        if (node is null || FindClickObject(node.Object) != target)
        {
            return;
        }

        var pointer = new PointerEvent(e.PointerId, e.X, e.Y);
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

    private static ScrollView? FindScrollView(GameObject hit)
    {
        for (var node = hit; node is not null; node = node.Parent)
        {
            if (node.GetComponent<ScrollView>() is { } scroll && scroll.IsActiveAndEnabled)
            {
                return scroll;
            }
        }

        return null;
    }

    private sealed class Press(int pointerId, float startX, float startY, GameObject? target, ScrollView? scroll)
    {
        public int PointerId { get; } = pointerId;

        public float StartX { get; } = startX;

        public float StartY { get; } = startY;

        public float LastY { get; set; } = startY;

        public GameObject? Target { get; set; } = target;

        public ScrollView? Scroll { get; } = scroll;

        public bool Dragging { get; set; }
    }
}
