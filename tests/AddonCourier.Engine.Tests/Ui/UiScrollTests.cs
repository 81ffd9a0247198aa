/*
 * Checks a scroll view driven by the wheel, by code and by dragging, and how it shares touches
 * with a button inside it. Input is queued on the UiWorld and takes effect when the host steps. A
 * normalized position of 1 is the top and 0 the bottom, while Offset counts canvas units down from
 * the top, so the offset is (1 - position) * 2000 in the scene that Build makes.
 */
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Engine.Tests.Ui;

public sealed class UiScrollTests
{
    /// <summary>
    /// Counts the button's clicks. xUnit makes a new instance of the class for each test case, so
    /// it starts at zero every time.
    /// </summary>
    private int clicks;

    /// <summary>A 1000-unit viewport over 10 blocks of 300 units: 2000 units to scroll; a button in the first block.</summary>
    private UiWorld Build(int width = 1080, int height = 1920) => new(
        root =>
        {
            var scroll = Widgets.ScrollView(root, "Scroll").At(0, 0, 800, 1000);
            var content = Widgets.ContentOf(scroll);
            for (var i = 0; i < 10; i++)
            {
                Widgets.Image(content, $"Block{i}", Color.White).Rect.SizeDelta = new(0, 300);
            }

            // The button fills the first block, so a press on it can turn out to be either a click
            // or the start of a drag.
            Widgets.Button(content.Children[0], "Button", "tap", () => clicks++).Stretched();
        },
        width,
        height);

    private static ScrollView Scroll(UiWorld ui) => ui.Get("Scroll").GetComponent<ScrollView>()!;

    /// <summary>
    /// One notch moves 120 units, which is 0.06 of the 2000 to scroll: five notches down give 1 -
    /// 0.3 = 0.7. Larger moves stop at 0, and turning up from the top stays at 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1, 0.94f)]
    [InlineData(-5f, 1, 0.7f)]
    [InlineData(-100f, 1, 0f)]
    [InlineData(-100f, 2, 0f)]
    [InlineData(3f, 1, 1f)]
    public void WheelScrollsAndStopsAtTheEnds(float notches, int times, float expected)
    {
        var ui = Build();
        var (x, y) = UiWorld.Centre(ui.Get("Scroll"));
        for (var i = 0; i < times; i++)
        {
            ui.Input.Wheel(x, y, notches);
            ui.Host.Step();
        }

        Assert.Equal(expected, Scroll(ui).VerticalNormalizedPosition, 3);
    }

    /// <summary>
    /// Values outside 0 to 1 go to the nearer end, and NaN goes to the top. A position of 0.25
    /// means an offset of 0.75 * 2000 = 1500.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(float.NaN, 1f)]
    public void NormalizedPositionIsClamped(float value, float expected)
    {
        var ui = Build();
        var scroll = Scroll(ui);
        scroll.VerticalNormalizedPosition = value;

        Assert.Equal(expected, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal((1 - expected) * 2000, scroll.Offset, 2);
    }

    [Fact]
    public void ShrinkingContentPullsTheOffsetBackInRange()
    {
        var ui = Build();
        var scroll = Scroll(ui);
        scroll.VerticalNormalizedPosition = 0;
        var content = Widgets.ContentOf(scroll);
        // Two blocks stay active, 600 units in a viewport of 1000, so there is nothing left to
        // scroll and the offset of 2000 has to return to 0.
        for (var i = 9; i >= 2; i--)
        {
            content.Children[i].SetActive(false);
        }

        ui.Host.Step();

        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(0, scroll.Offset, 3);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void DraggingMovesTheContentWithThePointerAndCancelsTheClick(int width, int height)
    {
        var ui = Build(width, height);
        var scale = ui.Canvas.ScaleFactor;
        var (x, y) = UiWorld.Centre(ui.Get("Scroll/Viewport/Content/Block0/Button"));
        ui.Input.PointerDown(x, y);
        // Distances are given in canvas units and multiplied by the scale, so both window sizes
        // must end at the same offset. Moving up, towards smaller y, scrolls down.
        ui.Input.PointerMove(x, y - (50 * scale));
        ui.Input.PointerMove(x, y - (150 * scale));
        ui.Host.Step();
        // Checked while the pointer is still down: the drag has already taken the press away from
        // the button, which is why the release does not click.
        Assert.False(ui.Get("Scroll/Viewport/Content/Block0/Button").GetComponent<Button>()!.IsPressed);
        ui.Input.PointerUp(x, y - (150 * scale));
        ui.Host.Step();

        Assert.Equal(150, Scroll(ui).Offset, 2);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void ASmallWobbleStillClicks()
    {
        var ui = Build();
        var (x, y) = UiWorld.Centre(ui.Get("Scroll/Viewport/Content/Block0/Button"));
        ui.Input.PointerDown(x, y);
        // A move of (3, -4) is 5 pixels long, too short to become a drag, so the click survives
        // and the content stays where it is.
        ui.Input.PointerMove(x + 3, y - 4);
        ui.Input.PointerUp(x + 3, y - 4);
        ui.Host.Step();

        Assert.Equal(1, clicks);
        Assert.Equal(0, Scroll(ui).Offset, 3);
    }

    [Fact]
    public void TheViewportClipsDrawingAndTouches()
    {
        var ui = Build();
        var viewport = ui.Get("Scroll/Viewport").Rect.WindowRect;
        // Five blocks of 300 lie above this one, so it starts 1500 units down the content, past
        // the end of the 1000-unit viewport. It still has a node in the tree, with the viewport as
        // its clip.
        var below = ui.Get("Scroll/Viewport/Content/Block5");
        var node = ui.Tree.Find(below)!;

        Assert.True(node.HasClip);
        Assert.Equal(viewport, node.Clip);
        Assert.All(ui.DrawList.Batches, b => Assert.Equal(viewport, b.Clip));

        // Block 5 lies below the viewport: a tap there is outside the scroll view and hits nothing.
        Assert.Null(ui.Tree.HitTest(node.Rect.X + 10, node.Rect.Y + 10));
    }
}
