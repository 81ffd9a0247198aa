/*
 * Drives the screens by key presses and checks where the focus ring goes and what the focused
 * control does. Open brings up a screen by clicks, Press sends one key, runs a frame and returns
 * the ringed object's name, and TabTo repeats Tab until a given control has the ring. Nearly all
 * checks rest on that returned name. No ring shows until a key asks for one, so a test has to tab
 * to a control before Enter, Space or the scroll keys can act on it.
 */
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Paging;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Tests.App;

/// <summary>The program used with the keyboard alone, on the real main set.</summary>
public sealed class KeyboardTests : IDisposable
{
    private readonly AppRig app = new(RigStart.MainSet);

    /// <summary>
    /// Looked up through the world on each use, as is the UI tree below, so a test reads the
    /// present state and holds no old copy.
    /// </summary>
    private FocusManager Focus => FocusManager.For(app.World);

    /// <summary>The name of the object that shows the ring now, or null.</summary>
    private string? Ringed => Focus.ShownNode(UiTree.For(app.World))?.Object.Name;

    [Theory]
    [InlineData("", "closeButton PolicyScroll okBtn cancelBtn")]
    [InlineData("menu", "descriptionBtn manualBtn installBtn installBtnManual languageBtn privacyBtn")]
    [InlineData("menu languageBtn", "enLangButton ruLangButton closeButton")]
    [InlineData("menu manualBtn", "disclaimerBtn policyBtn closeButton")]
    public void TabGoesThroughTheTopScreenInReadingOrderAndWrapsShiftTabGoesBack(string clicks, string order)
    {
        Open(clicks);
        var expected = order.Split(' ');
        Assert.Null(Ringed);

        // ToList makes the lazy Select press its keys here, once and in order, before the wrap
        // checks below.
        var seen = expected.Select(_ => Press(Key.Tab)).ToList();
        Assert.Equal(expected, seen);
        Assert.Equal(expected[0], Press(Key.Tab));
        // From the first stop, going back wraps to the last and then to the one before it: with
        // en, ru, close the names are close, then ru.
        Assert.Equal(expected[^1], Press(Key.BackTab));
        Assert.Equal(expected[^2], Press(Key.BackTab));
    }

    [Fact]
    public void NoRingBeforeTheFirstKeyAndNoneAfterAPointerPress()
    {
        Open("menu");
        Assert.DoesNotContain("\"focused\"", UiDump.Create(app.World), StringComparison.Ordinal);

        Press(Key.Tab);
        var dump = UiDump.Create(app.World);
        Assert.Contains("\"name\":\"descriptionBtn\",\"kind\":\"Button\"", dump, StringComparison.Ordinal);
        // Splitting gives one piece more than there are markers, so skipping the first leaves one
        // piece per focused node.
        Assert.Single(dump.Split("\"focused\":true").Skip(1));
        // The text before the marker is cut at each object's start; the last piece is the object
        // that holds the marker.
        Assert.Contains("descriptionBtn", dump.Split("\"focused\":true")[0].Split("{\"path\"")[^1], StringComparison.Ordinal);

        // A press beside every control hides the ring, and Enter then presses nothing.
        var clicks = app.Clicks;
        app.World.RequireService<InputQueue>().Tap(5, 5);
        app.Host.Step();
        Assert.Null(Ringed);
        Press(Key.Enter);
        Assert.Equal(clicks, app.Clicks);
        Assert.Equal(["mainMenuScreen"], app.Touchable());
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterAndSpacePressTheFocusedButtonAsAClickWould(Key key)
    {
        Open("menu");
        TabTo("languageBtn");
        var clicks = app.Clicks;

        Press(key);
        app.WaitAnimation();
        app.WaitAnimation();

        Assert.Equal(clicks + 1, app.Clicks);
        Assert.Equal(["languageSelectScreen"], app.Touchable());

        // The menu's button is covered now: no ring until Tab finds the popup's first button.
        Assert.Null(Ringed);
        Assert.Equal("enLangButton", Press(Key.Tab));
    }

    [Fact]
    public void ArrowsMoveWithinTheLanguageListAndEnterChoosesTheLanguage()
    {
        Open("menu languageBtn");
        Assert.Equal("enLangButton", Press(Key.Tab));
        Assert.Equal("ruLangButton", Press(Key.Down));
        // Down on the last language stays there: arrows stop at the list's ends, while Tab wraps.
        Assert.Equal("ruLangButton", Press(Key.Down));
        Assert.Equal("enLangButton", Press(Key.Up));
        // Right moves on from English just as Down does.
        Assert.Equal("ruLangButton", Press(Key.Right));

        Press(Key.Enter);
        Assert.Equal(Languages.Russian, app.Localization.CurrentLanguage);
        Assert.True(app.Find("russianCheckmark").ActiveSelf);

        Press(Key.Escape);
        app.WaitAnimation();
        app.WaitAnimation();
        Assert.Equal(["mainMenuScreen"], app.Touchable());
    }

    [Fact]
    public void LeftAndRightPageTheDescriptionScreenshots()
    {
        Open("menu descriptionBtn");
        var view = app.Component<PageView>("pageView");

        Press(Key.Right);
        // The second press comes one frame after the first, before the slide is over, and must
        // still count: 0 to 1 to 2.
        Press(Key.Right);
        app.Wait(0.4);
        Assert.Equal(2, view.CurrentPage);
        Press(Key.Left);
        app.Wait(0.4);
        Assert.Equal(1, view.CurrentPage);
    }

    [Fact]
    public void KeysScrollTheFocusedScrollView()
    {
        var scroll = app.Component<ScrollView>("PolicyScroll");
        // PageUp and PageDown move by nine tenths of the visible height, so a strip of the old
        // text stays in view.
        var page = scroll.Viewport!.Size.Y * 0.9f;
        // A shorter text would stop the second Down at its end, and the offset checks below would
        // then fail for the wrong reason.
        Assert.True(scroll.ScrollRange > 2 * scroll.WheelStep, $"the policy must scroll further than two steps, not {scroll.ScrollRange}");
        TabTo("PolicyScroll");

        Press(Key.Down);
        Press(Key.Down);
        Assert.Equal(2 * scroll.WheelStep, scroll.Offset, 1);
        Press(Key.Up);
        Assert.Equal(scroll.WheelStep, scroll.Offset, 1);
        Press(Key.PageUp);
        Assert.Equal(0, scroll.Offset, 1);
        Press(Key.PageDown);
        // Min covers a text whose whole range is shorter than one page; the offset then ends at
        // the range.
        Assert.Equal(Math.Min(page, scroll.ScrollRange), scroll.Offset, 1);
        Press(Key.End);
        // The normalized position runs the other way from the offset: 1 at the top, 0 at the
        // bottom.
        Assert.Equal(0, scroll.VerticalNormalizedPosition);
        Press(Key.Home);
        Assert.Equal(1, scroll.VerticalNormalizedPosition);

        // Keys scroll only a focused scroll view: on a button they leave it alone.
        TabTo("okBtn");
        Press(Key.End);
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
    }

    [Theory]
    [InlineData("descriptionBtn", true, Key.Escape)]
    [InlineData("descriptionBtn", false, Key.Escape)]
    [InlineData("descriptionBtn", true, Key.Enter)]
    [InlineData("manualBtn", true, Key.Escape)]
    [InlineData("languageBtn", false, Key.Enter)]
    public void APopupClosedAfterTabbingInsideGivesTheFocusBackToWhatOpenedIt(string opener, bool byKeyboard, Key close)
    {
        Open("menu");
        if (byKeyboard)
        {
            TabTo(opener);
            Press(Key.Enter);
        }
        else
        {
            app.Click(opener);
        }

        app.WaitAnimation();
        app.WaitAnimation();
        // Makes sure the popup did open; otherwise the later wait for the menu would succeed at
        // once and prove nothing.
        Assert.NotEqual(["mainMenuScreen"], app.Touchable());

        // Tab inside the popup, onto its close button when Enter is to close it.
        Assert.NotNull(Press(Key.Tab));
        if (close == Key.Enter)
        {
            TabTo("closeButton");
        }

        Press(close);
        Assert.True(app.Host.RunUntil(() => app.Touchable() is ["mainMenuScreen"], 3), "the menu did not come back");
        // The opener gets the ring even when a pointer opened the popup, because Tab was used
        // inside it.
        Assert.Equal(opener, Ringed);

        // The next Tab goes on from there, not from the first button.
        var stops = Focus.Stops(UiTree.For(app.World)).Select(n => n.Object.Name).ToList();
        // The remainder wraps from the last stop to the first. For descriptionBtn, index 0, the
        // next stop is index 1, manualBtn.
        Assert.Equal(stops[(stops.IndexOf(opener) + 1) % stops.Count], Press(Key.Tab));
    }

    public void Dispose() => app.Dispose();

    /// <summary>Accepts the policy ("menu") and clicks the named buttons, waiting out each screen's animation.</summary>
    private void Open(string steps)
    {
        // An empty string gives no steps, which leaves the privacy policy on top, as the first Tab
        // case needs.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "menu")
            {
                app.ToMainMenu();
                continue;
            }

            app.Click(step);
            app.WaitAnimation();
            app.WaitAnimation();
        }
    }

    private string? Press(Key key)
    {
        // The key is only queued here; the frame that follows handles it, so the ring is read
        // after the step.
        app.World.RequireService<InputQueue>().KeyDown(key);
        app.Host.Step();
        return Ringed;
    }

    private void TabTo(string name)
    {
        // Presses nothing if the control already has the ring. The limit of 12 ends the loop for a
        // name that is never reached, and the assert then reports it.
        for (var i = 0; i < 12 && Ringed != name; i++)
        {
            Press(Key.Tab);
        }

        Assert.Equal(name, Ringed);
    }
}
