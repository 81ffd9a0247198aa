/*
 * Drives a PageView by taps on its two controls and by pointer drags, and checks the current page,
 * the content's position and the selection events. Panels are 600 wide, so page n rests with the
 * content at x = -600 * n. The constructor builds the scene and collects each event in a shared
 * list. Input is followed by host frames, because the slide to a page takes time; Settle lets it
 * finish.
 */
using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Tests.Ui;
using AddonCourier.Engine.Ui;
using View = AddonCourier.Engine.Paging.PageView;

namespace AddonCourier.Engine.Tests.Paging;

/// <summary>
/// A 600 x 400 view in the middle of a 1080 x 1920 window at scale 1, with three panels and a
/// previous and a next control below it.
/// </summary>
public sealed class PageViewTests
{
    private readonly UiWorld ui;
    /// <summary>
    /// Panel indexes in the order their events were raised, so tests see both which panels were
    /// selected and how often.
    /// </summary>
    private readonly List<int> selected = [];
    private View view = null!;
    private RectTransform content = null!;

    public PageViewTests()
    {
        ui = new UiWorld(canvas =>
        {
            var viewObject = new GameObject("View", canvas);
            viewObject.Rect.SizeDelta = new Vector2(600, 400);
            viewObject.AddComponent<RectMask>();
            var contentObject = new GameObject("Content", viewObject);
            for (var i = 0; i < 3; i++)
            {
                new GameObject($"P{i}", contentObject).AddComponent<Image>();
            }

            // Added once the panels exist under the content object, which is then handed to the
            // view.
            view = viewObject.AddComponent<View>();
            view.Content = contentObject.Rect;
            view.PreviousButton = AddButton(canvas, "Prev", -400);
            view.NextButton = AddButton(canvas, "Next", 400);
            view.OnPanelSelected.AddListener(selected.Add);
            content = contentObject.Rect;
        });
    }

    private static Button AddButton(GameObject canvas, string name, float x)
    {
        var target = new GameObject(name, canvas);
        target.Rect.SizeDelta = new Vector2(100, 100);
        target.Rect.LocalPosition = new Vector3(x, -600, 0);
        target.AddComponent<Image>();
        return target.AddComponent<Button>();
    }

    private void Tap(string name) => ui.Tap(ui.Get(name));

    /// <summary>A horizontal drag from the view's centre, in window pixels, over the given number of frames.</summary>
    private void Drag(float dx, int frames)
    {
        var (x, y) = UiWorld.Centre(ui.Get("View"));
        ui.Input.PointerDown(x, y);
        for (var i = 1; i <= frames; i++)
        {
            ui.Input.PointerMove(x + (dx * i / frames), y);
            // With one frame the pointer goes down, moves and lifts before any frame has run,
            // which makes a quick swipe. With 40, a frame passes after each small move, so the
            // same distance becomes a slow drag.
            if (frames > 1)
            {
                ui.Host.Step();
            }
        }

        ui.Input.PointerUp(x + dx, y);
        ui.Host.Step();
    }

    /// <summary>
    /// The slide takes 0.25 s, so 0.3 s brings it to rest.
    /// </summary>
    private void Settle() => ui.Host.Advance(0.3);

    [Fact]
    public void PanelsStandSideBySideOneViewApartWithTheFirstInTheCentre()
    {
        Assert.Equal(3, view.PanelCount);
        Assert.Equal(0, view.CurrentPage);
        for (var i = 0; i < 3; i++)
        {
            var panel = ui.Get($"View/Content/P{i}").Rect;
            Assert.Equal(600 * i, panel.LocalPosition.X);
            Assert.Equal(new Vector2(600, 400), panel.Size);
        }

        Assert.Equal(0, content.LocalPosition.X);
        // (1080 - 600) / 2 = 240.
        Assert.Equal(240, ui.Get("View/Content/P0").Rect.WindowRect.X); // centred in the window
    }

    [Fact]
    public void TheControlsPageOnePanelAndRaiseTheEventOnlyWhenThePanelChanges()
    {
        Tap("Next");
        Assert.Equal([1], selected);
        Assert.Equal(1, view.CurrentPage);
        // The page and the event change at once on the tap; only the content's position lags
        // behind.
        Assert.True(view.IsSnapping);
        ui.Host.RunFrames(7);
        // At an even speed 7 of the 15 frames would give -280; being past -300 already shows that
        // the slide starts fast and slows down.
        Assert.InRange(content.LocalPosition.X, -599, -300); // eased, on its way
        ui.Host.RunFrames(8); // 0.25 s in all
        Assert.Equal(-600, content.LocalPosition.X);
        Assert.False(view.IsSnapping);

        Tap("Next");
        Tap("Next"); // already at the last panel
        Settle();
        // The third tap on the control added nothing: the page stays at 2 and no event is raised.
        Assert.Equal([1, 2], selected);
        Assert.Equal(-1200, content.LocalPosition.X);

        Tap("Prev");
        Settle();
        Assert.Equal([1, 2, 1], selected);
        Assert.Equal(-600, content.LocalPosition.X);
    }

    [Theory]
    [InlineData(-100f, 1, 1)] // a quick swipe left pages forward
    [InlineData(-100f, 40, 0)] // the same distance dragged slowly snaps back
    [InlineData(-400f, 40, 1)] // past half a panel: the next one, however slow
    [InlineData(100f, 1, 0)] // a swipe right at the first panel stays there
    public void ADragSnapsToTheNearestPanelOrOnAfterAQuickSwipe(float dx, int frames, int expected)
    {
        // The slow drags are decided by half a panel, 300 pixels: 100 falls short and returns, 400
        // is beyond it and goes on to the next.
        Drag(dx, frames);
        Settle();
        Assert.Equal(expected, view.CurrentPage);
        Assert.Equal(-600 * expected, content.LocalPosition.X);
        // Ending on the first panel means no change, so no event is expected.
        Assert.Equal(expected == 0 ? [] : [expected], selected);
    }

    [Fact]
    public void ADragMovesThePanelsWithThePointerAndDoesNotClickWhatItStartedOn()
    {
        var clicks = 0;
        var (x, y) = UiWorld.Centre(ui.Get("View"));
        var panel = ui.Get("View/Content/P0").AddComponent<Button>();
        // The button covers the panel where the drag starts, so it would count a click if the drag
        // were taken for a tap.
        panel.OnClick.AddListener(() => clicks++);

        ui.Input.PointerDown(x, y);
        ui.Input.PointerMove(x - 50, y);
        ui.Host.Step();
        Assert.Equal(-50, content.LocalPosition.X);
        ui.Input.PointerMove(x - 350, y);
        ui.Host.Step();
        Assert.Equal(-350, content.LocalPosition.X);
        // 350 is beyond half of 600, so panel 1 is selected while the pointer is still down.
        Assert.Equal([1], selected); // selected as it passes the middle

        // Back where it started, so distance alone could make this look like a tap; the drag in
        // between must still rule out a click.
        ui.Input.PointerMove(x, y);
        ui.Input.PointerUp(x, y);
        ui.Host.Step();
        Settle();
        Assert.Equal(0, clicks);
        // Coming back over the middle selects panel 0 again, which raises a second event.
        Assert.Equal([1, 0], selected);
        Assert.Equal(0, content.LocalPosition.X);
    }
}
