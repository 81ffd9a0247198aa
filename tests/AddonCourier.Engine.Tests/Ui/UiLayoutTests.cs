/*
 * Checks where the UI puts things: the canvas in the window, rectangles by anchors and pivot,
 * images, stacked columns and wrapped text. A test builds a small tree in a UiWorld, changes it
 * where needed and compares window rectangles or vertices with numbers worked out by hand.
 * Positions in the tree are canvas units with y pointing up, while window rectangles are pixels
 * with y pointing down from the top. The canvas is 1080 x 1920 units, so at that window size the
 * two scales agree. Changes after the build need a host step where the draw list, the draw tree or
 * an automatic layout is checked.
 */
using System.Numerics;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Ui.Text;

namespace AddonCourier.Engine.Tests.Ui;

public sealed class UiLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the space left over is split
    /// evenly. A 1080 x 1080 window gives 0.5625, so the canvas is 607.5 wide and starts at (1080 -
    /// 607.5) / 2 = 236.25.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1080, 1080, 0.5625f, 236.25f, 0f)]
    [InlineData(2000, 1920, 1f, 460f, 0f)]
    [InlineData(1000, 3000, 0.9259259f, 0f, 611.1111f)]
    public void CanvasFitsUniformlyAndIsCentred(int width, int height, float scale, float offsetX, float offsetY)
    {
        var ui = new UiWorld(root => Widgets.Panel(root, "Full", Color.White), width, height);
        var rect = ui.Get("Full").Rect.WindowRect;

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 3);
        AssertRect(new PixelRect(offsetX, offsetY, 1080 * scale, 1920 * scale), rect);
        // The bars beside the fitted canvas show the clear colour.
        Assert.Equal(Color.Black, ui.DrawList.ClearColor);
    }

    [Fact]
    public void ResizingTheWindowMovesEverythingWithoutAnyOtherChange()
    {
        var ui = new UiWorld(root => Widgets.Image(root, "Box", Color.White).At(0, 0, 100, 100));
        ui.Metrics.Width = 540;
        ui.Metrics.Height = 1920;
        // Read after the new size is set but before the frame, so the later check proves that the
        // resize alone led to exactly one new draw list.
        var version = ui.DrawList.Version;
        ui.Host.Step();

        // At 540 x 1920 the scale is 0.5 and the canvas is 960 high, with its centre at (270,
        // 960). The 100-unit box becomes 50 pixels and starts 25 before the centre on both axes.
        AssertRect(new PixelRect(245, 935, 50, 50), ui.Tree.Find(ui.Get("Box"))!.Rect);
        Assert.Equal(version + 1, ui.DrawList.Version);
    }

    /// <summary>
    /// In the third row the pivot and anchor are the bottom-right corner: x is 1080 - 10 - 100 =
    /// 970, and y is 1920 - 10 - 100 = 1810. Where the anchors differ, the size delta is added to
    /// the span between them, so -100 across the full width gives 980.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, PixelRect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchored position, size delta -> window rect at scale 1
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), new(490, 910, 100, 100) },
        { new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(200, 50), new(10, 20, 200, 50) },
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 100), new(970, 1810, 100, 100) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-100, -200), new(50, 100, 980, 1720) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -100), new(-40, 300), new(20, 100, 1040, 300) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 100), new(50, 50), new(640, 810, 50, 50) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndAnchoredPositionPlaceTheRectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, PixelRect expected)
    {
        var ui = new UiWorld(root => Widgets.Image(root, "Box", Color.White).Rect.Place(anchorMin, anchorMax, pivot, anchored, sizeDelta));
        var rect = ui.Get("Box").Rect;

        AssertRect(expected, rect.WindowRect);
        // The rectangle worked out on request and the one held in the draw tree must agree, or
        // hits and drawing would drift apart.
        AssertRect(expected, ui.Tree.Find(rect.GameObject)!.Rect);
        Assert.Equal(anchored, rect.AnchoredPosition);
    }

    [Fact]
    public void LocalPositionIsThePivotRelativeToTheParentsPivotAndAnchorsKeepTheAnchoredPosition()
    {
        var ui = new UiWorld(root =>
        {
            var parent = Widgets.Image(root, "Parent", Color.White).At(0, 0, 400, 200);
            // With the pivot at a corner, local position and anchored position differ; with both
            // at the centre they would be equal and the test could not tell them apart.
            parent.Rect.Pivot = new Vector2(0, 0);
            Widgets.Image(parent.GameObject, "Child", Color.White).At(0, 0, 40, 20);
        });
        var child = ui.Get("Parent/Child").Rect;

        // Parent pivot at its bottom-left corner, child anchored at the parent's centre.
        Assert.Equal(new Vector3(200, 100, 0), child.LocalPosition);
        // The child's anchor point is (200, 100) from the parent's pivot, so writing the local
        // position 10, 10 has to store 10 - 200 and 10 - 100 as the anchored position.
        child.LocalPosition = new Vector3(10, 10, 0);
        Assert.Equal(new Vector2(-190, -90), child.AnchoredPosition);

        // Moving the anchors keeps the anchored position, so the rectangle follows its anchors.
        child.AnchorMin = child.AnchorMax = new Vector2(1, 1);
        Assert.Equal(new Vector2(-190, -90), child.AnchoredPosition);
        // The anchor point is now the parent's top-right corner, (400, 200), and adding -190, -90
        // gives 210, 110.
        Assert.Equal(new Vector3(210, 110, 0), child.LocalPosition);
    }

    [Fact]
    public void ChildrenKeepTheirPlaceAtTheirAnchorsWhenTheParentIsPlacedAfterThem()
    {
        var ui = new UiWorld(root =>
        {
            var parent = Widgets.Panel(root, "Parent");
            Widgets.Image(parent, "Fill", Color.White).Stretched(10, 10, 10, 10);
            Widgets.Image(parent, "Corner", Color.White).Anchored(new Vector2(1, 1), -5, -5, 20, 20);
            // Placed last on purpose: the children hold offsets from their anchors and not fixed
            // positions, so they have to follow. The corner image ends 5 units left of the
            // parent's right edge at 1040, so it starts at 1035 - 20 = 1015.
            parent.AddComponent<Image>().TopBand(100, 300, 40, 40);
        });

        AssertRect(new PixelRect(40, 100, 1000, 300), ui.Get("Parent").Rect.WindowRect);
        AssertRect(new PixelRect(50, 110, 980, 280), ui.Get("Parent/Fill").Rect.WindowRect);
        AssertRect(new PixelRect(1015, 105, 20, 20), ui.Get("Parent/Corner").Rect.WindowRect);
    }

    [Fact]
    public void NewAnchorsWithZeroOffsetsAreFilled()
    {
        var ui = new UiWorld(root => Widgets.Panel(root, "Safe"));
        var safe = ui.Get("Safe").Rect;
        // The panel starts out filling the canvas and its size delta is left alone, so moving the
        // anchors moves its edges. Anchors count from the bottom: 0.9 puts the top edge at 0.1 *
        // 1920 = 192 pixels.
        safe.AnchorMin = new Vector2(0, 0.1f);
        safe.AnchorMax = new Vector2(1, 0.9f);

        AssertRect(new PixelRect(0, 192, 1080, 1536), safe.WindowRect);
    }

    /// <summary>
    /// Aspect comes first and the fill then cuts the result. A square texture is fitted to 200 x
    /// 200 and centred at x = 440, and a fill of 0.5 keeps its left 100 pixels.
    /// </summary>
    public static TheoryData<int, int, bool, float, PixelRect> ImageRects => new()
    {
        // texture w x h, preserve aspect, fill -> drawn quad in a 400 x 200 rectangle at (340, 860)
        { 100, 100, false, 1f, new(340, 860, 400, 200) },
        { 100, 100, true, 1f, new(440, 860, 200, 200) },
        { 400, 100, true, 1f, new(340, 910, 400, 100) },
        { 100, 100, false, 0.25f, new(340, 860, 100, 200) },
        { 100, 100, true, 0.5f, new(440, 860, 100, 200) },
    };

    [Theory]
    [MemberData(nameof(ImageRects))]
    public void ImageKeepsItsAspectAndFillsFromTheLeft(int textureWidth, int textureHeight, bool preserveAspect, float fill, PixelRect expected)
    {
        var ui = new UiWorld(root =>
        {
            var image = Widgets.Image(root, "Picture", Color.White, new Texture(textureWidth, textureHeight)).At(0, 0, 400, 200);
            image.PreserveAspect = preserveAspect;
            image.FillAmount = fill;
        });
        var v = ui.DrawList.Vertices;

        Assert.Equal(4, v.Count);
        // Vertices 0 and 2 are opposite corners of the quad, so their difference is its size.
        AssertRect(expected, new PixelRect(v[0].Position.X, v[0].Position.Y, v[2].Position.X - v[0].Position.X, v[2].Position.Y - v[0].Position.Y));
        // The texture coordinate stops at the fill as well, so the picture is cropped and not
        // squeezed.
        Assert.Equal(fill, v[2].Uv.X, 3);
    }

    [Fact]
    public void SetNativeSizeTakesThePicturesPixelsAsCanvasUnits()
    {
        var ui = new UiWorld(root => Widgets.Image(root, "Picture", Color.White, new Texture(64, 32)).SetNativeSize(), 540, 960);

        // At scale 0.5 the 64 x 32 units take 32 x 16 pixels around the window's centre (270,
        // 480).
        AssertRect(new PixelRect(254, 472, 32, 16), ui.Get("Picture").Rect.WindowRect);
    }

    /// <summary>
    /// The parent's scale shrinks the child's offset as well as its size: 100 units to the right
    /// becomes 50, so the child is centred at x = 590 and starts at 565.
    /// </summary>
    [Fact]
    public void ScaleAppliesToTheRectangleAndItsChildren()
    {
        var ui = new UiWorld(root =>
        {
            var parent = Widgets.Image(root, "Parent", Color.White).At(0, 0, 200, 200);
            parent.Rect.LocalScale = new Vector3(0.5f, 0.5f, 1);
            Widgets.Image(parent.GameObject, "Child", Color.White).At(100, 0, 100, 100);
        });

        AssertRect(new PixelRect(490, 910, 100, 100), ui.Get("Parent").Rect.WindowRect);
        AssertRect(new PixelRect(565, 935, 50, 50), ui.Get("Parent/Child").Rect.WindowRect);
    }

    [Fact]
    public void ForceRebuildStacksChildrenAtOnceFromTheirContent()
    {
        var ui = new UiWorld(root =>
        {
            var column = Widgets.VerticalLayout(root, "Column", spacing: 10, padding: new Padding(20, 30, 20, 40));
            // The pivot is the top-left corner, so the height, which starts at 0, grows downwards
            // and leaves the top edge in place.
            column.Rect.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(540, 0));
            Widgets.Image(column.GameObject, "Block", Color.White).Rect.SizeDelta = new Vector2(50, 100);
        });
        var column = ui.Get("Column").GetComponent<VerticalLayout>()!;

        // Two lines of 40-unit text at 20 units a character: 24 characters fit in 500 units.
        var label = Widgets.Label(column.GameObject, "Text", "aaaaaaaaaa bbbbbbbbbb cccccccccc", 40);
        var hidden = Widgets.Image(column.GameObject, "Hidden", Color.White);
        hidden.GameObject.SetActive(false);
        // No frame is run after this, so the rectangles below come from the rebuild itself. Block
        // keeps its height of 100, but its width of 50 becomes 540 - 20 - 20 = 500.
        column.ForceRebuild();

        AssertRect(new PixelRect(20, 30, 500, 100), ui.Get("Column/Block").Rect.WindowRect);
        // The label starts at 30 + 100 + 10 = 140. Two words take 21 characters, and the third
        // would make 32, so it goes to a second line of 48.
        AssertRect(new PixelRect(20, 140, 500, 96), label.Rect.WindowRect);
        Assert.Equal(30 + 100 + 10 + 96 + 40, column.Rect.Height, 3);
        Assert.Equal(96, label.PreferredHeight, 3);
    }

    /// <summary>
    /// The hidden child is first, middle or last in turn, and the same positions are expected each
    /// time. A gap left for it, or spacing counted twice, would shift a shown child or the total
    /// height.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AHiddenChildTakesNoSlotWhereverItStands(int hiddenAt)
    {
        var ui = new UiWorld(root =>
        {
            var column = Widgets.VerticalLayout(root, "Column", spacing: 10, padding: new Padding(0, 5, 0, 5));
            column.Rect.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 0));
            for (var i = 0; i < 3; i++)
            {
                Widgets.Image(column.GameObject, i == hiddenAt ? "Hidden" : $"Shown{i}", Color.White).Rect.SizeDelta = new Vector2(300, 100);
            }
        });
        ui.Get("Column/Hidden").SetActive(false);
        ui.Get("Column").GetComponent<VerticalLayout>()!.ForceRebuild();

        var shown = ui.Get("Column").Children.Where(c => c.ActiveSelf).Select(c => c.Rect.WindowRect.Y).ToArray();
        Assert.Equal([5f, 115f], shown);
        Assert.Equal(5 + 100 + 10 + 100 + 5, ui.Get("Column").Rect.Height, 3);
    }

    [Fact]
    public void LayoutPhaseRestacksWhenAChildChanges()
    {
        var ui = new UiWorld(root =>
        {
            var column = Widgets.VerticalLayout(root, "Column");
            column.TopBand(0, 0);
            Widgets.Label(column.GameObject, "First", "one", 40);
            Widgets.Label(column.GameObject, "Second", "two", 40);
        });

        // Each line of 40-unit text is 48 high and the column has no spacing, so the second label
        // starts where the first ends.
        Assert.Equal(48, ui.Get("Column/Second").Rect.WindowRect.Y, 3);
        // Setting the text is enough to have the column restacked in the next frame; there is no
        // ForceRebuild here.
        ui.Get("Column/First").GetComponent<Label>()!.Text = "one\ntwo\nthree";
        ui.Host.Step();

        Assert.Equal(48 * 3, ui.Get("Column/Second").Rect.WindowRect.Y, 3);
    }

    [Fact]
    public void AnyComponentThatLaysOutIsRunWhenAChildAsksForLayoutAndNotForARedraw()
    {
        Row? row = null;
        var ui = new UiWorld(root =>
        {
            var parent = Widgets.Image(root, "Row", Color.White).GameObject;
            row = parent.AddComponent<Row>();
            Widgets.Image(parent, "Cell", Color.White);
        });
        // Taken after the build, which may have run the layout already, so the checks look at the
        // difference and not at a total.
        var before = row!.Runs;

        UiChanges.Mark(ui.Get("Row/Cell"), UiChange.Redraw);
        ui.Host.Step();
        Assert.Equal(before, row.Runs);

        // The mark is put on the child, and the layout on its parent has to pick it up, once for
        // the frame.
        UiChanges.Mark(ui.Get("Row/Cell"), UiChange.Layout);
        ui.Host.Step();
        Assert.Equal(before + 1, row.Runs);
    }

    [Fact]
    public void LabelWrapsAtSpacesAndAligns()
    {
        var layout = new TextLayout();
        var text = MarkupText.Parse("ab cd\nefghij");

        // 10 px advance, box 35 px wide: "ab" | "cd" | "efg" | "hij".
        layout.Build(text, new BoxGlyphProvider(), new TextLayoutSettings(20, 35, 200, true, TextAlignment.TopRight));

        Assert.Equal(4, layout.Lines.Count);
        // The space where a line wraps isn't counted, so "ab" is 20 wide and not 30. "efghij" has
        // no space to wrap at and is cut after three characters.
        Assert.Equal(new[] { 20f, 20f, 30f, 30f }, layout.Lines.Select(l => l.Width));
        // Aligned right, the 20-wide line starts at 35 - 20 = 15.
        Assert.Equal(15, layout.Chars[0].X, 3);
        Assert.Equal(layout.Chars[0].Baseline + 24, layout.Chars[3].Baseline, 3);
        // Character 5 is the line break, which belongs to no line and is marked with -1.
        Assert.Equal(-1, layout.Chars[5].Line);
    }

    /// <summary>
    /// Compares to two decimals, since scaled positions such as 611.1111 aren't exact in a float.
    /// </summary>
    private static void AssertRect(PixelRect expected, PixelRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    // A layout of a test's own, which the toolkit knows nothing of: it counts its runs.
    private sealed class Row : UiComponent, IUiLayout
    {
        public int Runs { get; private set; }

        public void LayOut() => Runs++;
    }
}
