using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Scenes;
using AddonCourier.Engine.Ui.Text;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// Builds UI objects in code, each with sensible defaults, so that screens read as a list of parts.
/// Objects that a component's field refers to are named after the field ("Label", "Fill",
/// "Viewport", "Content"). Place the results with <see cref="RectPlacement"/>.
/// </summary>
public static class Widgets
{
    /// <summary>A root object with a canvas (1080 x 1920 reference) in <paramref name="set"/>.</summary>
    public static Canvas Canvas(ScreenSet set, string name, int sortingOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(set);
        UiSetup.Install(set.World);
        var canvas = set.CreateObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child that fills its parent and carries a screen group: one screen or popup.</summary>
    public static ScreenGroup Screen(GameObject parent, string name, float alpha = 1, bool blocksTouches = true)
    {
        var group = Child(parent, name).AddComponent<ScreenGroup>();
        group.Alpha = alpha;
        group.BlocksTouches = blocksTouches;
        group.Stretched();
        return group;
    }

    /// <summary>A nested canvas whose draw order overrides the tree's (higher draws later, is hit first).</summary>
    public static Canvas Layer(GameObject parent, string name, int sortingOrder)
    {
        var canvas = Child(parent, name).AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        canvas.Stretched();
        return canvas;
    }

    /// <summary>An empty rectangle that fills its parent (a panel), with a background when a colour is given.</summary>
    public static GameObject Panel(GameObject parent, string name, Color? background = null)
    {
        var panel = Child(parent, name);
        panel.Rect.Stretch();
        if (background is { } color)
        {
            panel.AddComponent<Image>().Color = color;
        }

        return panel;
    }

    public static Image Image(GameObject parent, string name, Color color, Texture? texture = null)
    {
        var image = Child(parent, name).AddComponent<Image>();
        image.Color = color;
        image.Texture = texture;
        return image;
    }

    public static Label Label(GameObject parent, string name, string text, float fontSize = 40, TextAlignment alignment = TextAlignment.TopLeft, Color? color = null)
    {
        var label = Child(parent, name).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color ?? Rendering.Color.Black;
        return label;
    }

    /// <summary>A button: an image it tints, and a centred child "Label" with its text (none when the text is null).</summary>
    public static Button Button(GameObject parent, string name, string? text, Action? onClick = null, Color? background = null, Color? textColor = null, float fontSize = 44)
    {
        var target = Child(parent, name);
        var image = target.AddComponent<Image>();
        image.Color = background ?? new Color(0.2f, 0.45f, 0.9f);
        var button = target.AddComponent<Button>();
        button.TargetImage = image;
        if (text is not null)
        {
            var label = Label(target, "Label", text, fontSize, TextAlignment.MiddleCenter, textColor ?? Rendering.Color.White);
            label.RaycastTarget = false;
            label.Wrap = false;
            label.Stretched();
        }

        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A progress bar: a background image and a child "Fill" image that shows the value.</summary>
    public static ProgressBar ProgressBar(GameObject parent, string name, float value = 0, Color? background = null, Color? fill = null)
    {
        var target = Child(parent, name);
        target.AddComponent<Image>().Color = background ?? new Color(0.85f, 0.85f, 0.85f);
        var fillImage = Image(target, "Fill", fill ?? new Color(0.2f, 0.7f, 0.3f));
        fillImage.RaycastTarget = false;
        fillImage.Stretched();
        var bar = target.AddComponent<ProgressBar>();
        bar.Fill = fillImage;
        bar.Value = value;
        return bar;
    }

    /// <summary>
    /// A vertical scroll view: a clipping child "Viewport" that fills it and, in it, a child
    /// "Content" anchored to the top with a vertical layout that stacks what is put in it.
    /// </summary>
    public static ScrollView ScrollView(GameObject parent, string name, Color? background = null, float spacing = 0, Padding padding = default)
    {
        var target = Child(parent, name);
        if (background is { } color)
        {
            target.AddComponent<Image>().Color = color;
        }

        var viewport = Panel(target, "Viewport");
        viewport.AddComponent<RectMask>();
        var content = Child(viewport, "Content");
        content.Rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var layout = content.AddComponent<VerticalLayout>();
        layout.Spacing = spacing;
        layout.Padding = padding;
        var scroll = target.AddComponent<ScrollView>();
        scroll.Viewport = viewport.Rect;
        scroll.Content = content.Rect;
        return scroll;
    }

    /// <summary>The object that holds a scroll view's stacked content.</summary>
    public static GameObject ContentOf(ScrollView scroll)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        return scroll.Content?.GameObject ?? throw new InvalidOperationException("The scroll view has no content.");
    }

    public static VerticalLayout VerticalLayout(GameObject parent, string name, float spacing = 0, Padding padding = default)
    {
        var layout = Child(parent, name).AddComponent<VerticalLayout>();
        layout.Spacing = spacing;
        layout.Padding = padding;
        return layout;
    }

    /// <summary>A touch target without a graphic.</summary>
    public static BoxCollider BoxCollider(GameObject parent, string name, bool enabled = true)
    {
        var collider = Child(parent, name).AddComponent<BoxCollider>();
        collider.Enabled = enabled;
        return collider;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return new GameObject(name, parent);
    }
}
