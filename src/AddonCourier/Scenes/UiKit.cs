using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Ui.Text;
using AddonCourier.Text;

namespace AddonCourier.Scenes;

/// <summary>
/// The building blocks of the app's screens in its one visual language: rounded cards and flat
/// rounded buttons on the night palette, texts bound to phrases. Positions are canvas units from
/// the parent's centre, y up.
/// </summary>
internal sealed class UiKit
{
    public const float ButtonFont = 56;
    public const float TitleFont = 64;
    public const float BodyFont = 44;

    /// <summary>The room, in canvas units, between a button's edges and its caption.</summary>
    public const float ButtonPadding = 24;

    /// <summary>The largest corner radius of a button; lower buttons are rounded at half their height.</summary>
    public const float ButtonCornerRadius = 36;

    private readonly RoundedTextures rounded = new();

    /// <summary>An empty rectangle that fills its parent.</summary>
    public static GameObject Node(GameObject parent, string name)
    {
        var node = new GameObject(name, parent);
        node.Rect.Stretch();
        return node;
    }

    /// <summary>A rectangle of the given size with its centre at (x, y) from the parent's centre.</summary>
    public static GameObject Box(GameObject parent, string name, float x, float y, float width, float height)
    {
        var node = new GameObject(name, parent);
        Place(node, x, y, width, height);
        return node;
    }

    public static void Place(GameObject node, float x, float y, float width, float height) =>
        node.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, y), new Vector2(width, height));

    /// <summary>A screen or popup: a group over the whole parent, with its starting alpha and touch blocking.</summary>
    public static ScreenGroup Screen(GameObject parent, string name, float alpha, bool blocksTouches)
    {
        var group = Node(parent, name).AddComponent<ScreenGroup>();
        group.Alpha = alpha;
        group.BlocksTouches = blocksTouches;
        return group;
    }

    /// <summary>A plain colour over the whole parent; one that takes touches keeps presses from what lies behind.</summary>
    public static Image Fill(GameObject parent, string name, Color color, bool takesTouches)
    {
        var image = Node(parent, name).AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = takesTouches;
        return image;
    }

    /// <summary>A rounded card.</summary>
    public Image Card(GameObject parent, string name, float x, float y, float width, float height, Color color, float radius = 40)
    {
        var image = Box(parent, name, x, y, width, height).AddComponent<Image>();
        image.Texture = rounded.Get(width, height, radius);
        image.Color = color;
        return image;
    }

    /// <summary>A label that shows <paramref name="phrase"/> in the current language, <paramref name="fallback"/> where it has no translation.</summary>
    public static Label Text(GameObject parent, string name, string? phrase, string fallback, float x, float y, float width, float height, float size = BodyFont, TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null)
    {
        var label = Box(parent, name, x, y, width, height).AddComponent<Label>();
        SetUpLabel(label, fallback, size, alignment, color ?? Palette.Text);
        if (phrase is not null)
        {
            Localize(label, phrase);
        }

        return label;
    }

    /// <summary>A label that fills its parent.</summary>
    public static Label FillText(GameObject parent, string name, string? phrase, string fallback, float size, TextAlignment alignment, Color? color = null)
    {
        var label = Node(parent, name).AddComponent<Label>();
        SetUpLabel(label, fallback, size, alignment, color ?? Palette.Text);
        if (phrase is not null)
        {
            Localize(label, phrase);
        }

        return label;
    }

    public static LocalizedLabel Localize(Label label, string phrase)
    {
        var localized = label.GameObject.AddComponent<LocalizedLabel>();
        localized.PhraseName = phrase;
        return localized;
    }

    /// <summary>A flat rounded button tinted by its state, with a centred child "Label".</summary>
    public Button Button(GameObject parent, string name, string? phrase, string fallback, float x, float y, float width, float height, Color color, float fontSize = ButtonFont)
    {
        var node = Box(parent, name, x, y, width, height);
        var image = node.AddComponent<Image>();
        image.Texture = rounded.Get(width, height, Math.Min(ButtonCornerRadius, height / 2));
        image.Color = color;
        var button = node.AddComponent<Button>();
        button.TargetImage = image;
        button.PressedColor = new Color(0.78f, 0.82f, 0.78f);
        var label = FillText(node, "Label", phrase, fallback, fontSize, TextAlignment.MiddleCenter);

        // The caption keeps clear of the edges (12 pixels a side at the smallest screen, more on larger ones).
        label.Rect.Stretch(ButtonPadding, 0, ButtonPadding, 0);

        // Longer translations take a second line where the button is tall enough, and shrink to fit
        // where it is not, rather than spill over the button's edges.
        label.Wrap = true;
        label.MinFontSize = fontSize * 0.6f;
        return button;
    }

    /// <summary>
    /// A vertical scroll view over the parent's rectangle at the given place: a clipping "Viewport"
    /// and in it the content column, named <paramref name="contentName"/>, that grows with what is put in it.
    /// </summary>
    public static VerticalLayout ScrollColumn(GameObject parent, string name, string contentName, float x, float y, float width, float height, float spacing, Padding padding)
    {
        var node = Box(parent, name, x, y, width, height);
        var scroll = node.AddComponent<ScrollView>();
        var viewport = Node(node, "Viewport");
        viewport.AddComponent<RectMask>();
        var content = new GameObject(contentName, viewport);
        content.Rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var column = content.AddComponent<VerticalLayout>();
        column.Spacing = spacing;
        column.Padding = padding;
        column.ControlChildWidth = true;
        column.FitHeight = true;
        scroll.Viewport = viewport.Rect;
        scroll.Content = content.Rect;

        // A thin bar at the right edge, over the text, while there is more to scroll to.
        var bar = new GameObject("ScrollBar", node);
        bar.Rect.Place(Vector2.One, Vector2.One, Vector2.One, new Vector2(-2, 0), new Vector2(8, 0));
        var barImage = bar.AddComponent<Image>();
        barImage.RaycastTarget = false;
        scroll.Bar = barImage;
        scroll.BarColor = Palette.Muted with { A = 0.55f };
        barImage.Color = Color.Clear;
        return column;
    }

    /// <summary>A wrapped block of text as one entry of a column.</summary>
    public static Label ColumnText(GameObject column, string name, string? phrase, string fallback, float size = BodyFont, Color? color = null, TextAlignment alignment = TextAlignment.TopLeft)
    {
        var node = new GameObject(name, column);
        node.Rect.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(100, size * 1.4f));
        var label = node.AddComponent<Label>();
        SetUpLabel(label, fallback, size, alignment, color ?? Palette.Text);

        // The line cut by the viewport's edge fades out rather than showing halves of letters.
        label.FadeAtClipEdges = true;
        if (phrase is not null)
        {
            Localize(label, phrase);
        }

        return label;
    }

    private static void SetUpLabel(Label label, string text, float size, TextAlignment alignment, Color color)
    {
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color;
        label.Wrap = true;
        label.RaycastTarget = false;
    }
}
