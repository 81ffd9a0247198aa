using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// The world's UI as a flat list of nodes in draw order (back to front); hit testing walks it front
/// to back. It is built whole when the shape of the UI changed (<see cref="World.StructureVersion"/>:
/// objects, components, activation, order) or the window size did; when only some objects changed
/// (<see cref="World.ObjectChanged"/>: a rectangle, an alpha, a colour), only their nodes and the
/// nodes below them are worked out again, in place. What each component gives a node comes from the
/// component itself (<see cref="UiComponent"/>): the tree knows no widget by name.
/// </summary>
public sealed class UiTree
{
    private static readonly Comparison<UiNode> drawOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence);

    private readonly World world;
    private readonly List<UiNode> nodes = [];
    private readonly List<UiNode> pool = [];
    private readonly List<UiNode> changedNodes = [];
    private readonly List<GameObject> tops = [];
    private int builtStructure = -1;
    private int builtVersion = -1;
    private int builtWidth = -1;
    private int builtHeight = -1;
    private long changeCount;
    private int? windowWidth;
    private bool layoutsOfAll;
    private int? windowHeight;

    internal UiTree(World world)
    {
        this.world = world;
    }

    /// <summary>Window width in pixels: the size set by the host, else the screen metrics, else 1080.</summary>
    public int WindowWidth => windowWidth ?? world.GetService<IScreenMetrics>()?.Width ?? (int)Canvas.DefaultReferenceWidth;

    /// <summary>Window height in pixels: the size set by the host, else the screen metrics, else 1920.</summary>
    public int WindowHeight => windowHeight ?? world.GetService<IScreenMetrics>()?.Height ?? (int)Canvas.DefaultReferenceHeight;

    /// <summary>Bumped each time the node list is built whole.</summary>
    public int BuildCount { get; private set; }

    /// <summary>Bumped each time nodes are worked out again in place, without a whole build.</summary>
    public int UpdateCount { get; private set; }

    /// <summary>The layouts that are out of date, run in the layout phase.</summary>
    public UiLayoutQueue Layouts { get; } = new();

    /// <summary>The nodes worked out again in place since the last whole build, each once, in no set order.</summary>
    internal IReadOnlyList<UiNode> ChangedNodes => changedNodes;

    /// <summary>Counts the in-place updates; a node's <see cref="UiNode.ChangedAt"/> is the count of its last.</summary>
    internal long ChangeCount => changeCount;

    /// <summary>The nodes in draw order, back to front, as of now.</summary>
    public IReadOnlyList<UiNode> Nodes
    {
        get
        {
            Refresh();
            return nodes;
        }
    }

    /// <summary>The tree of <paramref name="world"/>, made and registered on first use.</summary>
    public static UiTree For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var tree = world.GetService<UiTree>();
        if (tree is null)
        {
            tree = new UiTree(world);
            world.SetService(tree);
        }

        return tree;
    }

    /// <summary>Sets the window size the canvases fit into (the window host calls it on resize).</summary>
    public void SetWindowSize(int width, int height)
    {
        windowWidth = width;
        windowHeight = height;
    }

    /// <summary>Brings the nodes up to date if anything changed; returns whether anything did.</summary>
    public bool Refresh()
    {
        var width = WindowWidth;
        var height = WindowHeight;
        if (builtVersion == world.ChangeVersion && builtWidth == width && builtHeight == height)
        {
            return false;
        }

        var resized = builtWidth != width || builtHeight != height;
        if (builtStructure != world.StructureVersion || resized || !UpdateInPlace() || builtStructure != world.StructureVersion)
        {
            BuildWhole(width, height, everyLayout: resized);
        }

        builtVersion = world.ChangeVersion;
        return true;
    }

    // A whole build puts out of date the layouts of objects that were not shown in the last one, and
    // of objects whose shown children changed; all of them after a change of the window's size.
    private void BuildWhole(int width, int height, bool everyLayout)
    {
        world.ForgetChangedObjects();
        builtStructure = world.StructureVersion;
        builtWidth = width;
        builtHeight = height;
        BuildCount++;
        nodes.Clear();
        changedNodes.Clear();
        layoutsOfAll = everyLayout;
        var sequence = 0;
        var sets = world.Sets.Loaded;
        for (var s = 0; s < sets.Count; s++)
        {
            var roots = sets[s].Roots;
            for (var r = 0; r < roots.Count; r++)
            {
                var root = roots[r];
                if (!root.ActiveInHierarchy || root.IsDestroyed || root.GetComponent<Canvas>() is not { Enabled: true } canvas)
                {
                    continue;
                }

                var fit = CanvasFit.For(canvas.ReferenceSize, width, height);
                var state = new WalkState(1, true, true, false, default, canvas.SortingOrder);
                Walk(root, RectFrame.ForRoot(root.Rect), fit, canvas.ReferenceSize.Y, state, ref sequence);
            }
        }

        nodes.Sort(drawOrder);
    }

    /// <summary>
    /// Works out again, in place, the nodes of the objects marked as changed and of those below them.
    /// False when that cannot be done (a marked object has no node although it shows): then the
    /// whole tree is built.
    /// </summary>
    private bool UpdateInPlace()
    {
        var changed = world.ChangedObjects;
        if (changed.Count == 0)
        {
            return true;
        }

        // Only the topmost marked objects are walked: the walk covers what lies below them.
        tops.Clear();
        for (var i = 0; i < changed.Count; i++)
        {
            var target = changed[i];
            var covered = false;
            for (var above = target.Parent; above is not null && !covered; above = above.Parent)
            {
                covered = above.IsChangeQueued;
            }

            if (!covered)
            {
                tops.Add(target);
            }
        }

        world.ForgetChangedObjects();
        changeCount++;
        UpdateCount++;
        foreach (var target in tops)
        {
            if (target.IsDestroyed || !target.ActiveInHierarchy)
            {
                continue;
            }

            var node = NodeOf(target);
            if (node is null)
            {
                // Not shown (outside any canvas) unless its root is a canvas: then it should have a node.
                if (target.Root.GetComponent<Canvas>() is { Enabled: true })
                {
                    return false;
                }

                continue;
            }

            var parent = target.Parent;
            var parentNode = parent is null ? null : NodeOf(parent);
            if (parent is not null && parentNode is null)
            {
                return false;
            }

            var sequence = node.Sequence;
            if (parentNode is null)
            {
                var canvas = target.GetComponent<Canvas>()!;
                var state = new WalkState(1, true, true, false, default, canvas.SortingOrder);
                Walk(target, RectFrame.ForRoot(target.Rect), node.Fit, canvas.ReferenceSize.Y, state, ref sequence, node);
            }
            else
            {
                Walk(target, RectFrame.ForChild(parentNode.Frame, target.Rect), parentNode.Fit, parentNode.CanvasHeight, parentNode.ChildState, ref sequence, node);
            }
        }

        return true;
    }

    /// <summary>The node of an object in the current build, or null when it is not shown (inactive or outside a canvas).</summary>
    public UiNode? Find(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Refresh();
        return NodeOf(target);
    }

    /// <summary>The node of an object if the last build is still current (nothing changed since), without rebuilding.</summary>
    internal UiNode? FreshNode(GameObject target) =>
        builtVersion == world.ChangeVersion && builtWidth == WindowWidth && builtHeight == WindowHeight ? NodeOf(target) : null;

    /// <summary>
    /// The topmost node under a window position that takes the press: a raycast target whose groups
    /// all block touches. Targets in groups that let touches pass are skipped, so what lies behind
    /// them is hit. Null when nothing takes it.
    /// </summary>
    public UiNode? HitTest(float x, float y)
    {
        Refresh();
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var node = nodes[i];
            if (node.IsRaycastTarget && node.BlocksTouches && node.Contains(x, y))
            {
                return node;
            }
        }

        return null;
    }

    // Walks an object and those below it. A whole build rents a node for each and puts every layout
    // out of date; an update in place (existing given) reuses the nodes of the last whole build.
    private void Walk(GameObject target, in RectFrame frame, in CanvasFit fit, float canvasHeight, WalkState state, ref int sequence, UiNode? existing = null)
    {
        var inPlace = existing is not null;
        var shape = new NodeShape { Alpha = state.Alpha, Blocks = state.Blocks, Interactable = state.Interactable, Order = state.Order };
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || !component.Enabled)
            {
                continue;
            }

            if (component is UiComponent widget)
            {
                widget.Shape(ref shape);
            }

            // Whatever takes a drag takes the press that starts it.
            shape.TakesPresses |= component is IDragHandler;
        }

        if (!inPlace)
        {
            InvalidateLayoutsOnBuild(target);
        }

        var node = existing ?? Rent();
        node.Object = target;
        node.Rect = fit.ToWindow(frame.Min, frame.WorldSize, canvasHeight);
        node.Alpha = shape.Alpha;
        node.BlocksTouches = shape.Blocks;
        node.Interactable = shape.Interactable;
        node.HasClip = state.HasClip;
        node.Clip = state.Clip;
        node.SortingOrder = shape.Order;
        node.Scale = fit.Scale;
        node.IsRaycastTarget = shape.TakesPresses;
        node.Frame = frame;
        node.Fit = fit;
        node.CanvasHeight = canvasHeight;
        if (inPlace)
        {
            if (node.ChangedAt == 0)
            {
                changedNodes.Add(node);
            }

            node.ChangedAt = changeCount;
        }
        else
        {
            node.Sequence = sequence++;
            node.ChangedAt = 0;
            node.DrawFill = -1;
            target.Rect.Node = node;
            target.Rect.NodeBuild = BuildCount;
            nodes.Add(node);
        }

        var clip = state.Clip;
        var hasClip = state.HasClip;
        if (shape.Masks)
        {
            clip = hasClip ? clip.Intersect(node.Rect) : node.Rect;
            hasClip = true;
        }

        var childState = new WalkState(shape.Alpha, shape.Blocks, shape.Interactable, hasClip, clip, shape.Order);
        node.ChildState = childState;
        var children = target.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            UiNode? childNode = null;
            if (inPlace && (childNode = NodeOf(child)) is null)
            {
                // Shown now but not in the last whole build: only a whole build places it.
                builtStructure = -1;
                continue;
            }

            Walk(child, RectFrame.ForChild(frame, child.Rect), fit, canvasHeight, childState, ref sequence, childNode);
        }
    }

    private void InvalidateLayoutsOnBuild(GameObject target)
    {
        var rect = target.Rect;
        var shown = ShownChildrenOf(target);
        if (layoutsOfAll || rect.NodeBuild != BuildCount - 1)
        {
            Layouts.InvalidateOn(target);
            if (target.Parent is { } parent)
            {
                Layouts.InvalidateOn(parent);
            }
        }
        else if (shown != rect.ShownChildren)
        {
            Layouts.InvalidateOn(target);
        }

        rect.ShownChildren = shown;
    }

    private static int ShownChildrenOf(GameObject target)
    {
        var hash = new HashCode();
        var children = target.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            var on = 0;
            var components = child.Components;
            for (var c = 0; c < components.Count; c++)
            {
                var component = components[c];
                on += component.Enabled && !component.IsDestroyed ? 1 : 0;
            }

            hash.Add(child);
            hash.Add(on);
        }

        return hash.ToHashCode();
    }

    // The node the last whole build made for the object, or null when it made none.
    private UiNode? NodeOf(GameObject target) => target.Rect.NodeBuild == BuildCount ? target.Rect.Node : null;

    private UiNode Rent()
    {
        var index = nodes.Count;
        while (pool.Count <= index)
        {
            pool.Add(new UiNode());
        }

        return pool[index];
    }
}
