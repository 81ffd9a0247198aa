using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// The rectangle of an object, placed in its parent's rectangle by anchors (normalised, (0, 0)
/// bottom left, (1, 1) top right), a pivot, a size delta and a local position of the pivot
/// relative to the parent's pivot (y up, in canvas units).
/// </summary>
/// <remarks>
/// <see cref="LocalPosition"/> is what is stored; <see cref="AnchoredPosition"/> (the pivot relative
/// to the anchors' reference point) is derived from it through the parent's size. Changing the
/// anchors or the pivot keeps the anchored position, so a rectangle with zero offsets keeps filling
/// its anchors. The root rectangle of a <see cref="Canvas"/> is driven: it is always the canvas's
/// reference size.
/// </remarks>
public sealed class RectTransform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;

    internal RectTransform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    /// <summary>The node the UI tree made for this rectangle in build <see cref="NodeBuild"/>.</summary>
    internal UiNode? Node { get; set; }

    internal int NodeBuild { get; set; } = -1;

    /// <summary>What the children shown in the last whole build were (which, in which order, with how many components on).</summary>
    internal int ShownChildren { get; set; }

    /// <summary>Bumped on every change, so that layout and drawing can tell what moved.</summary>
    public int Version { get; private set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetKeepingAnchoredPosition(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetKeepingAnchoredPosition(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => SetKeepingAnchoredPosition(ref pivot, value);
    }

    /// <summary>The size beyond what the anchors span: the whole size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta.Equals(value))
            {
                return;
            }

            var oldSize = Size;
            sizeDelta = value;
            Version++;
            Reanchor(this, oldSize, pivot, Size);
            Resized(oldSize);
        }
    }

    /// <summary>The pivot's position relative to the parent's pivot.</summary>
    public Vector3 LocalPosition { get => localPosition; set => Set(ref localPosition, value); }

    public Vector3 LocalScale { get => localScale; set => Set(ref localScale, value); }

    /// <summary>The pivot's position relative to the reference point of the anchors (derived from <see cref="LocalPosition"/>).</summary>
    public Vector2 AnchoredPosition
    {
        get => new Vector2(localPosition.X, localPosition.Y) - AnchorReference();
        set
        {
            var p = value + AnchorReference();
            LocalPosition = new Vector3(p.X, p.Y, localPosition.Z);
        }
    }

    /// <summary>The rectangle's size in its own units (canvas units unless scaled).</summary>
    public Vector2 Size
    {
        get
        {
            if (IsDrivenByCanvas(out var canvas))
            {
                return canvas.ReferenceSize;
            }

            var parent = GameObject.Parent;
            return parent is null ? sizeDelta : ((anchorMax - anchorMin) * parent.Rect.Size) + sizeDelta;
        }
    }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The rectangle in window pixels from the top-left corner, as the canvas now places it.</summary>
    public PixelRect WindowRect
    {
        get
        {
            if (GameObject.World.GetService<UiTree>() is { } tree && tree.FreshNode(GameObject) is { } node)
            {
                return node.Rect;
            }

            var frame = ComputeFrame();
            var canvas = GameObject.Root.GetComponent<Canvas>();
            var fit = canvas is null ? CanvasFit.Identity : canvas.Fit;
            return fit.ToWindow(frame.Min, frame.WorldSize, canvas?.ReferenceSize.Y ?? frame.WorldSize.Y);
        }
    }

    /// <summary>Sets the width, keeping the anchors (the size delta takes the difference).</summary>
    public void SetWidth(float width)
    {
        var parentWidth = GameObject.Parent?.Rect.Size.X ?? 0;
        SizeDelta = new Vector2(width - ((anchorMax.X - anchorMin.X) * parentWidth), sizeDelta.Y);
    }

    /// <summary>Sets the height, keeping the anchors (the size delta takes the difference).</summary>
    public void SetHeight(float height)
    {
        var parentHeight = GameObject.Parent?.Rect.Size.Y ?? 0;
        SizeDelta = new Vector2(sizeDelta.X, height - ((anchorMax.Y - anchorMin.Y) * parentHeight));
    }

    /// <summary>Places the rectangle in one call: anchors, pivot, anchored position and size delta.</summary>
    public void Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        SizeDelta = sizeDelta;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Stretches the rectangle over its parent, inset by the given margins (canvas units).</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2((left - right) / 2, (bottom - top) / 2), new Vector2(-(left + right), -(top + bottom)));

    /// <summary>The rectangle in canvas space (y up, origin at the root canvas's bottom-left corner).</summary>
    internal RectFrame ComputeFrame()
    {
        var parent = GameObject.Parent;
        if (parent is null || IsDrivenByCanvas(out _))
        {
            return RectFrame.ForRoot(this);
        }

        return RectFrame.ForChild(parent.Rect.ComputeFrame(), this);
    }

    private bool IsDrivenByCanvas(out Canvas canvas)
    {
        canvas = null!;
        if (GameObject.Parent is not null)
        {
            return false;
        }

        var found = GameObject.GetComponent<Canvas>();
        if (found is null)
        {
            return false;
        }

        canvas = found;
        return true;
    }

    private Vector2 AnchorReference()
    {
        var parent = GameObject.Parent;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var parentRect = parent.Rect;
        return (anchorMin + ((anchorMax - anchorMin) * pivot) - parentRect.pivot) * parentRect.Size;
    }

    private void SetKeepingAnchoredPosition(ref Vector2 field, Vector2 value)
    {
        if (field.Equals(value))
        {
            return;
        }

        var anchored = AnchoredPosition;
        var oldSize = Size;
        var oldPivot = pivot;
        field = value;
        Version++;
        AnchoredPosition = anchored;
        Reanchor(this, oldSize, oldPivot, Size);
        Resized(oldSize);
    }

    // Children stretched between their anchors change size with their parent, without a setter.
    private static void InvalidateStretched(GameObject target, UiLayoutQueue layouts, bool widthChanged, bool heightChanged)
    {
        if (!widthChanged && !heightChanged)
        {
            return;
        }

        var children = target.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var rect = child.Rect;
            var childWidthChanged = widthChanged && rect.anchorMin.X != rect.anchorMax.X;
            var childHeightChanged = heightChanged && rect.anchorMin.Y != rect.anchorMax.Y;
            if (childWidthChanged || childHeightChanged)
            {
                layouts.InvalidateOn(child);
                InvalidateStretched(child, layouts, childWidthChanged, childHeightChanged);
            }
        }
    }

    /// <summary>
    /// After a rectangle's size or pivot changed, moves its children so that each keeps its anchored
    /// position (children stay put relative to their anchors), and so on down the tree.
    /// </summary>
    private static void Reanchor(RectTransform rect, Vector2 oldSize, Vector2 oldPivot, Vector2 newSize)
    {
        if (oldSize == newSize && oldPivot == rect.pivot)
        {
            return;
        }

        var children = rect.GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Rect;
            var span = child.anchorMax - child.anchorMin;
            var reference = child.anchorMin + (span * child.pivot);
            var anchored = new Vector2(child.localPosition.X, child.localPosition.Y) - ((reference - oldPivot) * oldSize);
            var moved = anchored + ((reference - rect.pivot) * newSize);
            if (moved.X != child.localPosition.X || moved.Y != child.localPosition.Y)
            {
                child.localPosition = new Vector3(moved.X, moved.Y, child.localPosition.Z);
                child.Version++;
            }

            Reanchor(child, (span * oldSize) + child.sizeDelta, child.pivot, (span * newSize) + child.sizeDelta);
        }
    }

    private void Set<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return;
        }

        field = value;
        Version++;
        UiChanges.Mark(GameObject, UiChange.Redraw);
    }

    /// <summary>
    /// The rectangle may have changed size: it and what lies below it are placed again, and so are
    /// the layouts that depend on its size (its own, the one it is stacked in, and the scroll view
    /// whose content or viewport it is).
    /// </summary>
    private void Resized(Vector2 oldSize)
    {
        var world = GameObject.World;
        world.ObjectChanged(GameObject);
        if (world.GetService<UiTree>() is not { } tree)
        {
            return;
        }

        var layouts = tree.Layouts;
        layouts.InvalidateOn(GameObject);
        var size = Size;
        InvalidateStretched(GameObject, layouts, size.X != oldSize.X, size.Y != oldSize.Y);
        var parent = GameObject.Parent;
        if (parent is null)
        {
            return;
        }

        layouts.InvalidateOn(parent);
        if (parent.Parent?.GetComponent<ScrollView>() is { } scroll && scroll.Content == this)
        {
            layouts.Invalidate(scroll);
        }
    }
}
