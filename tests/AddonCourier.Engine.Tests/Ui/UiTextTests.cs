/*
 * Checks the markup of labels from parsing to drawing: which tags are taken out, where links can
 * be hit and which colour and size the glyphs get. Some tests call MarkupText.Parse directly, and
 * the others build a label in a UiWorld and ask it for a link or its drawn size, or read its
 * vertices. A visible glyph adds four vertices in text order, so vertex 4 * n belongs to the nth
 * visible glyph.
 */
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Ui.Text;

namespace AddonCourier.Engine.Tests.Ui;

public sealed class UiTextTests
{
    // At scale 1 and size 40 the box font advances 20 px a character; lines are 48 px.
    // "Go here or there": "here" covers x 60..140, "there" x 220..320 on the first line;
    // "mail" starts the second line at x 0..80.
    private const string Marked = "Go <link=\"site\">here</link> or <link=\"email\"><color=#FF0000>there</color></link>\n<link=\"x\">mail</link>";

    /// <summary>
    /// The result is the link's index in markup order, or -1 for none. Positions are window pixels,
    /// so at 540 x 960 the point (35, 30) means (70, 60) in the label and hits "mail". There (70,
    /// 10) means x = 140, just past "here", so a link's right edge is not part of it.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 70, 10, 0)]
    [InlineData(1080, 1920, 139, 47, 0)]
    [InlineData(1080, 1920, 230, 10, 1)]
    [InlineData(1080, 1920, 10, 60, 2)]
    [InlineData(1080, 1920, 10, 10, -1)]
    [InlineData(1080, 1920, 150, 10, -1)]
    [InlineData(1080, 1920, 100, 60, -1)]
    [InlineData(1080, 1920, 70, 200, -1)]
    [InlineData(540, 960, 35, 5, 0)]
    [InlineData(540, 960, 35, 30, 2)]
    [InlineData(540, 960, 70, 10, -1)]
    public void FindLinkAtGivesTheLinkUnderAWindowPosition(int width, int height, float x, float y, int expected)
    {
        var ui = new UiWorld(
            root =>
            {
                var label = Widgets.Label(root, "Text", Marked, 40);
                label.Rect.Place(new(0, 1), new(0, 1), new(0, 1), System.Numerics.Vector2.Zero, new(1000, 300));
            },
            width,
            height);
        var label = ui.Get("Text").GetComponent<Label>()!;

        Assert.Equal(expected, label.FindLinkAt(x, y));
    }

    [Fact]
    public void MarkupIsTakenOutAndLinksKeepTheirIdAndText()
    {
        var text = MarkupText.Parse(Marked);

        Assert.Equal("Go here or there\nmail", text.PlainText);
        Assert.Equal([("site", "here"), ("email", "there"), ("x", "mail")], text.Links.Select(l => (l.Id, l.Text)));
        // Character 11 is the "t" of "there", counted in the plain text with the tags gone.
        Assert.Equal(Color.FromHex("#FF0000"), text.Chars[11].Color);
        // Null means that the markup gives no colour, which leaves the choice to the label.
        Assert.Null(text.Chars[0].Color);
    }

    /// <summary>
    /// Text that only looks like a tag must come through unchanged. When an opening tag is refused,
    /// its closing tag stays as well, as with the two-digit colour.
    /// </summary>
    [Theory]
    [InlineData("a <b>bold</b>", "a <b>bold</b>")]
    [InlineData("<color=#12>x</color>", "<color=#12>x</color>")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("</link>x", "</link>x")]
    public void UnknownOrBrokenTagsStayAsText(string marked, string plain) => Assert.Equal(plain, MarkupText.Parse(marked).PlainText);

    // The one markup of labels and text graphics: what one of them took before, both take now.
    [Theory]
    [InlineData("<color=blue>x</color>", "x", "#0000FF")]
    [InlineData("<color=\"Red\">x</color>", "x", "#FF0000")]
    [InlineData("<color=#00FF0080>x</color>", "x", "#00FF0080")]
    [InlineData("<color=00FF00>x</color>", "x", "#00FF00")]
    [InlineData("<color=nocolour>x</color>", "<color=nocolour>x</color>", null)]
    [InlineData("<link=site>x</link>", "x", null)]
    [InlineData("<quad name=ui#a size=8 width=1/>x", "\uFFFCx", null)]
    public void TheMarkupTakesColourNamesAndHexFormsLinksAndQuads(string marked, string plain, string? colour)
    {
        var text = MarkupText.Parse(marked);

        Assert.Equal(plain, text.PlainText);
        // The last character is the "x" inside the tag, or the ">" of a tag left as text, which
        // has no colour. A quad turns into the single placeholder character U+FFFC.
        Assert.Equal(colour is null ? null : Color.FromHex(colour), text.Chars[^1].Color);
    }

    [Fact]
    public void ALabelKeepsRoomForAQuadAndDrawsNothingThere()
    {
        var ui = new UiWorld(root => Widgets.Label(root, "Text", "a<quad size=40 width=2/>b", 40, color: Color.Black).At(0, 0, 400, 100));

        // 'a' is 20 wide, the placeholder 40 x 2: 'b' starts at 100.
        Assert.Equal(2 * 4, ui.DrawList.Vertices.Count);
        // Vertex 4 is the first corner of "b", as the quad adds no vertices. Measuring from "a"
        // keeps the label's own position and alignment out of the result.
        Assert.Equal(100, ui.DrawList.Vertices[4].Position.X - ui.DrawList.Vertices[0].Position.X);
    }

    [Fact]
    public void LabelDrawsOneQuadPerVisibleGlyphInItsColours()
    {
        var ui = new UiWorld(root => Widgets.Label(root, "Text", "ab <color=#FF0000>c</color>", 40, color: Color.Black).At(0, 0, 400, 100));

        // The space has a character but no glyph to draw, so "ab c" gives three quads, and vertex
        // 8 opens the third, "c".
        Assert.Equal(3 * 4, ui.DrawList.Vertices.Count);
        Assert.Equal(Color.Black, ui.DrawList.Vertices[0].Color);
        Assert.Equal(new Color(1, 0, 0), ui.DrawList.Vertices[8].Color);
    }

    [Fact]
    public void LinkTextTakesTheLinkColourUnlessItsMarkupGivesOne()
    {
        var ui = new UiWorld(root =>
        {
            var label = Widgets.Label(root, "Text", "a<link=\"x\">b<color=#FF0000>c</color></link>", 40, color: Color.Black).At(0, 0, 400, 100);
            label.LinkColor = new Color(0, 0, 1);
        });

        // One vertex per glyph is enough to read its colour. The markup's colour wins over the
        // link colour, and that wins over the label's own.
        Assert.Equal([Color.Black, new Color(0, 0, 1), new Color(1, 0, 0)], ui.DrawList.Vertices.Where((_, i) => i % 4 == 0).Select(v => v.Color));
    }

    // The box font is half as wide as its size: 10 characters at size 40 need 200 units.
    [Theory]
    [InlineData(300, 0, 40)]
    [InlineData(300, 20, 40)]
    [InlineData(150, 20, 30)]
    [InlineData(150, 0, 40)]
    [InlineData(50, 20, 20)]
    public void ALabelWithAMinimumSizeShrinksUntilItFits(float width, float minimum, float drawn)
    {
        Label label = null!;
        _ = new UiWorld(root =>
        {
            label = Widgets.Label(root, "Text", "0123456789", 40).At(0, 0, width, 100);
            // With wrapping on, the text could break into lines instead of having to shrink to the
            // width.
            label.Wrap = false;
            // A minimum of 0 turns shrinking off, so at width 150 the text stays at 40 and
            // overflows. With a minimum of 20 it goes down to 30, and at width 50 it stops at 20
            // although a fit would need 10.
            label.MinFontSize = minimum;
        });

        // It shrinks in steps of about 5%, so it lands at most one step below the exact fit.
        Assert.InRange(label.DrawnFontSize, drawn * 0.95f, drawn + 0.01f);
    }
}
