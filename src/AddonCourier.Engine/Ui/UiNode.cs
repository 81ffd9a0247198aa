using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// One active object of a canvas as the UI tree last computed it: its rectangle in window pixels,
/// its effective alpha, whether touches reach it, its clip rectangle and its place in the draw order.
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

    /// <summary>True when a point in window pixels lies inside the node and inside its clip.</summary>
    public bool Contains(float x, float y) => Rect.Contains(x, y) && (!HasClip || Clip.Contains(x, y));

    public override string ToString() => Object.Path;
}
