using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// The keyboard focus. Its stops are the components that say they are (<see cref="IFocusStop"/>)
/// where a click at their centre would reach them now, so they are the controls of the screen or
/// popup on top, in reading order (rows top to bottom, left to right within a row). Tab and
/// Shift+Tab move through them, wrapping around; Enter and Space press the focused stop when it is
/// pressed so; other keys go to the focused stop, then the arrows move within a
/// <see cref="FocusGroup"/>, then go to the topmost <see cref="IKeyTarget"/>. A focus move marks only
/// the old and the new stop as changed, for their ring. The ring around the focused stop shows from the first key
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

        var before = ringShown ? focused : null;
        focused = target;
        lastActedOn = target;
        ringShown = target is not null;
        UiChanges.Mark(before, UiChange.Redraw);
        UiChanges.Mark(target, UiChange.Redraw);
    }

    /// <summary>A button was pressed, by a click or a key: it may be what opens the next popup.</summary>
    internal void Pressed(GameObject target) => lastActedOn = target;

    /// <summary>A pointer press: the ring hides until the next key press.</summary>
    internal void PointerPressed()
    {
        if (ringShown)
        {
            ringShown = false;
            UiChanges.Mark(focused, UiChange.Redraw);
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
                return shown is not null && StopOf(shown.Object) is { PressesOnEnter: true } ? shown.Object : null;
        }

        if (shown is not null && StopOf(shown.Object) is { } stop && stop.HandleKey(key))
        {
            return null;
        }

        if (key is Key.Up or Key.Down or Key.Left or Key.Right && shown is not null && GroupOf(shown.Object) is { } group)
        {
            MoveInGroup(tree, group, shown.Object, key is Key.Down or Key.Right);
            return null;
        }

        TopKeyTarget(tree)?.HandleKey(key);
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

        return StopOf(node.Object) is not null && UiDump.IsTouchable(tree, node);
    }

    // The component of the object that is a stop now, if any.
    private static IFocusStop? StopOf(GameObject target) => Enabled<IFocusStop>(target, static s => s.IsFocusStop);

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
                UiChanges.Mark(focused, UiChange.Redraw);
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

    /// <summary>The topmost key target a click at its centre would reach.</summary>
    private static IKeyTarget? TopKeyTarget(UiTree tree)
    {
        var nodes = tree.Nodes;
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            if (nodes[i].Alpha > 0 && Enabled<IKeyTarget>(nodes[i].Object) is { } target && UiDump.IsTouchable(tree, nodes[i]))
            {
                return target;
            }
        }

        return null;
    }

    // The first active and enabled component of the object that is a T and that accept takes.
    private static T? Enabled<T>(GameObject target, Func<T, bool>? accept = null)
        where T : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && components[i].IsActiveAndEnabled && (accept is null || accept(match)))
            {
                return match;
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
