using System.Drawing;
using System.Globalization;
using System.Numerics;
using System.Text;
using AddonCourier.Engine.Animation;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Tasks;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Ui.Text;
using Color = AddonCourier.Engine.Rendering.Color;
using Image = AddonCourier.Engine.Ui.Image;

namespace AddonCourier.Text;

/// <summary>
/// A text graphic with two inline tags of its own: a quad tag, over whose placeholder it lays an
/// image sized by the tag, and a hyperlink tag, shown as coloured link text whose click raises
/// <see cref="onHrefClick"/> with the hyperlink's NAME.
/// </summary>
/// <remarks>
/// Relies on the text graphic giving every character of the laid-out text, markup included, four
/// vertices (character i owns 4i to 4i + 3, top-left first, bottom-left last) and drawing a quad's
/// placeholder on its tag's first character. Vertex positions, click boxes and the quad images'
/// anchored positions are all in the text's rectangle: canvas units, y up, from its pivot.
/// </remarks>
public class RichText : TextGraphic, IClickHandler, ILinkAreas
{
    // Shared by every instance: they all run on the UI's single thread.
    private static readonly StringBuilder s_TextBuilder = new();

    /// <summary>Image k serves the k-th quad of the output text. Only grows; spare images are deactivated.</summary>
    internal readonly List<Image> m_ImagesPool = [];

    /// <summary>Per quad, the bottom-left vertex of its placeholder; filled by the dirty hook, emptied by the next population.</summary>
    internal readonly List<int> m_ImagesVertexIndex = [];

    /// <summary>Configured: the colour markup of hyperlink text (a name or #RRGGBB); blue unless the screen's palette needs another.</summary>
    internal string m_HrefColor = "blue";

    /// <summary>Configured: how many characters one quad counts as in <see cref="RealLength"/>.</summary>
    internal int m_EmojiCharSize = 4;

    /// <summary>The text that is laid out: the raw text with every hyperlink tag replaced by coloured link text.</summary>
    internal string m_OutputText = string.Empty;

    /// <summary>One entry per hyperlink of the raw text, in text order.</summary>
    internal readonly List<HrefInfo> m_HrefInfos = [];

    private HrefClickEvent m_OnHrefClick = new();

    /// <summary>Where each hyperlink is drawn: its first click box, in window pixels.</summary>
    public IEnumerable<(string Id, PixelRect Rect)> GetLinkAreas()
    {
        foreach (var info in m_HrefInfos)
        {
            if (info.boxes.Count == 0)
            {
                continue;
            }

            var box = info.boxes[0];
            if (TryLocalToWindow(new Vector2(box.X, box.Y + box.Height), out var topLeft)
                && TryLocalToWindow(new Vector2(box.X + box.Width, box.Y), out var bottomRight))
            {
                yield return (info.name, new PixelRect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y));
            }
        }
    }

    /// <summary>The length of the text with each quad tag counted as <see cref="m_EmojiCharSize"/> characters.</summary>
    public int RealLength { get; private set; }

    /// <summary>The hyperlink event: raised with the NAME of the clicked hyperlink.</summary>
    public HrefClickEvent onHrefClick
    {
        get => m_OnHrefClick;
        set => m_OnHrefClick = value ?? new HrefClickEvent();
    }

    /// <summary>The frame names the last animated quad worked out (no picture is looked up by them).</summary>
    internal IReadOnlyList<string> LastFrameNames { get; private set; } = [];

    /// <summary>What is laid out is the output text, so a layout that asks for the height gets the output text's.</summary>
    protected override string LayoutText => m_OutputText;

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        if (IsAttached)
        {
            UpdateQuadImage();
        }
    }

    /// <summary>A click on the text: the first click box, in hyperlink order, that holds the point raises the hyperlink event.</summary>
    public void OnClick(PointerEvent pointer)
    {
        // The pointer comes in window pixels (top-left origin, y down). The text graphic maps it
        // through the canvas's scale and the rectangle's placed window box into the rectangle's own
        // units (y up, from the pivot): the space of the mesh's vertices, and so of the boxes.
        if (!TryWindowToLocal(pointer.X, pointer.Y, out var local))
        {
            return;
        }

        foreach (var info in m_HrefInfos)
        {
            foreach (var box in info.boxes)
            {
                // Left and bottom edges in, right and top edges out (the box's Y is its bottom).
                if (box.Contains(local.X, local.Y))
                {
                    m_OnHrefClick.Invoke(info.name, World);
                    World.Log.Error(info.name);
                    return;
                }
            }
        }
    }

    /// <summary>Builds the output text and, on the way, the hyperlink list.</summary>
    protected string GetOutputText()
    {
        s_TextBuilder.Clear();
        m_HrefInfos.Clear();
        var raw = Text;
        var p = 0;
        foreach (var match in RichTextTags.Hyperlinks(raw))
        {
            s_TextBuilder.Append(raw, p, match.Index - p);
            s_TextBuilder.Append("<color=").Append(m_HrefColor).Append('>');
            var linkText = match.Second;
            m_HrefInfos.Add(new HrefInfo
            {
                startIndex = s_TextBuilder.Length * 4,
                endIndex = ((s_TextBuilder.Length + linkText.Length) * 4) - 1,
                name = match.First,
            });
            s_TextBuilder.Append(linkText);
            s_TextBuilder.Append("</color>");
            p = match.Index + match.Length;
        }

        s_TextBuilder.Append(raw, p, raw.Length - p);
        return s_TextBuilder.ToString();
    }

    /// <summary>Rebuilds the output text, the quads' vertex list, the quad images and <see cref="RealLength"/>.</summary>
    protected void UpdateQuadImage()
    {
        m_OutputText = GetOutputText();
        m_ImagesVertexIndex.Clear();
        var tagLength = 0;
        var quads = 0;
        foreach (var match in RichTextTags.Quads(m_OutputText))
        {
            quads++;
            tagLength += match.Length;
            m_ImagesVertexIndex.Add((4 * match.Index) + 3);

            m_ImagesPool.RemoveAll(i => i.IsDestroyed);
            if (m_ImagesPool.Count == 0)
            {
                m_ImagesPool.AddRange(GameObject.GetComponentsInChildren<Image>(includeInactive: true));
            }

            if (m_ImagesPool.Count < m_ImagesVertexIndex.Count)
            {
                m_ImagesPool.Add(CreateQuadImage());
            }

            var name = match.First.Split('#');
            var atlasName = name[0];
            var pictureName = name.Length > 1 ? name[1] : string.Empty;

            var image = m_ImagesPool[m_ImagesVertexIndex.Count - 1];

            // A size the pattern lets through but that is no plain number ("50%") leaves the size as it is.
            if (float.TryParse(match.Second, NumberStyles.Float, CultureInfo.InvariantCulture, out var size))
            {
                image.Rect.SetWidth(size);
                image.Rect.SetHeight(size);
            }

            image.GameObject.SetActive(true);
            SetImageAnimationActive(image, atlasName, pictureName, pictureName.StartsWith("gif", StringComparison.Ordinal));
        }

        RealLength = Text.Length - tagLength + (quads * m_EmojiCharSize);

        for (var i = quads; i < m_ImagesPool.Count; i++)
        {
            if (!m_ImagesPool[i].IsDestroyed)
            {
                m_ImagesPool[i].GameObject.SetActive(false);
            }
        }
    }

    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        PopulateWithText(m_OutputText, builder);
        var count = builder.CurrentVertCount;
        var vertex = default(Vertex);

        for (var k = 0; k < m_ImagesVertexIndex.Count; k++)
        {
            var e = m_ImagesVertexIndex[k];
            if (e >= count || k >= m_ImagesPool.Count || m_ImagesPool[k].IsDestroyed)
            {
                continue;
            }

            var image = m_ImagesPool[k];
            var size = image.Rect.Size;
            builder.PopulateUIVertex(ref vertex, e);
            image.Rect.AnchoredPosition = new Vector2(vertex.Position.X + (size.X * 0.5f), vertex.Position.Y + (size.Y * 0.5f));

            // Both triangles of the placeholder lose their area, so its glyph is not drawn.
            builder.SetUIVertex(default, e);
            builder.SetUIVertex(default, e - 1);
            builder.SetUIVertex(default, e - 2);
        }

        if (m_ImagesVertexIndex.Count > 0)
        {
            m_ImagesVertexIndex.Clear();
        }

        foreach (var info in m_HrefInfos)
        {
            info.boxes.Clear();
            if (info.startIndex >= count)
            {
                continue;
            }

            builder.PopulateUIVertex(ref vertex, info.startIndex);
            var min = new Vector2(vertex.Position.X, vertex.Position.Y);
            var max = min;
            for (var i = info.startIndex; i < info.endIndex; i++)
            {
                if (i >= count)
                {
                    break;
                }

                builder.PopulateUIVertex(ref vertex, i);
                var point = new Vector2(vertex.Position.X, vertex.Position.Y);
                if (point.X < min.X)
                {
                    // Left of the box: the link text went on on a new line.
                    info.boxes.Add(Box(min, max));
                    min = point;
                    max = point;
                }
                else
                {
                    min = Vector2.Min(min, point);
                    max = Vector2.Max(max, point);
                }
            }

            info.boxes.Add(Box(min, max));
        }
    }

    private static RectangleF Box(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// The toolkit's default image, put under the text's rectangle. Its anchors sit on the text's
    /// pivot, so that its anchored position is measured from the same point as the mesh.
    /// </summary>
    private Image CreateQuadImage()
    {
        var image = Widgets.Image(GameObject, "Image", Color.White);
        image.Rect.AnchorMin = Rect.Pivot;
        image.Rect.AnchorMax = Rect.Pivot;
        image.Rect.AnchoredPosition = Vector2.Zero;
        image.Rect.LocalScale = Vector3.One;
        return image;
    }

    private void SetImageAnimationActive(Image image, string atlasName, string pictureName, bool active)
    {
        if (!active)
        {
            FrameAnimator.Stop(image);
            return;
        }

        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        var underscore = pictureName.IndexOf('_', StringComparison.Ordinal);
        var stem = underscore < 0 ? pictureName : pictureName[..underscore];
        var frameNames = new List<string>(3);
        for (var i = 0; i < 3; i++)
        {
            frameNames.Add(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", stem, i));
        }

        LastFrameNames = frameNames;
        StartTask(LoadSprite(image, atlasName, frameNames));
    }

    /// <summary>Takes the image's current picture once a frame, one per frame name, then animates the image with them.</summary>
    private IEnumerator<Wait> LoadSprite(Image image, string atlasName, List<string> frameNames)
    {
        _ = atlasName; // pictures are not looked up by name: each place takes the image's own picture
        var pictures = new Texture?[frameNames.Count];
        for (var i = 0; i < pictures.Length; i++)
        {
            yield return Wait.NextFrame;
            pictures[i] = image.Texture;
        }

        if (!image.IsDestroyed)
        {
            FrameAnimator.Start(image, pictures, 0.25f, nativeSize: false);
        }
    }
}
