/*
 * Checks the mesh a text graphic builds: four vertices for every character of its source, tags,
 * spaces and line breaks included, so that code can find a character's corners from its index.
 * Characters that draw nothing keep their vertices as quads without area. Most tests add a graphic
 * under one canvas and read its mesh directly, while the subclass test steps the host to follow
 * the mesh into the draw list and count rebuilds.
 */
using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Ui.Text;
using Graphic = AddonCourier.Engine.Ui.Text.TextGraphic;

namespace AddonCourier.Engine.Tests.Ui.Text;

/// <summary>
/// With the headless box font at size 40 every character is 20 wide; glyphs stand 28 above the
/// baseline, which lies 32 below the line's top; lines are 48 apart. The rectangle is 1000 x 200
/// around a centred pivot, so the text starts at x = -500 and its top is at y = 100.
/// </summary>
public sealed class TextGraphicTests
{
    private readonly HeadlessHost host = new();
    private readonly GameObject canvas;

    public TextGraphicTests()
    {
        canvas = host.World.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
    }

    /// <summary>
    /// The new object is centred on the canvas and gets the size that the expected coordinates rest
    /// on. No frame is run: reading Mesh is enough to have it built.
    /// </summary>
    private T Add<T>(string text)
        where T : Graphic, new()
    {
        var target = new GameObject("text", canvas);
        target.Rect.SizeDelta = new Vector2(1000, 200);
        var graphic = target.AddComponent<T>();
        graphic.FontSize = 40;
        graphic.Text = text;
        return graphic;
    }

    /// <summary>
    /// Reads the four vertices that belong to a character of the source; character 3, for example,
    /// owns vertices 12 to 15.
    /// </summary>
    private static Vector2[] Corners(MeshBuilder mesh, int character)
    {
        var v = default(Vertex);
        var corners = new Vector2[4];
        for (var k = 0; k < 4; k++)
        {
            mesh.PopulateUIVertex(ref v, (4 * character) + k);
            corners[k] = new Vector2(v.Position.X, v.Position.Y);
        }

        return corners;
    }

    /// <summary>Top-left, top-right, bottom-right, bottom-left of a glyph box.</summary>
    private static Vector2[] Box(float left, float top, float width, float height) =>
        [new(left, top), new(left + width, top), new(left + width, top - height), new(left, top - height)];

    /// <summary>
    /// All four corners must be the same point, which is stricter than having no area.
    /// </summary>
    private static void AssertZeroArea(MeshBuilder mesh, int character)
    {
        var c = Corners(mesh, character);
        Assert.True(c.All(p => p == c[0]), $"character {character} has area");
    }

    [Fact]
    public void PlainTextGivesEveryCharacterItsFourCornersInOrder()
    {
        var text = Add<Graphic>("Hi yo");
        var mesh = text.Mesh;
        Assert.Equal(4 * 5, mesh.CurrentVertCount);
        // The top of a glyph is 100 - 32 + 28 = 96: from the top of the text down to the baseline,
        // then up by the glyph's height.
        Assert.Equal(Box(-500, 96, 20, 28), Corners(mesh, 0));
        Assert.Equal(Box(-480, 96, 20, 28), Corners(mesh, 1));
        AssertZeroArea(mesh, 2); // the space
        Assert.Equal(Box(-440, 96, 20, 28), Corners(mesh, 3));
        Assert.Equal(Box(-420, 96, 20, 28), Corners(mesh, 4));
    }

    [Fact]
    public void TheMeshHasRoomForItsTextAndGivesBackWhatALongerOneNeeded()
    {
        var text = Add<Graphic>(new string('w', 900));
        // The capacity must match the text exactly, and it must shrink again with a shorter text
        // so that one long text does not hold its memory.
        Assert.Equal(4 * 900, text.Mesh.VertexCapacity);

        text.Text = "Hi yo";
        Assert.Equal(4 * 5, text.Mesh.CurrentVertCount);
        Assert.Equal(4 * 5, text.Mesh.VertexCapacity);
        Assert.Equal(Box(-420, 96, 20, 28), Corners(text.Mesh, 4));
    }

    [Fact]
    public void ColourTagsKeepTheirCharactersAsZeroAreaQuadsAndColourWhatTheyHold()
    {
        const string source = "a<color=#FF0000>b</color><color=blue>c</color>d";
        var text = Add<Graphic>(source);
        var mesh = text.Mesh;
        Assert.Equal(4 * source.Length, mesh.CurrentVertCount);

        // Finds the letter's index in the source, tags included, because that is how the mesh is
        // indexed. The letters b and c stand between > and <, hence the search text and the + 1.
        var b = source.IndexOf(">b<", StringComparison.Ordinal) + 1;
        var c = source.IndexOf(">c<", StringComparison.Ordinal) + 1;
        var d = source.Length - 1;
        Assert.Equal(Box(-500, 96, 20, 28), Corners(mesh, 0));
        Assert.Equal(Box(-480, 96, 20, 28), Corners(mesh, b)); // tags take no room
        Assert.Equal(Box(-460, 96, 20, 28), Corners(mesh, c));
        Assert.Equal(Box(-440, 96, 20, 28), Corners(mesh, d));
        for (var i = 1; i < source.Length - 1; i++)
        {
            if (i != b && i != c)
            {
                AssertZeroArea(mesh, i);
            }
        }

        Assert.Equal(new Color(1, 0, 0), mesh.GetVertex(4 * b).Color);
        // Looks at the third corner here, not the first, so a colour set on only one corner of a
        // quad would be noticed.
        Assert.Equal(new Color(0, 0, 1), mesh.GetVertex((4 * c) + 2).Color);
        Assert.Equal(Color.Black, mesh.GetVertex(4 * d).Color);
    }

    [Fact]
    public void LinkTagsAndBareHexColoursAreMarkupTooAndKeepTheirCharacters()
    {
        // The colour is written without a # and must be read as a hex value all the same.
        const string source = "a<link=\"x\"><color=00FF00>b</color></link>c";
        var text = Add<Graphic>(source);
        var mesh = text.Mesh;
        Assert.Equal(4 * source.Length, mesh.CurrentVertCount);

        var b = source.IndexOf(">b<", StringComparison.Ordinal) + 1;
        Assert.Equal(Box(-480, 96, 20, 28), Corners(mesh, b));
        Assert.Equal(Box(-460, 96, 20, 28), Corners(mesh, source.Length - 1));
        Assert.Equal(new Color(0, 1, 0), mesh.GetVertex(4 * b).Color);
        // Index 1 is the < that opens the link tag, and the last but one is the > that closes it,
        // so both ends of the markup are covered.
        AssertZeroArea(mesh, 1);
        AssertZeroArea(mesh, source.Length - 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void AQuadTagsPlaceholderIsDrawnOnTheFourVerticesOfItsFirstCharacter(float width)
    {
        var tag = $"<quad name=ui#gif_star size=32 width={width}/>";
        var text = Add<Graphic>("ab" + tag + "c");
        var mesh = text.Mesh;
        // The three letters and each character of the tag have four vertices, though the whole tag
        // draws only one picture.
        Assert.Equal(4 * (3 + tag.Length), mesh.CurrentVertCount);

        // The placeholder stands on the baseline (32 below the top), 32 high.
        Assert.Equal(Box(-460, 100, 32 * width, 32), Corners(mesh, 2));
        // The fourth vertex of a quad is its bottom-left corner. For the picture that is the
        // baseline, 100 - 32 = 68, after the 40 that "ab" takes.
        var bottomLeft = default(Vertex);
        mesh.PopulateUIVertex(ref bottomLeft, (4 * 2) + 3);
        Assert.Equal(new Vector2(-460, 68), bottomLeft.Position);
        for (var i = 3; i < 2 + tag.Length; i++)
        {
            AssertZeroArea(mesh, i);
        }

        // The text goes on where the picture ends: with width 2 it is 64 wide, so c starts at
        // -396.
        Assert.Equal(Box(-460 + (32 * width), 96, 20, 28), Corners(mesh, 2 + tag.Length));
    }

    [Fact]
    public void ALineBreakHasItsOwnQuadAndTheNextLineStartsLower()
    {
        var text = Add<Graphic>("ab\ncd");
        var mesh = text.Mesh;
        Assert.Equal(20, mesh.CurrentVertCount);
        AssertZeroArea(mesh, 2);
        // The second baseline is 32 + 48 = 80 below the top, so its glyphs reach up to 48, and x
        // starts again at -500.
        Assert.Equal(Box(-500, 100 - 80 + 28, 20, 28), Corners(mesh, 3));
    }

    [Fact]
    public void ASubclassLaysOutItsOwnTextAndWhatItWritesIsWhatIsDrawn()
    {
        var text = Add<HidingFirst>("raw <a href=x>link</a>");
        host.Step();
        Assert.Equal("raw <a href=x>link</a>", text.Text);
        // Size, font size and text were all set before the frame, yet the mesh is built only once:
        // setters mark it dirty and the frame does the work.
        Assert.Equal(1, text.Populations);
        Assert.Equal(4 * "other".Length, text.Mesh.CurrentVertCount);

        // Drawn: the four characters left visible; the canvas fills the 1080 x 1920 window at scale 1.
        var list = host.World.GetService<DrawList>()!;
        // Four of the five characters give 16 vertices, so the blanked quad is left out of the
        // draw list although it remains in the mesh.
        Assert.Equal(16, list.Vertices.Count);
        // The first vertex drawn belongs to the second character, at (-480, 96). The window's
        // centre is (540, 960) and its Y grows downwards, so that becomes (60, 864).
        Assert.Equal(new Vector2(540 - 480, 960 - 96), list.Vertices[0].Position);

        // The mesh is rebuilt only after a dirty mark: a new text, or a new size of the rectangle.
        host.RunFrames(3);
        Assert.Equal(1, text.Populations);
        // The marks made while the graphic was set up are taken as the base, since only the three
        // changes below are to be counted.
        var marks = text.DirtyMarks;
        text.Text = "changed";
        host.Step();
        Assert.Equal(2, text.Populations);
        text.Rect.SizeDelta = new Vector2(400, 200);
        host.Step();
        Assert.Equal(3, text.Populations);
        text.Color = new Color(0, 0.5f, 0);
        host.Step();
        Assert.Equal(4, text.Populations);
        // Vertex 4 is the first corner of the second character, the first one that is not blanked.
        Assert.Equal(new Color(0, 0.5f, 0), text.Mesh.GetVertex(4).Color);
        // Text, size and colour must each mark the mesh exactly once; a second mark for one change
        // would show here.
        Assert.Equal(marks + 3, text.DirtyMarks);
    }

    /// <summary>Lays out another text than its own and blanks the first character, as a rich text would.</summary>
    private sealed class HidingFirst : Graphic
    {
        public int Populations { get; private set; }

        public int DirtyMarks { get; private set; }

        /// <summary>
        /// Counts each request for a rebuild, whereas Populations counts the rebuilds that were
        /// really made.
        /// </summary>
        public override void SetVerticesDirty()
        {
            base.SetVerticesDirty();
            DirtyMarks++;
        }

        /// <summary>
        /// Lets the base class lay out "other", then overwrites corners 1 to 3 of its first
        /// character. Three corners in one point leave the quad without area, so it is not drawn,
        /// while the vertex count stays at 20.
        /// </summary>
        protected override void OnPopulateMesh(MeshBuilder builder)
        {
            Populations++;
            PopulateWithText("other", builder);
            for (var i = 1; i < 4; i++)
            {
                builder.SetUIVertex(default, i);
            }
        }
    }
}
