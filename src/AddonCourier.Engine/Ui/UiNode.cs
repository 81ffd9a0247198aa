using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// One active object of a canvas as the UI tree last computed it: its rectangle in window pixels,
/// its effective alpha, whether touches reach it, its clip rectangle and its place in the draw order;
/// and what it takes to work it out again alone (its frame and what its walk passes down).
/// </summary>
public sealed class UiNode
{
    internal UiNode()
    {
    }

    public GameObject Object { get; internal set; } = null!;

    /// <summary>The rectangle in window pixels from the top-left corner.</summary>
    public PixelRect Rect { get; internal set; }

    /// <summary>The product of the alphas of the screen groups on this object and its ancestors.</summary>
    public float Alpha { get; internal set; }

    /// <summary>True when every screen group on this object and its ancestors blocks touches (takes them).</summary>
    public bool BlocksTouches { get; internal set; }

    /// <summary>True when every screen group on this object and its ancestors is interactable.</summary>
    public bool Interactable { get; internal set; }

    /// <summary>True when a scroll viewport above this object clips it to <see cref="Clip"/>.</summary>
    public bool HasClip { get; internal set; }

    public PixelRect Clip { get; internal set; }

    public PixelRect? ClipOrNull => HasClip ? Clip : null;

    /// <summary>The draw order of the canvas this node draws in.</summary>
    public int SortingOrder { get; internal set; }

    /// <summary>Window pixels per canvas unit for this node's canvas.</summary>
    public float Scale { get; internal set; }

    /// <summary>True when a press can land on this node (an image or label that takes touches, a button, a collider, a scroll view).</summary>
    public bool IsRaycastTarget { get; internal set; }

    /// <summary>Depth-first order of the node within the whole tree, used to keep sorting stable.</summary>
    internal int Sequence { get; set; }

    /// <summary>Where the node lies in canvas space, and what its walk passes down to the nodes below it.</summary>
    internal RectFrame Frame { get; set; }

    internal CanvasFit Fit { get; set; }

    internal float CanvasHeight { get; set; }

    internal WalkState ChildState { get; set; }

    /// <summary>The tree's change count when the node was last worked out; 0 when not since the last whole build.</summary>
    internal long ChangedAt { get; set; }

    /// <summary>Where the node's quads lie in the draw list: first vertex and how many.</summary>
    internal int DrawStart { get; set; }

    internal int DrawCount { get; set; }

    /// <summary>The draw list's fill in which <see cref="DrawStart"/> was recorded.</summary>
    internal int DrawFill { get; set; } = -1;

    /// <summary>True when a point in window pixels lies inside the node and inside its clip.</summary>
    public bool Contains(float x, float y) => Rect.Contains(x, y) && (!HasClip || Clip.Contains(x, y));

    public override string ToString() => Object.Path;
}

/// <summary>What the walk of the UI tree passes from a node to the nodes below it.</summary>
internal readonly record struct WalkState(float Alpha, bool Blocks, bool Interactable, bool HasClip, PixelRect Clip, int Order);
