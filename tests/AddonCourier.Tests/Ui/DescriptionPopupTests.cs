/*
 * Runs the whole program through AppRig with a scripted ad network and checks the description
 * popup from the outside, by clicks, found objects and log lines. AtMainMenu brings the program to
 * the menu with the native ad loaded or still pending, and Open clicks through to the popup and
 * waits for its slide-in. The collider tests rest on one link: each call of the popup's collider
 * switch writes one EDNAC line, so they compare counts as well as the colliders' state.
 */
using AddonCourier.Ads;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;
using AddonCourier.Platform.Ads.Scripted;
using AddonCourier.Text;
using AddonCourier.Ui;

namespace AddonCourier.Tests.Ui;

/// <summary>The description popup in the whole program: paging states, the native ad's colliders, the relayout.</summary>
public sealed class DescriptionPopupTests
{
    private static DescriptionPopup Popup(AppRig run) => run.Find("descriptionScreen").GetComponent<DescriptionPopup>()!;

    private static NativeAdsManager Panel(AppRig run) => run.Find("descriptionScreen/NativeAdPanel").GetComponent<NativeAdsManager>()!;

    /// <summary>The colliders the switch reaches: those on active objects below the popup.</summary>
    private static BoxCollider[] ActiveColliders(AppRig run) => run.Find("descriptionScreen").GetComponentsInChildren<BoxCollider>().ToArray();

    /// <summary>
    /// Counts the calls of the collider switch so far. Tests take a count first and check the
    /// difference, so that earlier calls do not matter.
    /// </summary>
    private static int Ednac(AppRig run) => run.Host.LogSink.Lines.Count(l => l == "EDNAC");

    /// <summary>The program at the main menu with the description's native ad loaded (or not yet, with <paramref name="pending"/>).</summary>
    private static AppRig AtMainMenu(bool pending = false)
    {
        // NativeLoad is set in Before so that the script is in place when the program makes its
        // first ad request.
        var run = new AppRig(new AppRigOptions { Start = RigStart.Program, Before = r => r.AdMob.NativeLoad = pending ? ScriptedLoad.Pending : ScriptedLoad.Loaded });
        run.ToMainMenu();

        // Both request sequences (the core's and the one after AdMob's start) have asked by now.
        run.Until(() => run.AdMob.IsInitialized && run.AdMob.NativeLoaders.Count > 0, "a native ad request");
        run.Host.Advance(1.5);
        // A pending ad never becomes ready by itself, so waiting for the panel would run into the
        // limit; the test delivers the result later through the loader.
        if (!pending)
        {
            run.Until(() => Panel(run).NativeAdPanelReady, "the native ad");
            run.Host.RunFrames(2);
        }

        return run;
    }

    private static void Open(AppRig run)
    {
        run.Click("mainMenuScreen/descriptionBtn");
        // Right after the click the popup takes no touches yet. BlocksTouches turns true at the
        // end of the slide-in, and only then can its buttons be clicked.
        run.Until(() => run.Group("descriptionScreen")!.BlocksTouches, "the description's slide-in");
    }

    /// <summary>
    /// Each letter is one press, n for next and p for previous. With four panels the pages run from
    /// 0 to 3, so "nnnn" stays on page 3, where the next button no longer reacts.
    /// </summary>
    [Theory]
    [InlineData("", 0, false, true)]
    [InlineData("n", 1, true, true)]
    [InlineData("nn", 2, true, true)]
    [InlineData("nnn", 3, true, false)]
    [InlineData("nnnn", 3, true, false)]
    [InlineData("nnnp", 2, true, true)]
    [InlineData("np", 0, false, true)]
    public void ThePagingButtonsCanBePressedOnlyWherePagingIsPossible(string presses, int page, bool prev, bool next)
    {
        using var run = AtMainMenu();
        Open(run);
        var popup = Popup(run);
        Assert.Equal(4, popup.pageView.PanelCount);
        foreach (var press in presses)
        {
            run.Click($"descriptionScreen/{(press == 'n' ? "nextButton" : "prevButton")}");
            // Lets time pass after each press, so that the next one does not come in the middle of
            // the page change.
            run.Host.Advance(0.4);
        }

        Assert.Equal(page, popup.pageView.CurrentPage);
        Assert.Equal((prev, next), (popup.prevButton.Interactable, popup.nextButton.Interactable));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void TheDescriptionFitsAboveTheBannerStrip(int width, int height)
    {
        using var run = new AppRig(new AppRigOptions { Start = RigStart.Program, Before = r => r.World.SetService<IScreenMetrics>(new FixedScreenMetrics(width, height, 420)) });
        run.ToMainMenu();
        run.Until(() => Panel(run).NativeAdPanelReady, "the native ad");
        Open(run);
        run.Host.RunFrames(2);

        // The strip's height is taken as 50/320 of the window's width: 84.375 pixels at 540, so
        // its top is at 875.625 of 960. At 1080 by 1920 both numbers double.
        var bannerTop = height - (width * 50f / 320f);
        var card = run.Find("descriptionScreen/Card").Rect.WindowRect;
        var ad = run.Find("descriptionScreen/NativeAdPanel/Panel").Rect.WindowRect;
        var close = run.Find("descriptionScreen/closeButton").Rect.WindowRect;
        Assert.True(card.X >= 0 && card.Right <= width && card.Y >= 0, $"card {card}");
        // Window y grows downwards, so this chain demands card, ad, close button and banner strip
        // in that order from top to bottom, without overlap.
        Assert.True(card.Bottom <= ad.Y && ad.Bottom <= close.Y && close.Bottom <= bannerTop, $"card {card}, ad {ad}, close {close}, banner from {bannerTop}");

        // The paging buttons are in the card's visible column.
        var viewport = run.Find("descriptionScreen/DescriptionScroll").Rect.WindowRect;
        foreach (var button in new[] { "prevButton", "nextButton" })
        {
            var rect = run.Find($"descriptionScreen/{button}").Rect.WindowRect;
            Assert.True(rect.Y >= viewport.Y && rect.Bottom <= viewport.Bottom, $"{button} {rect} outside {viewport}");
        }

        // Every part of the filled ad lies inside the panel.
        foreach (var part in run.Find("descriptionScreen/NativeAdPanel/Panel").Children.Where(c => c.ActiveSelf))
        {
            var rect = part.Rect.WindowRect;
            // Half a pixel of slack on each side allows for rounding in the layout.
            Assert.True(rect.X >= ad.X - 0.5f && rect.Right <= ad.Right + 0.5f && rect.Y >= ad.Y - 0.5f && rect.Bottom <= ad.Bottom + 0.5f, $"{part.Name} {rect} outside {ad}");
        }
    }

    [Fact]
    public void TheAdsCollidersAreOnFromTheOpenAndOffFromTheStartOfTheClose()
    {
        using var run = AtMainMenu();

        // The ads manager's panel list, rebuilt at start, holds the description's panel.
        Assert.Contains(Panel(run), run.World.Sets.FindFirst<AdsManager>()!.GetNativeAdsManagers());
        // The same collider objects are followed through opening and closing. The check that the
        // array is not empty matters, since Assert.All passes on an empty one.
        var colliders = ActiveColliders(run);
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.False(c.Enabled));

        var calls = Ednac(run);
        run.Click("mainMenuScreen/descriptionBtn");

        // At once: the menu has only begun to slide out, the description takes no touches yet.
        Assert.True(Popup(run).PopupOpened);
        Assert.False(run.Group("descriptionScreen")!.BlocksTouches);
        Assert.All(colliders, c => Assert.True(c.Enabled));
        // Exactly one switch for the opening; the closing below adds one more.
        Assert.Equal(calls + 1, Ednac(run));

        run.Until(() => run.Group("descriptionScreen")!.BlocksTouches, "the description's slide-in");
        run.Click("descriptionScreen/closeButton");

        // At once, while the popup is still up and taking touches.
        Assert.False(Popup(run).PopupOpened);
        // Full alpha and blocked touches show that the slide-out has not ended, so the colliders
        // went off at the click and not with the popup's disappearance.
        Assert.Equal((1f, true), (run.Group("descriptionScreen")!.Alpha, run.Group("descriptionScreen")!.BlocksTouches));
        Assert.All(colliders, c => Assert.False(c.Enabled));
        Assert.Equal(calls + 2, Ednac(run));

        run.Until(() => run.Group("mainMenuScreen")!.BlocksTouches, "the main menu's return");
        Assert.All(colliders, c => Assert.False(c.Enabled));

        // A call that changes nothing still writes its line.
        Popup(run).EnableDisableNativeAdsColliders();
        Assert.Equal(calls + 3, Ednac(run));
    }

    /// <summary>
    /// Covers both results of the request with the popup closed and open. A failed load has to run
    /// the switch just as a successful one does.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void ANativeAdResultSetsTheCollidersAsThePopupStands(bool loaded, bool open)
    {
        using var run = AtMainMenu(pending: true);
        if (open)
        {
            Open(run);
        }

        // A probe collider on an active part of the popup, set against the expected state.
        var probe = new GameObject("Probe", run.Find("descriptionScreen/NativeAdPanel")).AddComponent<BoxCollider>();
        // Starts opposite to the expected state: off when the popup is open, on when it is closed.
        // Only a real run of the switch can bring it to the value asserted below.
        probe.Enabled = !open;
        // Taken after Open, whose own call of the switch would otherwise be counted.
        var calls = Ednac(run);

        // The last loader belongs to the latest request, whose result is the one delivered here.
        var loader = run.AdMob.NativeLoaders[^1];
        if (loaded)
        {
            loader.DeliverLoaded(new ScriptedNativeAd(run.AdMob));
        }
        else
        {
            loader.DeliverFailed("No fill.");
        }

        run.Host.RunFrames(2);
        Assert.Equal(calls + 1, Ednac(run));
        Assert.Equal(open, probe.Enabled);
        Assert.Equal(loaded, run.Find("descriptionScreen/NativeAdPanel/Panel").ActiveSelf);
        if (loaded)
        {
            // The switch ran with the panel shown: its parts' colliders follow the popup too.
            Assert.All(ActiveColliders(run), c => Assert.Equal(open, c.Enabled));
        }
    }

    [Fact]
    public void AColliderOnAnInactivePartIsLeftAsItIs()
    {
        using var run = AtMainMenu();
        Open(run);
        var icon = run.Find("descriptionScreen/NativeAdPanel/AppIcon");
        // Fetched while the icon is active; ActiveColliders would no longer return it after the
        // next step.
        var iconCollider = icon.GetComponent<BoxCollider>()!;
        Assert.True(iconCollider.Enabled);
        icon.SetActive(false);

        run.Click("descriptionScreen/closeButton");
        // Closing switches off what it reaches, but the icon is inactive by then, so its collider
        // keeps the state from the opening.
        Assert.True(iconCollider.Enabled);
        var others = ActiveColliders(run);
        Assert.NotEmpty(others);
        Assert.All(others, c => Assert.False(c.Enabled));
    }

    [Fact]
    public void ALanguageSwitchWhileTheDescriptionIsClosedLaysItsColumnOutAgain()
    {
        using var run = AtMainMenu();
        var column = Popup(run).contentLayout;
        var text = run.Find("descriptionScreen/contentLayout/Text");
        // Kept from before the language switch, to prove below that the column was laid out again.
        // This relies on the two languages' texts having different heights.
        var englishHeight = column.Rect.Height;

        run.Click("mainMenuScreen/languageBtn");
        run.Until(() => run.Group("languageSelectScreen")!.BlocksTouches, "the language popup");
        run.Click("languageSelectScreen/ruLangButton");
        run.Host.Advance(0.2);
        // Zero alpha confirms that the popup is still closed, so the new layout did not come from
        // opening it.
        Assert.Equal(0f, run.Group("descriptionScreen")!.Alpha);

        var rich = text.GetComponent<RichText>()!;
        var localization = run.World.RequireService<LocalizationManager>();
        Assert.Equal(localization.GetText("description_text"), rich.Text);
        // The text's own rectangle has to take the height that the new string needs at the current
        // width, within half a unit.
        Assert.Equal(rich.GetPreferredHeight(text.Rect.Width), text.Rect.Height, 0.5f);
        Assert.NotEqual(englishHeight, column.Rect.Height);

        // The column ends below its last entry, which sits at its new height.
        var bottom = -text.Rect.AnchoredPosition.Y + text.Rect.Height + column.Padding.Bottom;
        Assert.Equal(bottom, column.Rect.Height, 0.5f);
    }
}
