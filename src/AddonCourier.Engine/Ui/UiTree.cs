using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// The world's UI as a flat list of nodes in draw order (back to front), rebuilt only when the
/// world's <see cref="World.ChangeVersion"/> or the window size has changed since the last build.
/// Hit testing walks the list front to back.
/// </summary>
public sealed class UiTree
{
    private static readonly Comparison<UiNode> drawOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence);

    private readonly World world;
    private readonly List<UiNode> nodes = [];
    private readonly List<UiNode> pool = [];
    private readonly List<Component> layoutOrder = [];
    private int builtVersion = -1;
    private int builtWidth = -1;
    private int builtHeight = -1;
    private int? windowWidth;
    private int? windowHeight;

    internal UiTree(World world)
    {
        this.world = world;
    }

    /// <summary>Window width in pixels: the size set by the host, else the screen metrics, else 1080.</summary>
    public int WindowWidth => windowWidth ?? world.GetService<IScreenMetrics>()?.Width ?? (int)Canvas.DefaultReferenceWidth;

    /// <summary>Window height in pixels: the size set by the host, else the screen metrics, else 1920.</summary>
    public int WindowHeight => windowHeight ?? world.GetService<IScreenMetrics>()?.Height ?? (int)Canvas.DefaultReferenceHeight;

    /// <summary>Bumped each time the node list is rebuilt.</summary>
    public int BuildCount { get; private set; }

    /// <summary>The nodes in draw order, back to front, as of now.</summary>
    public IReadOnlyList<UiNode> Nodes
    {
        get
        {
            Refresh();
            return nodes;
        }
    }

    /// <summary>Vertical layouts and scroll views, children before their ancestors.</summary>
    internal IReadOnlyList<Component> LayoutOrder
    {
        get
        {
            Refresh();
            return layoutOrder;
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

    /// <summary>Rebuilds the node list if anything changed; returns whether it did.</summary>
    public bool Refresh()
    {
        var width = WindowWidth;
        var height = WindowHeight;
        if (builtVersion == world.ChangeVersion && builtWidth == width && builtHeight == height)
        {
            return false;
        }

        builtVersion = world.ChangeVersion;
        builtWidth = width;
        builtHeight = height;
        BuildCount++;
        nodes.Clear();
        layoutOrder.Clear();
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
                var frame = RectFrame.ForRoot(root.Rect);
                var state = new WalkState(1, true, true, false, default, canvas.SortingOrder);
                Walk(root, frame, fit, canvas.ReferenceSize.Y, state, ref sequence);
            }
        }

        nodes.Sort(drawOrder);
        layoutOrder.Reverse();
        return true;
    }

    /// <summary>The node of an object in the current build, or null when it is not shown (inactive or outside a canvas).</summary>
    public UiNode? Find(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Refresh();
        return target.Rect.NodeBuild == BuildCount ? target.Rect.Node : null;
    }

    /// <summary>The node of an object if the last build is still current (nothing changed since), without rebuilding.</summary>
    internal UiNode? FreshNode(GameObject target) =>
        builtVersion == world.ChangeVersion && builtWidth == WindowWidth && builtHeight == WindowHeight && target.Rect.NodeBuild == BuildCount
            ? target.Rect.Node
            : null;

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

    private void Walk(GameObject target, in RectFrame frame, in CanvasFit fit, float canvasHeight, WalkState state, ref int sequence)
    {
        var alpha = state.Alpha;
        var blocks = state.Blocks;
        var interactable = state.Interactable;
        var order = state.Order;
        var isTarget = false;
        var masks = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || !component.Enabled)
            {
                continue;
            }

            switch (component)
            {
                case ScreenGroup group:
                    alpha *= group.Alpha;
                    blocks &= group.BlocksTouches;
                    interactable &= group.Interactable;
                    break;
                case Canvas canvas when target.Parent is not null && canvas.OverrideSorting:
                    order = canvas.SortingOrder;
                    break;
                case Graphic graphic:
                    isTarget |= graphic.RaycastTarget;
                    break;
                case ScrollView:
                    isTarget = true;
                    layoutOrder.Add(component);
                    break;
                case Button or BoxCollider or IDragHandler:
                    isTarget = true;
                    break;
                case VerticalLayout:
                    layoutOrder.Add(component);
                    break;
                case RectMask:
                    masks = true;
                    break;
            }
        }

        var node = Rent();
        node.Object = target;
        node.Rect = fit.ToWindow(frame.Min, frame.WorldSize, canvasHeight);
        node.Alpha = alpha;
        node.BlocksTouches = blocks;
        node.Interactable = interactable;
        node.HasClip = state.HasClip;
        node.Clip = state.Clip;
        node.SortingOrder = order;
        node.Scale = fit.Scale;
        node.IsRaycastTarget = isTarget;
        node.Sequence = sequence++;
        target.Rect.Node = node;
        target.Rect.NodeBuild = BuildCount;
        nodes.Add(node);

        var clip = state.Clip;
        var hasClip = state.HasClip;
        if (masks)
        {
            clip = hasClip ? clip.Intersect(node.Rect) : node.Rect;
            hasClip = true;
        }

        var childState = new WalkState(alpha, blocks, interactable, hasClip, clip, order);
        var children = target.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            Walk(child, RectFrame.ForChild(frame, child.Rect), fit, canvasHeight, childState, ref sequence);
        }
    }

    private UiNode Rent()
    {
        var index = nodes.Count;
        while (pool.Count <= index)
        {
            pool.Add(new UiNode());
        }

        return pool[index];
    }

    private readonly record struct WalkState(float Alpha, bool Blocks, bool Interactable, bool HasClip, PixelRect Clip, int Order);
}
