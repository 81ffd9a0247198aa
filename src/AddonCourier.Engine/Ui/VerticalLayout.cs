using System.Numerics;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// Stacks the active children top to bottom, inside <see cref="Padding"/>, <see cref="Spacing"/>
/// apart; each child is as tall as its content (a label's or text graphic's preferred height,
/// otherwise its own height) and, with <see cref="ControlChildWidth"/>, as wide as the padded rectangle. With
/// <see cref="FitHeight"/> the rectangle takes the height of the stack. Runs in the layout phase
/// when it is out of date (its own values, its children or its size changed), before the layouts of
/// its children; <see cref="ForceRebuild"/> runs it at once.
/// </summary>
public sealed class VerticalLayout : UiComponent, IUiLayout
{
    private float spacing;
    private Padding padding;
    private bool controlChildWidth = true;
    private bool fitHeight = true;

    public float Spacing
    {
        get => spacing;
        set => Change(ref spacing, value);
    }

    public Padding Padding
    {
        get => padding;
        set => Change(ref padding, value);
    }

    public bool ControlChildWidth
    {
        get => controlChildWidth;
        set => Change(ref controlChildWidth, value);
    }

    public bool FitHeight
    {
        get => fitHeight;
        set => Change(ref fitHeight, value);
    }

    protected override void MarkChanged()
    {
        base.MarkChanged();
        if (IsAttached)
        {
            Tree.Layouts.Invalidate(this);
        }
    }

    /// <summary>Has the children placed again, from their current sizes, in the next layout phase.</summary>
    public void MarkForRelayout() => MarkChanged();

    /// <summary>Lays the children out now, nested layouts below first, instead of waiting for the layout phase.</summary>
    public void ForceRebuild()
    {
        var nested = new List<VerticalLayout>();
        foreach (var child in GameObject.Children)
        {
            if (child.ActiveSelf)
            {
                nested.AddRange(child.GetComponentsInChildren<VerticalLayout>());
            }
        }

        // Deepest first, so that a parent stacks its children at their new heights.
        for (var i = nested.Count - 1; i >= 0; i--)
        {
            nested[i].Rebuild();
        }

        Rebuild();
        for (var node = GameObject.Parent; node is not null; node = node.Parent)
        {
            if (node.GetComponent<ScrollView>() is { } scroll)
            {
                scroll.Clamp();
                break;
            }
        }
    }

    void IUiLayout.LayOut() => Rebuild();

    /// <summary>Places the direct children from their current sizes.</summary>
    internal void Rebuild()
    {
        var rect = Rect;
        var width = rect.Width;
        var innerWidth = width - padding.Left - padding.Right;
        var children = GameObject.Children;
        var total = padding.Top;
        var placed = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            if (placed > 0)
            {
                total += spacing;
            }

            total += HeightOf(child, controlChildWidth ? innerWidth : child.Rect.Width);
            placed++;
        }

        total += padding.Bottom;
        if (fitHeight)
        {
            rect.SetHeight(Math.Max(0, total));
        }

        var y = padding.Top;
        placed = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            if (placed > 0)
            {
                y += spacing;
            }

            var childRect = child.Rect;
            var childWidth = controlChildWidth ? innerWidth : childRect.Width;
            var height = HeightOf(child, childWidth);
            var pivot = childRect.Pivot;
            if (controlChildWidth)
            {
                childRect.AnchorMin = new Vector2(0, 1);
                childRect.AnchorMax = new Vector2(1, 1);
                childRect.SizeDelta = new Vector2(-(padding.Left + padding.Right), height);
                childRect.AnchoredPosition = new Vector2(padding.Left - (pivot.X * (padding.Left + padding.Right)), -y - ((1 - pivot.Y) * height));
            }
            else
            {
                childRect.AnchorMin = new Vector2(0, 1);
                childRect.AnchorMax = new Vector2(0, 1);
                childRect.SizeDelta = new Vector2(childWidth, height);
                childRect.AnchoredPosition = new Vector2(padding.Left + (pivot.X * childWidth), -y - ((1 - pivot.Y) * height));
            }

            y += height;
            placed++;
        }
    }

    private static float HeightOf(Core.GameObject child, float width)
    {
        if (child.GetComponent<Label>() is { Enabled: true } label && child.GetComponent<VerticalLayout>() is null)
        {
            return label.GetPreferredHeight(width);
        }

        if (child.GetComponent<Text.TextGraphic>() is { Enabled: true } text && child.GetComponent<VerticalLayout>() is null)
        {
            return text.GetPreferredHeight(width);
        }

        return child.Rect.Height;
    }
}
