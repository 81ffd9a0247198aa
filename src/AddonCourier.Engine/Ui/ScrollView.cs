using System.Numerics;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// A vertical scroll view: a <see cref="Viewport"/> that clips, and a <see cref="Content"/> rectangle
/// anchored to the viewport's top that moves up and down inside it, by drag and by mouse wheel.
/// <see cref="VerticalNormalizedPosition"/> is 1 at the top and 0 at the bottom, always within 0..1.
/// An optional <see cref="Bar"/> shows, while the content overflows, how much of it is in view and where.
/// </summary>
public sealed class ScrollView : UiComponent, IDragHandler, IFocusStop, IUiLayout
{
    private RectTransform? viewport;
    private RectTransform? content;

    /// <summary>The clipping rectangle (an object named "Viewport" with a <see cref="RectMask"/>).</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set => Change(ref viewport, value);
    }

    /// <summary>The moving rectangle (an object named "Content"), anchored to the viewport's top with its pivot at its top.</summary>
    public RectTransform? Content
    {
        get => content;
        set => Change(ref content, value);
    }

    /// <summary>
    /// The scroll bar: an image at the right edge, anchored to the top right corner with its pivot there,
    /// sized and moved to match the view; drawn in <see cref="BarColor"/> only while the content overflows.
    /// </summary>
    public Image? Bar { get; set; }

    public Color BarColor { get; set; } = new(1, 1, 1, 0.5f);

    /// <summary>The shortest the bar gets, in canvas units, so that a long text still has one to see.</summary>
    public float MinBarLength { get; set; } = 60;

    /// <summary>Canvas units moved per notch of the mouse wheel.</summary>
    public float WheelStep { get; set; } = 120;

    /// <summary>How far the content can move, in canvas units (0 when it fits in the viewport).</summary>
    public float ScrollRange
    {
        get
        {
            if (content is null)
            {
                return 0;
            }

            var view = (viewport ?? Rect).Size.Y;
            return Math.Max(0, content.Size.Y - view);
        }
    }

    /// <summary>How far the content has moved up, in canvas units (0 at the top).</summary>
    public float Offset => content?.AnchoredPosition.Y ?? 0;

    /// <summary>1 when the top of the content shows, 0 when its bottom shows; set values are clamped to 0..1.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var range = ScrollRange;
            return range <= 0 ? 1 : Math.Clamp(1 - (Offset / range), 0f, 1f);
        }
        set
        {
            var v = float.IsNaN(value) ? 1 : Math.Clamp(value, 0f, 1f);
            SetOffset((1 - v) * ScrollRange);
        }
    }

    /// <summary>Moves the content up by <paramref name="canvasUnits"/> (negative: down), staying within range.</summary>
    public void ScrollBy(float canvasUnits) => SetOffset(Offset + canvasUnits);

    void IDragHandler.OnBeginDrag(PointerEvent pointer)
    {
    }

    void IDragHandler.OnDrag(PointerEvent pointer, float deltaX, float deltaY)
    {
        // The content follows the pointer: moving it up (y falls) shows what lies further down.
        var scale = Tree.Find(GameObject)?.Scale ?? 1;
        if (scale > 0)
        {
            ScrollBy(-deltaY / scale);
        }
    }

    void IDragHandler.OnEndDrag(PointerEvent pointer)
    {
    }

    internal override void Shape(ref NodeShape shape) => shape.TakesPresses = true;

    internal override (int Weight, string Kind)? DumpKind => (50, "ScrollView");

    protected override void MarkChanged()
    {
        base.MarkChanged();
        if (IsAttached)
        {
            Tree.Layouts.Invalidate(this);
        }
    }

    bool IFocusStop.IsFocusStop => ScrollRange > 0;

    bool IFocusStop.PressesOnEnter => false;

    /// <summary>The arrows scroll a step, Page Up and Page Down most of a view, Home and End to either end.</summary>
    bool IFocusStop.HandleKey(Key key)
    {
        var page = Math.Max(WheelStep, (Viewport ?? Rect).Size.Y * 0.9f);
        switch (key)
        {
            case Key.Up:
                ScrollBy(-WheelStep);
                return true;
            case Key.Down:
                ScrollBy(WheelStep);
                return true;
            case Key.PageUp:
                ScrollBy(-page);
                return true;
            case Key.PageDown:
                ScrollBy(page);
                return true;
            case Key.Home:
                VerticalNormalizedPosition = 1;
                return true;
            case Key.End:
                VerticalNormalizedPosition = 0;
                return true;
            default:
                return false;
        }
    }

    void IUiLayout.LayOut() => Clamp();

    /// <summary>Brings the offset back into range after the content or the viewport changed size.</summary>
    internal void Clamp()
    {
        if (content is not null)
        {
            SetOffset(Offset);
        }
    }

    private void PlaceBar()
    {
        if (Bar is not { } bar || content is null)
        {
            return;
        }

        var range = ScrollRange;
        if (range < 1)
        {
            bar.Color = BarColor with { A = 0 };
            return;
        }

        var view = (viewport ?? Rect).Size.Y;
        var length = Math.Clamp(view * view / content.Size.Y, Math.Min(MinBarLength, view), view);
        var travel = (view - length) * Math.Clamp(Offset / range, 0, 1);
        var rect = bar.Rect;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, length);
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -travel);
        bar.Color = BarColor;
    }

    private void SetOffset(float offset)
    {
        if (content is null)
        {
            return;
        }

        var clamped = Math.Clamp(offset, 0, ScrollRange);
        var current = content.AnchoredPosition;
        if (current.Y != clamped)
        {
            content.AnchoredPosition = new Vector2(current.X, clamped);
        }

        PlaceBar();
    }
}
