using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui.Text;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// Text in the rectangle: font size in canvas units, colour, one of nine alignments, optional
/// wrapping, line spacing, and the markup of <see cref="MarkupText"/> (colours, links, quads' room). Drawn as one quad per glyph at the pixel
/// size font size x canvas scale, with the world's <see cref="IGlyphProvider"/>.
/// </summary>
public sealed class Label : Graphic, ILinkAreas
{
    private static readonly BoxGlyphProvider fallbackFont = new();

    private readonly TextLayout layout = new();
    private (float Width, float Height) probed;
    private int contentVersion;
    private int probedVersion = -1;
    private TextLayoutSettings probedWith;
    private IGlyphProvider? probedFont;
    private string text = string.Empty;
    private MarkupText parsed = MarkupText.Parse(string.Empty);
    private float fontSize = 40;
    private TextAlignment alignment = TextAlignment.TopLeft;
    private bool wrap = true;
    private float lineSpacing = 1;
    private float minFontSize;
    private Color? linkColor;
    private TextLayoutSettings laidOutWith;
    private IGlyphProvider? laidOutFont;
    private MarkupGlyphProvider? quadFont;
    private bool layoutValid;

    public Label()
    {
        Color = Color.Black;
    }

    /// <summary>The text with its markup.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (value == text)
            {
                return;
            }

            text = value;
            parsed = MarkupText.Parse(value);
            layoutValid = false;
            contentVersion++;
            MarkChanged();
        }
    }

    /// <summary>The text without markup.</summary>
    public string PlainText => parsed.PlainText;

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => Change(ref fontSize, Math.Max(0, value));
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => Change(ref alignment, value);
    }

    /// <summary>Whether lines wrap at spaces to stay inside the rectangle's width.</summary>
    public bool Wrap
    {
        get => wrap;
        set => Change(ref wrap, value);
    }

    /// <summary>Distance between baselines as a factor of the font's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Change(ref lineSpacing, value);
    }

    /// <summary>
    /// When above 0, the text shrinks (down to this size, canvas units) until it fits its rectangle
    /// with no word broken inside itself, so that a longer translation never spills out of a button.
    /// </summary>
    public float MinFontSize
    {
        get => minFontSize;
        set
        {
            layoutValid = false;
            Change(ref minFontSize, Math.Max(0, value));
        }
    }

    /// <summary>Whether the text fades out towards the edges of the viewport that clips it, where it goes on beyond them.</summary>
    public bool FadeAtClipEdges { get; set; }

    /// <summary>The colour of link text that has no colour markup of its own; null draws links like the rest.</summary>
    public Color? LinkColor
    {
        get => linkColor;
        set => Change(ref linkColor, value);
    }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or less where it had to shrink to fit.</summary>
    public float DrawnFontSize { get; private set; }

    /// <summary>The links of the text, in order: index i is what <see cref="FindLinkAt"/> returns.</summary>
    public IReadOnlyList<TextLink> Links => parsed.Links;

    /// <summary>The parsed text (characters with their markup colour and link).</summary>
    public MarkupText Parsed => parsed;

    /// <summary>The height the text needs at the rectangle's current width, in canvas units.</summary>
    public float PreferredHeight => GetPreferredHeight(Rect.Width);

    /// <summary>The width of the widest line without wrapping, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var scale = ScaleOrOne();
            Probe(new TextLayoutSettings(fontSize * scale, float.PositiveInfinity, 0, false, TextAlignment.TopLeft, lineSpacing));
            return probed.Width / scale;
        }
    }

    private IGlyphProvider Font => (IsAttached ? World.GetService<IGlyphProvider>() : null) ?? fallbackFont;

    /// <summary>The height the text needs at a given width (canvas units), laid out as it will be drawn.</summary>
    public float GetPreferredHeight(float width)
    {
        if (parsed.Chars.Count == 0)
        {
            return 0;
        }

        var scale = ScaleOrOne();
        Probe(new TextLayoutSettings(fontSize * scale, width * scale, 0, wrap, TextAlignment.TopLeft, lineSpacing));
        return probed.Height / scale;
    }

    /// <summary>Lays the text out for measuring, unless the last measure used the same text and settings.</summary>
    private void Probe(in TextLayoutSettings settings)
    {
        var font = Font;
        if (probedVersion == contentVersion && settings == probedWith && ReferenceEquals(font, probedFont))
        {
            return;
        }

        probed = TextLayout.Measure(parsed.Chars, LayoutFont(font, fontSize, ScaleOrOne()), settings);
        probedVersion = contentVersion;
        probedWith = settings;
        probedFont = font;
    }

    /// <summary>The layout as drawn now, in pixels relative to the rectangle's top-left corner in the window.</summary>
    public TextLayout CurrentLayout
    {
        get
        {
            var node = Tree.Find(GameObject);
            var rect = node?.Rect ?? Rect.WindowRect;
            EnsureLayout(rect, node?.Scale ?? ScaleOrOne());
            return layout;
        }
    }

    /// <summary>The index of the link under a window position, or -1 when there is none.</summary>
    public int FindLinkAt(float windowX, float windowY)
    {
        if (parsed.Links.Count == 0)
        {
            return -1;
        }

        var node = Tree.Find(GameObject);
        var rect = node?.Rect ?? Rect.WindowRect;
        EnsureLayout(rect, node?.Scale ?? ScaleOrOne());
        var index = layout.CharAt(windowX - rect.X, windowY - rect.Y);
        return index < 0 ? -1 : layout.Chars[index].Link;
    }

    public IEnumerable<(string Id, PixelRect Rect)> GetLinkAreas()
    {
        if (parsed.Links.Count == 0)
        {
            yield break;
        }

        var rect = Tree.Find(GameObject)?.Rect ?? Rect.WindowRect;
        var chars = CurrentLayout.Chars;
        foreach (var link in parsed.Links)
        {
            if (link.Length > 0 && link.First < chars.Count)
            {
                var cell = chars[link.First].Cell;
                yield return (link.Id, new PixelRect(rect.X + cell.X, rect.Y + cell.Y, cell.Width, cell.Height));
            }
        }
    }

    internal override (int Weight, string Kind)? DumpKind => (30, "Label");

    internal override string? DumpText => PlainText;

    internal override void Draw(DrawList list, UiNode node)
    {
        if (parsed.Chars.Count == 0)
        {
            return;
        }

        var rect = node.Rect;
        EnsureLayout(rect, node.Scale);
        var clip = node.ClipOrNull;
        var chars = layout.Chars;
        var fade = EdgeFade.Height(FadeAtClipEdges, clip, DrawnFontSize * node.Scale);
        var textRect = rect with { Height = Math.Max(rect.Height, layout.Height) };
        for (var i = 0; i < chars.Count; i++)
        {
            var ch = chars[i];

            // A placeholder is room kept: a label has nothing to lay over it.
            if (!ch.IsVisible || parsed.IsPlaceholder(ch.Codepoint))
            {
                continue;
            }

            var quad = ch.Quad;
            var own = ch.Link >= 0 && LinkColor is { } link ? link : Color;
            var color = DrawColor(ch.Color is { } markup ? markup with { A = markup.A * Color.A } : own, node);
            if (fade > 0)
            {
                color = color with { A = color.A * EdgeFade.Factor(clip!.Value, textRect, fade, rect.Y + quad.Y + (quad.Height / 2)) };
            }

            if (color.A <= 0)
            {
                continue;
            }

            list.AddQuad(ch.Glyph.Texture!, new PixelRect(rect.X + quad.X, rect.Y + quad.Y, quad.Width, quad.Height), ch.Glyph.UvMin, ch.Glyph.UvMax, color, clip);
        }
    }

    private void EnsureLayout(PixelRect rect, float scale)
    {
        var settings = new TextLayoutSettings(fontSize * scale, rect.Width, rect.Height, wrap, alignment, lineSpacing);
        var font = Font;
        if (layoutValid && settings == laidOutWith && ReferenceEquals(font, laidOutFont))
        {
            return;
        }

        layout.Build(parsed, LayoutFont(font, fontSize, scale), settings);
        var size = fontSize;
        while (minFontSize > 0 && size > minFontSize && (layout.Width > rect.Width + 0.5f || layout.Height > rect.Height + 0.5f))
        {
            size = Math.Max(minFontSize, size - Math.Max(1, size * 0.05f));
            layout.Build(parsed, LayoutFont(font, size, scale), settings with { PixelSize = size * scale });
        }

        // A word broken in two reads worse than a smaller one: it shrinks on while that keeps the
        // words whole, and not at all for a word (a long path) that no allowed size keeps whole.
        if (minFontSize > 0 && layout.BrokeAWord)
        {
            var fitted = size;
            while (size > minFontSize && layout.BrokeAWord)
            {
                size = Math.Max(minFontSize, size - Math.Max(1, size * 0.05f));
                layout.Build(parsed, LayoutFont(font, size, scale), settings with { PixelSize = size * scale });
            }

            if (layout.BrokeAWord)
            {
                size = fitted;
                layout.Build(parsed, LayoutFont(font, size, scale), settings with { PixelSize = size * scale });
            }
        }

        DrawnFontSize = size;
        laidOutWith = settings;
        laidOutFont = font;
        layoutValid = true;
    }

    /// <summary>
    /// The font to lay the text out with at <paramref name="size"/> (canvas units): <paramref name="font"/>,
    /// wrapped to give the placeholders of quad tags their room (a quad without a size is as high as the text).
    /// </summary>
    private IGlyphProvider LayoutFont(IGlyphProvider font, float size, float scale) =>
        parsed.Quads.Count == 0 ? font : (quadFont ??= new MarkupGlyphProvider()).Reset(font, parsed, size, scale);

    private float ScaleOrOne()
    {
        if (!IsAttached)
        {
            return 1;
        }

        var canvas = GameObject.Root.GetComponent<Canvas>();
        var scale = canvas?.ScaleFactor ?? 1;
        return scale > 0 ? scale : 1;
    }
}
