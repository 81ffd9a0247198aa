using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// The keyboard focus. Its stops are what a click at their centre would reach now, so they are the
/// controls of the screen or popup on top: interactable buttons and scroll views with something to
/// scroll, in reading order (rows top to bottom, left to right within a row). Tab and Shift+Tab move
/// through them, wrapping around; Enter and Space press the focused button; the arrows move within a
/// <see cref="FocusGroup"/> and page the page view on top; Page Up, Page Down, Home, End and the
/// arrows scroll a focused scroll view. The ring around the focused stop shows from the first key
/// press on and hides at the next pointer press, so pointer users never see it. When Tab first
/// moves into a popup, what opened it (the button last pressed or focused, now covered) is kept;
/// when the focused stop goes with its popup, the ring goes back there.
/// </summary>
public sealed class FocusManager
{
    // Deeper than any popup over a popup; older openers left behind by pointer users go first.
    private const int MaxOpeners = 8;
    private readonly World world;
    private readonly List<UiNode> stops = [];
    // What was pressed or focused last, for the popup it may open; what opened the popups that
    // the focus went into, the innermost last.
    private readonly List<GameObject> openers = [];
    private GameObject? focused;
    private GameObject? lastActedOn;
    private bool ringShown;

    internal FocusManager(World world)
    {
        this.world = world;
    }

    /// <summary>The object that has the focus (it may be covered or hidden now).</summary>
    public GameObject? Focused => focused;

    /// <summary>The ring's colour.</summary>
    public Color RingColor { get; set; } = new(1f, 0.84f, 0.2f);

    /// <summary>The ring's width, in canvas units (it scales with the canvas).</summary>
    public float RingWidth { get; set; } = 10;

    /// <summary>The focus manager of <paramref name="world"/>, made and registered on first use.</summary>
    public static FocusManager For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var focus = world.GetService<FocusManager>();
        if (focus is null)
        {
            focus = new FocusManager(world);
            world.SetService(focus);
        }

        return focus;
    }

    /// <summary>The node that shows the ring now, or null (no key pressed yet, a pointer pressed since, or the focused object is no stop now).</summary>
    public UiNode? ShownNode(UiTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        if (!ringShown)
        {
            return null;
        }

        return StopNode(tree, focused) ?? ReturnToOpener(tree);
    }

    /// <summary>The focus stops as of now, in reading order.</summary>
    public IReadOnlyList<UiNode> Stops(UiTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        stops.Clear();
        var nodes = tree.Nodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            if (IsStop(tree, nodes[i]))
            {
                stops.Add(nodes[i]);
            }
        }

        stops.Sort(static (a, b) => a.Rect.Y != b.Rect.Y ? a.Rect.Y.CompareTo(b.Rect.Y) : a.Rect.X.CompareTo(b.Rect.X));

        // Rows: a stop that starts above the middle of a row's first stop sits in that row.
        for (var start = 0; start < stops.Count;)
        {
            var middle = stops[start].Rect.Y + (stops[start].Rect.Height / 2);
            var end = start + 1;
            while (end < stops.Count && stops[end].Rect.Y < middle)
            {
                end++;
            }

            stops.Sort(start, end - start, Comparer<UiNode>.Create(static (a, b) => a.Rect.X.CompareTo(b.Rect.X)));
            start = end;
        }

        return stops;
    }

    /// <summary>Moves the focus to <paramref name="target"/> and shows the ring.</summary>
    public void Focus(GameObject? target)
    {
        if (focused == target && ringShown)
        {
            return;
        }

        focused = target;
        lastActedOn = target;
        ringShown = target is not null;
        world.TreeChanged();
    }

    /// <summary>A button was pressed, by a click or a key: it may be what opens the next popup.</summary>
    internal void Pressed(GameObject target) => lastActedOn = target;

    /// <summary>A pointer press: the ring hides until the next key press.</summary>
    internal void PointerPressed()
    {
        if (ringShown)
        {
            ringShown = false;
            world.TreeChanged();
        }
    }

    /// <summary>Handles a key other than Escape; returns the object Enter or Space presses, if any.</summary>
    internal GameObject? KeyDown(UiTree tree, Key key)
    {
        var shown = ShownNode(tree);
        switch (key)
        {
            case Key.Tab or Key.BackTab:
                Step(tree, shown, key == Key.Tab ? 1 : -1);
                return null;
            case Key.Enter or Key.Space:
                return shown?.Object.GetComponent<Button>() is { } ? shown.Object : null;
        }

        if (shown?.Object.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } scroll && Scroll(scroll, key))
        {
            return null;
        }

        if (key is Key.Up or Key.Down or Key.Left or Key.Right)
        {
            var forward = key is Key.Down or Key.Right;
            if (shown is not null && GroupOf(shown.Object) is { } group)
            {
                MoveInGroup(tree, group, shown.Object, forward);
            }
            else if (key is Key.Left or Key.Right && TopPageView(tree) is { } pages)
            {
                if (forward)
                {
                    pages.NextPage();
                }
                else
                {
                    pages.PreviousPage();
                }
            }
        }

        return null;
    }

    /// <summary>Draws the ring around the shown node, on top of everything.</summary>
    internal void DrawRing(DrawList list, UiTree tree)
    {
        if (ShownNode(tree) is not { } node)
        {
            return;
        }

        var width = Math.Max(2, RingWidth * node.Scale);
        var r = node.Rect;
        var outer = new PixelRect(r.X - width, r.Y - width, r.Width + (2 * width), r.Height + (2 * width));
        var clip = node.ClipOrNull;
        PixelRect[] sides =
        [
            new(outer.X, outer.Y, outer.Width, width),
            new(outer.X, r.Bottom, outer.Width, width),
            new(outer.X, r.Y, width, r.Height),
            new(r.Right, r.Y, width, r.Height),
        ];
        foreach (var side in sides)
        {
            list.AddQuad(Texture.White, side, Vector2.Zero, Vector2.One, RingColor, clip);
        }
    }

    private static bool IsStop(UiTree tree, UiNode node)
    {
        if (node.Alpha <= 0 || !node.Interactable)
        {
            return false;
        }

        var target = node.Object;
        var stop = target.GetComponent<Button>() is { IsActiveAndEnabled: true, Focusable: true, IsInteractable: true }
            || target.GetComponent<ScrollView>() is { IsActiveAndEnabled: true, ScrollRange: > 0 };
        return stop && UiDump.IsTouchable(tree, node);
    }

    private static UiNode? StopNode(UiTree tree, GameObject? target) =>
        target is { IsDestroyed: false } && tree.Find(target) is { } node && IsStop(tree, node) ? node : null;

    // The focused stop is gone (its popup closed): the innermost opener that is a stop again gets
    // the focus. While none is (the screen below still fades in), nothing changes.
    private UiNode? ReturnToOpener(UiTree tree)
    {
        openers.RemoveAll(static o => o.IsDestroyed);
        for (var i = openers.Count - 1; i >= 0; i--)
        {
            if (StopNode(tree, openers[i]) is { } node)
            {
                openers.RemoveRange(i, openers.Count - i);
                focused = node.Object;
                lastActedOn = focused;
                world.TreeChanged();
                return node;
            }
        }

        return null;
    }

    private void Step(UiTree tree, UiNode? shown, int direction)
    {
        var list = Stops(tree);
        if (list.Count == 0)
        {
            return;
        }

        // Tab into what covers the last button acted on: that button opened it.
        if (shown is null && lastActedOn is { IsDestroyed: false } opener && StopNode(tree, opener) is null && !openers.Contains(opener))
        {
            openers.Add(opener);
            if (openers.Count > MaxOpeners)
            {
                openers.RemoveAt(0);
            }
        }

        var at = shown is null ? -1 : IndexOf(list, shown.Object);
        var next = at < 0 ? (direction > 0 ? 0 : list.Count - 1) : (at + direction + list.Count) % list.Count;
        Focus(list[next].Object);
    }

    private void MoveInGroup(UiTree tree, FocusGroup group, GameObject from, bool forward)
    {
        var members = group.Members;
        var at = members.IndexOf(from);
        for (var i = at + (forward ? 1 : -1); i >= 0 && i < members.Count; i += forward ? 1 : -1)
        {
            if (tree.Find(members[i]) is { } node && IsStop(tree, node))
            {
                Focus(members[i]);
                return;
            }
        }
    }

    private static bool Scroll(ScrollView scroll, Key key)
    {
        var page = Math.Max(scroll.WheelStep, (scroll.Viewport ?? scroll.Rect).Size.Y * 0.9f);
        switch (key)
        {
            case Key.Up:
                scroll.ScrollBy(-scroll.WheelStep);
                return true;
            case Key.Down:
                scroll.ScrollBy(scroll.WheelStep);
                return true;
            case Key.PageUp:
                scroll.ScrollBy(-page);
                return true;
            case Key.PageDown:
                scroll.ScrollBy(page);
                return true;
            case Key.Home:
                scroll.VerticalNormalizedPosition = 1;
                return true;
            case Key.End:
                scroll.VerticalNormalizedPosition = 0;
                return true;
            default:
                return false;
        }
    }

    private static FocusGroup? GroupOf(GameObject target)
    {
        for (var node = target.Parent; node is not null; node = node.Parent)
        {
            if (node.GetComponent<FocusGroup>() is { IsActiveAndEnabled: true } group && group.Members.Contains(target))
            {
                return group;
            }
        }

        return null;
    }

    /// <summary>The topmost page view a click at its centre would reach.</summary>
    private static PageView.PageView? TopPageView(UiTree tree)
    {
        var nodes = tree.Nodes;
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            if (nodes[i].Object.GetComponent<PageView.PageView>() is { IsActiveAndEnabled: true } pages && nodes[i].Alpha > 0 && UiDump.IsTouchable(tree, nodes[i]))
            {
                return pages;
            }
        }

        return null;
    }

    private static int IndexOf(IReadOnlyList<UiNode> list, GameObject target)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Object == target)
            {
                return i;
            }
        }

        return -1;
    }
}
