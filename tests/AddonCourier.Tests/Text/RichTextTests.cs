/*
 * Drives RichText in a headless host, from its raw markup to clicks on its links. Setting Text
 * rewrites the hyperlink tags into m_OutputText and refills the link records, quad vertex indices
 * and image pool at once; reading Mesh then lays the characters out, places the images and fills
 * the links' boxes. Tests that need boxes or image positions therefore read Mesh first, and tests
 * of the vertex indices read them before it. The constructor opens one canvas, and Add puts each
 * text under it.
 */
using System.Numerics;
using AddonCourier.Engine.Animation;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Ui.Text;
using AddonCourier.Text;
using Plain = AddonCourier.Engine.Ui.Text.TextGraphic;

namespace AddonCourier.Tests.Text;

/// <summary>
/// The window is half the canvas's reference size, so one canvas unit is half a pixel; the text's
/// pivot is its top-left corner. With the headless box font at size 40 every character is 20
/// canvas units wide, so a 200-wide text holds ten characters a line.
/// </summary>
public sealed class RichTextTests
{
    private const string GifQuad = "<quad name=ui#gif_star size=32 width=1/>";

    private readonly HeadlessHost host = new();
    private GameObject canvas = null!;

    public RichTextTests()
    {
        host.World.SetService<IScreenMetrics>(new FixedScreenMetrics(540, 960, 160));
        // The callback runs when the set is opened below and fills the canvas field, which Add
        // needs as the parent of its texts.
        host.World.Sets.Register("rich", set => canvas = Widgets.Canvas(set, "Canvas").GameObject);
        host.World.Sets.Open("rich");
        host.Step();
    }

    /// <summary>
    /// Builds a text of either kind in the same place, so that a RichText and a Plain one can be
    /// compared vertex by vertex. The top-left corner is 300 units left of the canvas's middle and
    /// 200 above it, which is pixel (120, 380) of the window.
    /// </summary>
    private T Add<T>(string text, float width = 1000, Action<GameObject>? before = null)
        where T : Plain, new()
    {
        var target = new GameObject("text", canvas);
        target.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 1), new Vector2(-300, 200), new Vector2(width, 400));
        // Runs before the component is added, so that an inactive object or a ready-made child
        // image is already there when the text first looks at its object.
        before?.Invoke(target);
        var graphic = target.AddComponent<T>();
        graphic.FontSize = 40;
        graphic.Text = text;
        return graphic;
    }

    // Ten million characters of tags that open and never close. A backtracking search for the two
    // patterns tries every later end from each of them: hours of work, where the scan reads the text
    // once. No time is measured here (bench/: MarkupScanBenchmark); a quadratic scan shows as this
    // test not ending. The text is set but never drawn, so only the rebuild that setting it runs is done.
    [Theory]
    [InlineData("<a href=x>")]
    [InlineData("<a href=")]
    [InlineData("<a href=x")]
    [InlineData("<quad name=")]
    [InlineData("<quad name=a size=1 width=")]
    public void TagsThatNeverCloseAreReadInOnePass(string piece)
    {
        // The last piece is added while the length is still below ten million, so the text never
        // outgrows this capacity. The nine-character piece, for instance, ends at 10,000,008.
        var text = new System.Text.StringBuilder(10_000_000 + piece.Length);
        while (text.Length < 10_000_000)
        {
            text.Append(piece);
        }

        var rich = Add<RichText>(text.ToString());

        // With no complete tag in it the text has to come out unchanged, with no link and no quad
        // recorded.
        Assert.Equal(rich.Text, rich.m_OutputText);
        Assert.Empty(rich.m_HrefInfos);
        Assert.Empty(rich.m_ImagesVertexIndex);
        rich.GameObject.Destroy();
    }

    private static Vertex VertexAt(MeshBuilder mesh, int index)
    {
        var v = default(Vertex);
        mesh.PopulateUIVertex(ref v, index);
        return v;
    }

    /// <summary>The middle of character <paramref name="c"/>'s quad, in the text's rectangle.</summary>
    private static Vector2 Middle(MeshBuilder mesh, int c)
    {
        // A character has four vertices, starting at 4 * c with the top-left; 4 * c + 2 is the
        // bottom-right and 4 * c + 3 the bottom-left. The middle is the mean of the two opposite
        // corners.
        var topLeft = VertexAt(mesh, 4 * c).Position;
        var bottomRight = VertexAt(mesh, (4 * c) + 2).Position;
        return new Vector2(topLeft.X + bottomRight.X, topLeft.Y + bottomRight.Y) / 2;
    }

    /// <summary>A point of the text's rectangle in window pixels, worked out from the rectangle's window box.</summary>
    private static (float X, float Y) ToWindow(Plain text, Vector2 local)
    {
        var box = text.Rect.WindowRect;
        var scale = box.Width / text.Rect.Width;
        // Local y grows upwards from the pivot and window y downwards from the top, so y is
        // subtracted. With the pivot at the top-left and a scale of 0.5, local (20, -40) is 10
        // pixels right of the box's corner and 20 below it.
        return (box.X + (text.Rect.Pivot.X * box.Width) + (local.X * scale), box.Y + ((1 - text.Rect.Pivot.Y) * box.Height) - (local.Y * scale));
    }

    private void Click((float X, float Y) at)
    {
        // Press and release are queued together and one step handles both, so a click has had its
        // effect when this returns.
        var input = host.World.RequireService<InputQueue>();
        input.PointerDown(at.X, at.Y);
        input.PointerUp(at.X, at.Y);
        host.Step();
    }

    /// <summary>
    /// The list fills as links are clicked; a click made before this call is not in it.
    /// </summary>
    private static List<string> Record(RichText text)
    {
        var names = new List<string>();
        text.onHrefClick.AddListener(names.Add);
        return names;
    }

    /// <summary>
    /// Counts only entries at error level whose whole text matches. A click that hits a link logs
    /// the link's name that way.
    /// </summary>
    private int ErrorLines(string text) => host.LogSink.Entries.Count(e => e.Level == LogLevel.Error && e.Text == text);

    /// <summary>
    /// The third value joins the recorded names with commas and is empty where no tag is valid. A
    /// link with empty text still gets a record, as q in the last case shows.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text", "")]
    [InlineData("go <a href=site>there</a> now", "go <color=blue>there</color> now", "site")]
    [InlineData("<a href=x>two\nlines</a>", "<color=blue>two\nlines</color>", "x")] // the dot takes the line break
    [InlineData("<a href=x>a</a>b</a>", "<color=blue>a</color>b</a>", "x")] // the first closing tag ends it
    [InlineData("<a href=a b>c</a>", "<a href=a b>c</a>", "")] // NAME holds no white space
    [InlineData("<a href=>c</a>", "<a href=>c</a>", "")] // nor is it empty
    [InlineData("<a href=p>1</a><a href=q></a>", "<color=blue>1</color><color=blue></color>", "p,q")]
    public void HyperlinkTagsBecomeBlueLinkTextWithOneRecordEach(string raw, string output, string names)
    {
        var text = Add<RichText>(raw);
        Assert.Equal(output, text.m_OutputText);
        Assert.Equal(raw, text.Text);
        Assert.Equal(names, string.Join(",", text.m_HrefInfos.Select(h => h.name)));
    }

    /// <summary>
    /// A valid quad tag counts as four characters whatever its own length, so ten digits, a quad
    /// and "ab" make 10 + 4 + 2 = 16. The last case has no valid size, so all its 32 characters
    /// count.
    /// </summary>
    [Theory]
    [InlineData("no quads here", 0, 13)]
    [InlineData("0123456789" + GifQuad + "ab", 1, 16)]
    [InlineData("<quad name=ui#a\nb size=2.5 width=1/><quad name=ui#c size=.5 width=2%/>", 2, 8)] // the name may span lines
    [InlineData("<quad name=ui#a size=x width=1/>", 0, 32)]
    public void QuadTagsCountAsFourCharactersInTheRealLength(string raw, int quads, int realLength)
    {
        var text = Add<RichText>(raw);
        Assert.Equal(quads, text.m_ImagesVertexIndex.Count);
        Assert.Equal(realLength, text.RealLength);
    }

    /// <summary>
    /// Indices count the characters of the output text, markup included. "abcd" and the
    /// 12-character opening colour tag put e at character 16, so the link starts at vertex 16 * 4 =
    /// 64; h is character 19 and ends at 19 * 4 + 3 = 79.
    /// </summary>
    [Fact]
    public void AHyperlinkRecordsTheFirstAndLastVertexOfItsLinkText()
    {
        var text = Add<RichText>("abcd<a href=x>efgh</a>i");
        Assert.Equal("abcd<color=blue>efgh</color>i", text.m_OutputText);
        var info = Assert.Single(text.m_HrefInfos);
        Assert.Equal((64, 79, "x"), (info.startIndex, info.endIndex, info.name));
        Assert.Equal(new Color(0, 0, 1), VertexAt(text.Mesh, 64).Color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGifQuadGetsItsSizedImageAndAnimatesItWhileTheTextIsActive(bool active)
    {
        var text = Add<RichText>("0123456789" + GifQuad + "ab", before: t => t.SetActive(active));
        // The recorded index is the last vertex of the placeholder: the tag begins at character
        // 10, and 10 * 4 + 3 = 43. It has to be read before Mesh, which empties the list.
        Assert.Equal([43], text.m_ImagesVertexIndex);
        Assert.Equal(16, text.RealLength);
        var image = Assert.Single(text.m_ImagesPool);
        Assert.Equal(new Vector2(32, 32), image.Rect.Size);
        Assert.True(image.GameObject.ActiveSelf);
        Assert.Same(text.GameObject, image.GameObject.Parent);

        // The image is pooled and sized in both cases; only the animation depends on the text
        // being active, and it needs some frames to start.
        host.RunFrames(3);
        var animator = image.GameObject.GetComponent<FrameAnimator>();
        if (!active)
        {
            Assert.Null(animator);
            Assert.Empty(text.LastFrameNames);
            return;
        }

        Assert.Equal(["gif_0", "gif_1", "gif_2"], text.LastFrameNames);
        Assert.NotNull(animator);
        Assert.True(animator.Enabled);
        Assert.Equal((3, 0.25f, false), (animator.Frames.Count, animator.FrameGap, animator.NativeSize));
    }

    [Fact]
    public void ANonGifQuadSwitchesOffTheAnimatorOfItsImageAndKeepsItsPicture()
    {
        var picture = new Texture(4, 4);
        Image configured = null!;
        // The image with its running animator is a child before the text component exists, so the
        // pool has to take it over instead of making a new one.
        var text = Add<RichText>(string.Empty, before: t =>
        {
            configured = Widgets.Image(t, "picture", Color.White, picture);
            FrameAnimator.Start(configured, [picture, picture], 0.25f, false);
        });
        host.Step();

        // No step follows: setting the text alone has to reuse the child and switch its animator
        // off.
        text.Text = "a<quad name=ui#star size=30 width=1/>";
        Assert.Same(configured, Assert.Single(text.m_ImagesPool));
        Assert.False(configured.GameObject.GetComponent<FrameAnimator>()!.Enabled);
        Assert.Same(picture, configured.Texture);
    }

    [Fact]
    public void ThePoolGrowsOneImagePerQuadAndDeactivatesSpareOnesWithoutDestroyingThem()
    {
        const string quad = "<quad name=ui#star size=30 width=1/>";
        var text = Add<RichText>(quad + quad + " and " + quad);
        var images = text.m_ImagesPool.ToArray();
        Assert.Equal(3, images.Length);
        Assert.Equal(3, images.Distinct().Count());
        Assert.All(images, i => Assert.True(i.GameObject.ActiveSelf));

        text.Text = "one " + quad;
        host.RunFrames(2);
        // Same images in the same order: quads take them from the front of the pool, so the two
        // spare ones are the last two.
        Assert.Equal(images, text.m_ImagesPool);
        Assert.Equal([true, false, false], images.Select(i => i.GameObject.ActiveSelf));
        Assert.All(images, i => Assert.False(i.IsDestroyed));
        // Three children, as before: neither a new image nor a lost one.
        Assert.Equal(3, text.GameObject.Children.Count);

        text.Text = "plain";
        Assert.All(images, i => Assert.False(i.GameObject.ActiveSelf));
    }

    [Fact]
    public void ThePlaceholderLosesThreeVerticesAndItsImageCoversWhereItWas()
    {
        const string raw = "0123456789" + GifQuad + "ab";
        var text = Add<RichText>(raw);
        // A plain text with the same raw string gives the layout before any placeholder is
        // cleared, to be used as the expected geometry.
        var plain = Add<Plain>(raw);
        var mesh = text.Mesh;
        var laid = plain.Mesh;
        Assert.Empty(text.m_ImagesVertexIndex);
        Assert.Equal(laid.CurrentVertCount, mesh.CurrentVertCount);

        // Vertices 41 to 43 of the placeholder are reset to default and vertex 40, its top-left,
        // keeps its value. All others must equal the plain layout.
        const int e = 43;
        for (var i = 0; i < mesh.CurrentVertCount; i++)
        {
            var expected = i is e or e - 1 or e - 2 ? default : VertexAt(laid, i);
            Assert.Equal(expected, VertexAt(mesh, i));
        }

        // The image's box in the window is the placeholder's: from its top-left to its bottom-right.
        var image = text.m_ImagesPool[0];
        var bottomLeft = VertexAt(laid, e).Position;
        // The bottom-left corner plus half of the image's 32 units in each direction gives the
        // image's middle.
        Assert.Equal(new Vector2(bottomLeft.X + 16, bottomLeft.Y + 16), image.Rect.AnchoredPosition);
        // The window box is read only after a step, once the new position has been laid out.
        host.Step();
        var topLeft = ToWindow(text, new Vector2(VertexAt(laid, e - 3).Position.X, VertexAt(laid, e - 3).Position.Y));
        var bottomRight = ToWindow(text, new Vector2(VertexAt(laid, e - 1).Position.X, VertexAt(laid, e - 1).Position.Y));
        var box = image.Rect.WindowRect;
        Assert.Equal(topLeft.X, box.X, 3);
        Assert.Equal(topLeft.Y, box.Y, 3);
        Assert.Equal(bottomRight.X, box.Right, 3);
        Assert.Equal(bottomRight.Y, box.Bottom, 3);
    }

    /// <summary>
    /// Ten characters fit on a line, so "abc defg" fills the first and "hijk" wraps to the second,
    /// which gives the link one box on each.
    /// </summary>
    [Fact]
    public void AWrappedLinkGetsABoxPerLineAndAClickOnEitherRaisesItsName()
    {
        var text = Add<RichText>("abc <a href=site>defg hijk</a>", width: 200);
        var names = Record(text);
        var mesh = text.Mesh;
        var info = Assert.Single(text.m_HrefInfos);
        Assert.Equal(2, info.boxes.Count);

        var output = text.m_OutputText;
        Click(ToWindow(text, Middle(mesh, output.IndexOf('e', StringComparison.Ordinal))));
        Click(ToWindow(text, Middle(mesh, output.IndexOf('j', StringComparison.Ordinal))));
        // This b stands before the link, so its click must add neither a name nor an error line;
        // both counts stay at two.
        Click(ToWindow(text, Middle(mesh, output.IndexOf('b', StringComparison.Ordinal))));
        Assert.Equal(["site", "site"], names);
        Assert.Equal(2, ErrorLines("site"));
    }

    [Fact]
    public void AnEmptyLinkTextGetsOneZeroBoxThatNoClickHits()
    {
        var text = Add<RichText>("ab<a href=empty></a>cd");
        var names = Record(text);
        // Reading the mesh builds it, and that fills the boxes read next.
        _ = text.Mesh;
        var box = Assert.Single(Assert.Single(text.m_HrefInfos).boxes);
        Assert.True(box.Width == 0 && box.Height == 0);

        // Even a click exactly on the corner of a box without width or height misses it.
        Click(ToWindow(text, new Vector2(box.X, box.Y)));
        Click(ToWindow(text, Middle(text.Mesh, 1)));
        Assert.Empty(names);
        Assert.Equal(0, ErrorLines("empty"));
    }

    [Fact]
    public void WhereTheBoxesOfTwoLinksOverlapTheEarlierLinkWins()
    {
        // "one" starts a line and wraps back to the line's start, so its one box spans both lines,
        // over "two" on the second line.
        var text = Add<RichText>("<a href=one>abcdefgh ij</a> <a href=two>kl</a>", width: 200);
        var names = Record(text);
        var mesh = text.Mesh;
        var point = Middle(mesh, text.m_OutputText.IndexOf('k', StringComparison.Ordinal));
        // Makes sure the point really lies in a box of both links; otherwise the result would say
        // nothing about which one wins.
        Assert.All(text.m_HrefInfos, h => Assert.Contains(h.boxes, b => b.Contains(point.X, point.Y)));

        Click(ToWindow(text, point));
        Assert.Equal(["one"], names);
        Assert.Equal(0, ErrorLines("two"));
    }
}
