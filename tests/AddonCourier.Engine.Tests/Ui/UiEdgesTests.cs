/*
 * Checks the scroll bar's visibility, length and place, the fading of text cut by a scroll view,
 * and the shrinking of wrapped captions. Each test builds a world and reads the resulting
 * rectangles, vertex colours or label layout. The scroll bar test moves the view after building
 * and therefore runs a frame before it looks.
 */
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Engine.Tests.Ui;

/// <summary>What shows that a scroll view holds more than its view: the bar, the faded edge; and captions that shrink rather than break a word.</summary>
public sealed class UiEdgesTests
{
    // A 1000-unit view over a column of blocks; each block is 300 units tall.
    private static (UiWorld Ui, ScrollView Scroll, Image Bar) Build(int blocks)
    {
        // Filled in by the callback below, which has run by the time the UiWorld constructor
        // returns.
        ScrollView scroll = null!;
        Image bar = null!;
        var ui = new UiWorld(root =>
        {
            scroll = Widgets.ScrollView(root, "Scroll").At(0, 0, 800, 1000);
            var content = Widgets.ContentOf(scroll);
            for (var i = 0; i < blocks; i++)
            {
                Widgets.Image(content, $"Block{i}", Color.White).Rect.SizeDelta = new(0, 300);
            }

            bar = Widgets.Image(scroll.GameObject, "Bar", Color.White);
            bar.Rect.Place(new(1, 1), new(1, 1), new(1, 1), new(0, 0), new(8, 0));
            scroll.Bar = bar;
            scroll.BarColor = new Color(1, 1, 1, 0.5f);
        });
        return (ui, scroll, bar);
    }

    [Theory]
    [InlineData(2, 1f, false, 0, 0)]
    [InlineData(10, 1f, true, 333.33f, 0)]
    [InlineData(10, 0f, true, 333.33f, 666.67f)]
    [InlineData(100, 0.5f, true, 60, 470)]
    public void TheBarShowsOnlyWhileTheContentOverflowsWithItsShareAndPlace(int blocks, float position, bool shown, float length, float travel)
    {
        // Ten blocks make 3000 units in a view of 1000: the bar takes a third, 333.33, and travels
        // the remaining 666.67 at position 0, the bottom. A hundred blocks would give 33.3, but
        // the length stops at 60, and half of the remaining 940 is 470.
        var (ui, scroll, bar) = Build(blocks);

        scroll.VerticalNormalizedPosition = position;
        ui.Host.Step();

        // An unneeded bar is hidden through its alpha, so its length and place are checked only
        // while it shows.
        Assert.Equal(shown ? 0.5f : 0f, bar.Color.A);
        if (shown)
        {
            Assert.Equal(length, bar.Rect.Height, 1);
            // The offset counts upwards from the top, so moving down is negative.
            Assert.Equal(-travel, bar.Rect.AnchoredPosition.Y, 1);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TextCutByTheViewFadesTowardsTheEdgeOnlyWhenItFadesAndGoesOn(bool fades, bool expectFade)
    {
        // Ten lines of 48 units (size 40) in a view of 200 units: the fifth line is cut through.
        var ui = new UiWorld(root =>
        {
            var scroll = Widgets.ScrollView(root, "Scroll").At(0, 0, 800, 200);
            var label = Widgets.Label(Widgets.ContentOf(scroll), "Text", string.Join('\n', Enumerable.Repeat("xx", 10)), 40, color: Color.Black);
            label.Rect.SizeDelta = new(0, 480);
            label.FadeAtClipEdges = fades;
        });

        // One alpha per glyph quad, taken at its first vertex, in the order of the text from top
        // to bottom.
        var alphas = ui.DrawList.Vertices.Where((_, i) => i % 4 == 0).Select(v => v.Color.A).ToList();
        Assert.Equal(1f, alphas[0]);
        Assert.Equal(expectFade, alphas.Any(a => a < 0.9f));
        // Holds in both cases: without fading the values are equal, with fading they may only
        // fall.
        Assert.True(alphas.Zip(alphas.Skip(1)).All(p => p.First >= p.Second), "the alpha falls towards the bottom edge");
    }

    [Fact]
    public void ATextThatFitsItsViewDoesNotFade()
    {
        var ui = new UiWorld(root =>
        {
            var scroll = Widgets.ScrollView(root, "Scroll").At(0, 0, 800, 600);
            var label = Widgets.Label(Widgets.ContentOf(scroll), "Text", "xx\nxx\nxx", 40, color: Color.Black);
            // 150 units of text in a view of 600: nothing is cut, so fading must leave each vertex
            // opaque although it is switched on.
            label.Rect.SizeDelta = new(0, 150);
            label.FadeAtClipEdges = true;
        });

        Assert.All(ui.DrawList.Vertices, v => Assert.Equal(1f, v.Color.A));
    }

    // The box font is half as wide as its size: the twelve-letter word needs 240 units at size 40.
    [Theory]
    [InlineData("Confidential", 200, 40f / 1.2f, 1)]
    [InlineData("Confidential", 400, 40, 1)]
    [InlineData("/a/path/far/too/long/for/any/allowed/size", 200, 40, 5)]
    public void AWrappedCaptionShrinksRatherThanBreakAWordUnlessNoAllowedSizeKeepsItWhole(string text, float width, float drawn, int lines)
    {
        // At 200 units the word fits from size 40 * 200 / 240 = 33.3 downwards. The path has 41
        // characters and needs 410 units even at the minimum of 20, so it keeps size 40 and breaks
        // into lines of ten characters, five in all.
        Label label = null!;
        _ = new UiWorld(root =>
        {
            label = Widgets.Label(root, "Text", text, 40).At(0, 0, width, 400);
            label.Wrap = true;
            label.MinFontSize = 20;
        });

        // The size found may be up to 5 % below the largest one that fits, but not above it beyond
        // rounding.
        Assert.InRange(label.DrawnFontSize, drawn * 0.95f, drawn + 0.01f);
        Assert.Equal(lines, label.CurrentLayout.Lines.Count);
    }
}
