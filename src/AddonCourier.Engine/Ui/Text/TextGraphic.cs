using System.Numerics;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Engine.Ui.Text;

/// <summary>
/// A label-like graphic, reading the labels' markup (<see cref="MarkupText"/>), that lays its text
/// out as a mesh in which every UTF-16 character of the laid-out text owns four consecutive vertices: character i owns vertices 4i to 4i + 3, in the order
/// top-left, top-right, bottom-right, bottom-left. Characters of markup tags (and line breaks,
/// spaces, characters the font lacks) get zero-area quads at the pen position; a quad tag's
/// placeholder is drawn, transparent, on the four vertices of the tag's first character.
/// Positions are in the graphic's rectangle: canvas units, y up, relative to its pivot.
/// </summary>
/// <remarks>
/// <see cref="SetVerticesDirty"/> marks the mesh for a rebuild; the rebuild runs
/// <see cref="OnPopulateMesh"/> in the layout phase (after the rectangles are placed) or whenever
/// <see cref="Mesh"/> is read. A subclass overrides either to add its own work; a change of the
/// rectangle's size, the canvas scale or the font also goes through <see cref="SetVerticesDirty"/>.
/// The mesh is what is drawn.
/// </remarks>
public class TextGraphic : Graphic
{
    private static readonly BoxGlyphProvider fallbackFont = new();

    // What reading a text's markup works with, shared by the graphics of a thread: only the layout's
    // results are kept.
    [ThreadStatic]
    private static Reading? reading;

    private readonly MeshBuilder mesh = new();
    private readonly TextLayout layout = new();
    private string text = string.Empty;
    private float fontSize = 40;
    private TextAlignment alignment = TextAlignment.TopLeft;
    private bool wrap = true;
    private float lineSpacing = 1;
    private bool dirty = true;
    private Environment builtFor;

    public TextGraphic()
    {
        Color = Color.Black;
    }

    /// <summary>The raw text, markup included.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (value != text)
            {
                text = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => Dirty(ref fontSize, Math.Max(0, value));
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => Dirty(ref alignment, value);
    }

    /// <summary>Whether lines wrap at spaces to stay inside the rectangle's width.</summary>
    public bool Wrap
    {
        get => wrap;
        set => Dirty(ref wrap, value);
    }

    /// <summary>Distance between baselines as a factor of the font's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Dirty(ref lineSpacing, value);
    }

    /// <summary>True while a rebuild of the mesh is pending.</summary>
    public bool IsVerticesDirty => dirty;

    /// <summary>The mesh as it is to be drawn, rebuilt first if it is dirty.</summary>
    public MeshBuilder Mesh
    {
        get
        {
            EnsureMesh();
            return mesh;
        }
    }

    /// <summary>Marks the mesh for a rebuild. Subclasses that override it call the base first.</summary>
    public virtual void SetVerticesDirty()
    {
        dirty = true;
        if (IsAttached)
        {
            MarkChanged();
        }
    }

    /// <summary>Rebuilds the mesh now if anything it depends on changed.</summary>
    public void EnsureMesh()
    {
        if (!IsAttached)
        {
            return;
        }

        var now = CurrentEnvironment();
        if (now != builtFor)
        {
            builtFor = now;
            SetVerticesDirty();
        }

        if (!dirty)
        {
            return;
        }

        dirty = false;
        mesh.Clear();
        World.Guard(() => OnPopulateMesh(mesh), $"Mesh of {this}");
    }

    /// <summary>
    /// Converts a window position (pixels from the top-left corner) into this graphic's rectangle
    /// (canvas units, y up, relative to the pivot). False when the graphic is not shown.
    /// </summary>
    public bool TryWindowToLocal(float x, float y, out Vector2 local)
    {
        local = default;
        if (!IsAttached || UiTree.For(World).Find(GameObject) is not { Scale: > 0 } node)
        {
            return false;
        }

        var pivot = Rect.Pivot;
        local = new Vector2(
            (x - node.Rect.X - (pivot.X * node.Rect.Width)) / node.Scale,
            (node.Rect.Y + ((1 - pivot.Y) * node.Rect.Height) - y) / node.Scale);
        return true;
    }

    /// <summary>The window pixel of a point in the rectangle's local space (canvas units, y up, from the pivot).</summary>
    public bool TryLocalToWindow(Vector2 local, out Vector2 window)
    {
        window = default;
        if (!IsAttached || UiTree.For(World).Find(GameObject) is not { Scale: > 0 } node)
        {
            return false;
        }

        var pivot = Rect.Pivot;
        window = new Vector2(
            node.Rect.X + (pivot.X * node.Rect.Width) + (local.X * node.Scale),
            node.Rect.Y + ((1 - pivot.Y) * node.Rect.Height) - (local.Y * node.Scale));
        return true;
    }

    /// <summary>The text the population step lays out; by default the raw <see cref="Text"/>.</summary>
    protected virtual string LayoutText => text;

    /// <summary>
    /// The height, in canvas units, that <see cref="LayoutText"/> takes when laid out
    /// <paramref name="width"/> wide with this graphic's settings (a vertical layout sizes it so).
    /// </summary>
    public float GetPreferredHeight(float width)
    {
        var source = LayoutText;
        if (source.Length == 0 || !IsAttached)
        {
            return 0;
        }

        var env = CurrentEnvironment();
        var font = (reading ??= new Reading()).Take(source, env.Font, fontSize, env.Scale);
        var (_, laidOutHeight) = TextLayout.Measure(reading.Chars, font, new TextLayoutSettings(fontSize * env.Scale, width * env.Scale, 0, wrap, TextAlignment.TopLeft, lineSpacing));
        return laidOutHeight / env.Scale;
    }

    /// <summary>Fills the mesh; by default with the raw <see cref="Text"/>.</summary>
    protected virtual void OnPopulateMesh(MeshBuilder builder) => PopulateWithText(text, builder);

    /// <summary>Lays <paramref name="source"/> out with this graphic's settings and adds its quads, one per character, to <paramref name="builder"/>.</summary>
    protected void PopulateWithText(string source, MeshBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        source ??= string.Empty;
        var env = builtFor;
        var scale = env.Scale;
        var read = reading ??= new Reading();
        var markupFont = read.Take(source, env.Font, fontSize, scale);
        var marked = read.Markup;
        layout.Build(read.Chars, markupFont, new TextLayoutSettings(fontSize * scale, env.Size.X * scale, env.Size.Y * scale, wrap, alignment, lineSpacing));

        // Box pixels (top-left origin, y down) to rectangle units (pivot origin, y up).
        var left = -env.Pivot.X * env.Size.X;
        var top = (1 - env.Pivot.Y) * env.Size.Y;
        var placeholders = 0;
        var laid = layout.Chars;
        builder.Reserve(laid.Count);
        for (var i = 0; i < laid.Count; i++)
        {
            var ch = laid[i];
            var isQuad = marked.IsPlaceholder(ch.Codepoint);
            var color = ch.Color is { } markup ? markup with { A = markup.A * Color.A } : Color;
            Texture? texture = null;
            PixelRect quadRect;
            if (isQuad)
            {
                placeholders++;
                quadRect = ch.Quad;
                texture = Texture.White;
                color = color with { A = 0 }; // reserved room; whoever lays an image over it draws it
            }
            else if (ch.IsVisible)
            {
                quadRect = ch.Quad;
                texture = ch.Glyph.Texture;
            }
            else
            {
                quadRect = new PixelRect(ch.X, ch.Baseline, 0, 0);
            }

            var x0 = left + (quadRect.X / scale);
            var x1 = left + (quadRect.Right / scale);
            var y0 = top - (quadRect.Y / scale);
            var y1 = top - (quadRect.Bottom / scale);
            var uvMin = texture is null ? Vector2.Zero : ch.Glyph.UvMin;
            var uvMax = texture is null ? Vector2.Zero : ch.Glyph.UvMax;
            if (isQuad)
            {
                uvMin = Vector2.Zero;
                uvMax = Vector2.One;
            }

            builder.AddQuad(
                new Vertex(new Vector2(x0, y0), color, uvMin),
                new Vertex(new Vector2(x1, y0), color, new Vector2(uvMax.X, uvMin.Y)),
                new Vertex(new Vector2(x1, y1), color, uvMax),
                new Vertex(new Vector2(x0, y1), color, new Vector2(uvMin.X, uvMax.Y)),
                texture);
        }
    }

    protected override void OnEnable() => SetVerticesDirty();

    protected override void Awake()
    {
        UiSetup.Install(World);
        TextGraphicSystem.For(World).Add(this);
    }

    protected override void OnDestroy()
    {
        if (World.GetSystem<TextGraphicSystem>() is { } system)
        {
            system.Remove(this);
        }
    }

    /// <summary>Whether the text fades out towards the edges of the viewport that clips it, where it goes on beyond them.</summary>
    public bool FadeAtClipEdges { get; set; }

    internal override void Draw(DrawList list, UiNode node)
    {
        EnsureMesh();
        var count = mesh.CurrentVertCount;
        if (count == 0 || node.Scale <= 0)
        {
            return;
        }

        var pivot = Rect.Pivot;
        var originX = node.Rect.X + (pivot.X * node.Rect.Width);
        var originY = node.Rect.Y + ((1 - pivot.Y) * node.Rect.Height);
        var clip = node.ClipOrNull;
        var fade = Ui.EdgeFade.Height(FadeAtClipEdges, clip, FontSize * node.Scale);
        for (var q = 0; q * 4 < count; q++)
        {
            if (mesh.GetTexture(q) is not { } texture)
            {
                continue;
            }

            var a = mesh.GetVertex(4 * q);
            var b = mesh.GetVertex((4 * q) + 1);
            var c = mesh.GetVertex((4 * q) + 2);
            var d = mesh.GetVertex((4 * q) + 3);
            if (IsFlat(a, b, c) && IsFlat(a, c, d))
            {
                continue;
            }

            if (a.Color.A <= 0 && b.Color.A <= 0 && c.Color.A <= 0 && d.Color.A <= 0)
            {
                continue;
            }

            list.AddQuad(texture, ToWindow(a), ToWindow(b), ToWindow(c), ToWindow(d), clip);
        }

        Vertex ToWindow(Vertex v)
        {
            var at = new Vector2(originX + (v.Position.X * node.Scale), originY - (v.Position.Y * node.Scale));
            var color = DrawColor(v.Color, node);
            if (fade > 0)
            {
                color = color with { A = color.A * Ui.EdgeFade.Factor(clip!.Value, node.Rect, fade, at.Y) };
            }

            return new(at, color, v.Uv);
        }
    }

    private static bool IsFlat(Vertex a, Vertex b, Vertex c)
    {
        var ab = b.Position - a.Position;
        var ac = c.Position - a.Position;
        return MathF.Abs((ab.X * ac.Y) - (ab.Y * ac.X)) < 1e-6f;
    }

    private void Dirty<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetVerticesDirty();
        }
    }

    private Environment CurrentEnvironment()
    {
        var canvas = GameObject.Root.GetComponent<Canvas>();
        var scale = canvas?.ScaleFactor ?? 1;
        return new Environment(Rect.Size, Rect.Pivot, scale > 0 ? scale : 1, World.GetService<IGlyphProvider>() ?? fallbackFont, Color);
    }

    /// <summary>What the mesh depends on besides the graphic's own text settings (the colour is baked into the vertices).</summary>
    private readonly record struct Environment(Vector2 Size, Vector2 Pivot, float Scale, IGlyphProvider Font, Color Color);

    private sealed class Reading
    {
        public MarkupText Markup { get; } = new();

        /// <summary>One entry per UTF-16 character of the text last taken.</summary>
        public List<TextChar> Chars { get; } = [];

        private MarkupGlyphProvider Font { get; } = new();

        /// <summary>Reads <paramref name="source"/> into <see cref="Chars"/> and gives the font that lays them out.</summary>
        public MarkupGlyphProvider Take(string source, IGlyphProvider font, float fontSize, float scale)
        {
            Markup.Read(source);
            Markup.CopyBySource(Chars);
            return Font.Reset(font, Markup, fontSize, scale);
        }
    }
}
