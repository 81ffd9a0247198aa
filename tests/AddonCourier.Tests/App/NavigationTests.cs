/*
 * Walks through the window manager's screens by pressing buttons on an AppRig, and checks after
 * each step which groups are visible, which take touches and where the menu stands. The steps
 * follow the animations: a press starts a change, one WaitAnimation ends the first movement and a
 * second one ends the next, so the asserts between waits pin down the states in the middle.
 * Visible still lists the menu after it has slid out, which is why MenuSlidIn and MenuSlidOut are
 * checked apart from it. Two pieces of window manager state decide where a closed screen leads,
 * IsSecondLayer and the stored close actions, and several tests check when they are set and
 * cleared.
 */
namespace AddonCourier.Tests.App;

/// <summary>The screen changes of the window manager, row by row, as a user sees them.</summary>
public sealed class NavigationTests : IDisposable
{
    private readonly AppRig app = new(RigStart.MainSet);

    [Fact]
    public void AcceptingThePolicyOnFirstRunSlidesTheMenuInWithoutTheStoredAction()
    {
        // Kept to show that accepting on first run neither runs the stored action away nor
        // replaces it: the same object is still there after the press.
        var stored = app.Windows.OnPolicyScreenClose;

        app.Click("privacyPolicyScreen/okBtn");
        // The accept and decline buttons go at once; the policy is gone after the interstitial step.
        Assert.False(app.Find("privacyPolicyScreen/okBtn").ActiveSelf);
        Assert.False(app.Find("privacyPolicyScreen/cancelBtn").ActiveSelf);
        Assert.Equal(["mainMenuScreen"], app.Visible());
        // The menu can be seen while it slides in, but nothing takes touches until the slide ends.
        Assert.Empty(app.Touchable());
        Assert.Same(stored, app.Windows.OnPolicyScreenClose);

        app.WaitAnimation();
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        Assert.True(app.MenuSlidIn);
        Assert.Equal(1, app.Clicks);
    }

    [Fact]
    public void DescriptionOpensAfterTheMenuLeavesAndClosesBackToTheMenu()
    {
        app.ToMainMenu();

        // As when a native ad has loaded into the panel: its parts are active, their colliders on.
        app.Find("NativeAdPanel/Panel").SetActive(true);
        var adCollider = app.Component<Engine.Ui.BoxCollider>("NativeAdPanel/Panel/AppIcon");
        // Switched off by hand, so that finding it on after the press proves that opening the
        // description switched it on.
        adCollider.Enabled = false;

        app.Click("descriptionBtn");
        Assert.Empty(app.Touchable());
        // The popup counts as opened from the press on, although it becomes visible only once the
        // menu has left.
        Assert.True(app.Component<AddonCourier.Ui.DescriptionPopup>("descriptionScreen").PopupOpened);
        Assert.True(adCollider.Enabled);
        Assert.DoesNotContain("descriptionScreen", app.Visible());
        // The first wait covers the menu sliding out and the second the popup coming in; touches
        // arrive only at the end of the second.
        app.WaitAnimation();
        Assert.True(app.MenuSlidOut);
        Assert.Contains("descriptionScreen", app.Visible());
        Assert.Empty(app.Touchable());
        app.WaitAnimation();
        Assert.Equal(["descriptionScreen"], app.Touchable());

        app.Click("descriptionScreen/closeButton");
        Assert.False(adCollider.Enabled);
        // The filter takes in PLAY lines too, so this exact list also proves that the hide tween
        // has not started at the moment of the press.
        Assert.Equal(["HIDE WITH ANIM", "HIDE WITH ANIM AD CB"], app.Host.LogSink.Lines.Where(l => l.StartsWith("HIDE", StringComparison.Ordinal) || l.StartsWith("PLAY", StringComparison.Ordinal)).ToArray());
        // Unlike the help popup, the description keeps its touches right after its close button is
        // pressed.
        Assert.Equal(["descriptionScreen"], app.Touchable());
        // The two waits add up to 0.12 seconds and bracket the tween's start: not yet at 0.05, but
        // logged by 0.12.
        app.Wait(0.05);
        Assert.DoesNotContain("PLAY HIDE TWEEN", app.Host.LogSink.Lines);
        app.Wait(0.07);
        Assert.Contains("PLAY HIDE TWEEN", app.Host.LogSink.Lines);
        app.WaitAnimation();
        Assert.Contains("HIDE WITH ANIM TWEEN FINISHED", app.Host.LogSink.Lines);
        Assert.Equal(["mainMenuScreen"], app.Visible());
        // The popup is gone, yet the menu has to finish its own slide before it takes touches,
        // hence one more wait.
        Assert.Empty(app.Touchable());
        app.WaitAnimation();
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        Assert.True(app.MenuSlidIn);
    }

    [Fact]
    public void ManualOpensAndItsCloseButtonBringsTheMenuBack()
    {
        app.ToMainMenu();

        app.Click("manualBtn");
        // The menu leaves during this wait; help is visible at its end but takes touches only
        // after the next one.
        app.WaitAnimation();
        Assert.Contains("helpScreen", app.Visible());
        app.WaitAnimation();
        Assert.Equal(["helpScreen"], app.Touchable());

        app.Click("helpScreen/closeButton");
        Assert.Contains("Close help popup", app.Host.LogSink.Lines);
        // Help gives up its touches at the press itself, so a second press on the close button
        // cannot land during the slide.
        Assert.Empty(app.Touchable());
        app.WaitAnimation();
        Assert.Equal(["mainMenuScreen"], app.Visible());
        app.WaitAnimation();
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        Assert.True(app.MenuSlidIn);
    }

    [Fact]
    public void LanguagePopupFadesInAndOutAroundTheMenu()
    {
        app.ToMainMenu();

        app.Click("languageBtn");
        app.WaitAnimation();
        Assert.True(app.MenuSlidOut);
        Assert.Empty(app.Touchable());
        // A quarter second falls near the middle of the fade. The wide range below leaves room for
        // the size of a frame.
        app.Wait(0.25);
        var half = app.Group("languageSelectScreen").Alpha;
        Assert.InRange(half, 0.3f, 0.7f);
        app.WaitAnimation();
        Assert.Equal(1f, app.Group("languageSelectScreen").Alpha);
        Assert.Equal(["languageSelectScreen"], app.Touchable());

        app.Click("languageSelectScreen/closeButton");
        // Neither screen takes touches while the popup fades out and the menu comes back.
        Assert.Empty(app.Touchable());
        app.WaitAnimation();
        Assert.Equal(["mainMenuScreen"], app.Visible());
        app.WaitAnimation();
        Assert.Equal(["mainMenuScreen"], app.Touchable());
    }

    [Fact]
    public void PrivacyButtonShowsThePolicyAfterTheSlideAndItsCloseBringsTheMenuBack()
    {
        app.ToMainMenu();

        app.Click("privacyBtn");
        Assert.DoesNotContain("privacyPolicyScreen", app.Visible());
        // One wait is enough here, because the policy takes touches as soon as the menu has left,
        // with no fade of its own to wait for.
        app.WaitAnimation();
        Assert.Equal(["privacyPolicyScreen"], app.Touchable());
        Assert.Contains("privacyPolicyScreen", app.Visible());
        // Opened from the menu, the policy has no stored action, and closing it leads to the menu.
        // Opened from help it has one, which leads back to help.
        Assert.Null(app.Windows.OnPolicyScreenClose);
        Assert.False(app.Find("privacyPolicyScreen/okBtn").ActiveSelf);

        app.Click("privacyPolicyScreen/closeButton");
        Assert.Equal(["mainMenuScreen"], app.Visible());
        app.WaitAnimation();
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        Assert.True(app.MenuSlidIn);
    }

    [Fact]
    public void DisclaimerFromHelpReturnsToHelp()
    {
        OpenHelp();

        app.Click("disclaimerBtn");
        // Set by the press and cleared by the disclaimer's close button, so it is true just for
        // the time of the detour.
        Assert.True(app.Windows.IsSecondLayer);
        // The help popup keeps taking touches while it slides out.
        Assert.Equal(["helpScreen"], app.Touchable());
        app.WaitAnimation();
        // Help is missing from this list because it slid out and was hidden; when the policy is
        // opened from help, help stays listed.
        Assert.Equal(["mainMenuScreen", "disclaimerScreen"], app.Visible());
        Assert.Equal(["disclaimerScreen"], app.Touchable());
        Assert.NotNull(app.Windows.OnDisclaimerScreenClose);

        app.Click("disclaimerScreen/closeButton");
        Assert.False(app.Windows.IsSecondLayer);
        // The stored action is used once. Left in place, it would send a later close back to help.
        Assert.Null(app.Windows.OnDisclaimerScreenClose);
        Assert.Equal(["mainMenuScreen", "helpScreen"], app.Visible());
        app.WaitAnimation();
        Assert.Equal(["helpScreen"], app.Touchable());
        // The menu has stayed off screen during the whole detour; only help came back.
        Assert.True(app.MenuSlidOut);
    }

    [Fact]
    public void PolicyFromHelpShowsOverTheRemainingScreensAndReturnsToHelp()
    {
        OpenHelp();

        app.Click("policyBtn");
        Assert.True(app.Windows.IsSecondLayer);
        app.WaitAnimation();
        Assert.Equal(["privacyPolicyScreen"], app.Touchable());
        // Only the disclaimer is hidden on the second layer: the help popup's alpha stays.
        Assert.Equal(["privacyPolicyScreen", "mainMenuScreen", "helpScreen"], app.Visible());
        Assert.NotNull(app.Windows.OnPolicyScreenClose);

        app.Click("privacyPolicyScreen/closeButton");
        Assert.False(app.Windows.IsSecondLayer);
        // The close action is cleared here too, so the next opening from the menu starts without
        // one.
        Assert.Null(app.Windows.OnPolicyScreenClose);
        Assert.Equal(["mainMenuScreen", "helpScreen"], app.Visible());
        app.WaitAnimation();
        Assert.Equal(["helpScreen"], app.Touchable());
        Assert.True(app.MenuSlidOut);
    }

    [Fact]
    public void WatchAdPopupFadesInTakingTouchesAndNoGivesTheMenuBack()
    {
        app.ToMainMenu();
        app.Windows.ResetBlockRaycasts();

        app.Windows.ShowWatchAdPopup(true);
        Assert.True(app.Component<AddonCourier.Ui.WatchAdPopup>("watchAdPopup").IsAuto);
        Assert.Equal(["watchAdPopup"], app.Touchable());
        // The popup's outer group is fully opaque at once and takes the touches, while only its
        // content fades in from 0.
        Assert.Equal(1f, app.Group("watchAdPopup").Alpha);
        Assert.Equal(0f, app.Group("watchAdContent").Alpha);
        app.WaitAnimation();
        Assert.Equal(1f, app.Group("watchAdContent").Alpha);

        // A second show keeps the last mode and restarts the fade.
        app.Windows.ShowWatchAdPopup(false);
        // The mode follows the argument of the latest call: true set IsAuto above, and false
        // clears it here.
        Assert.False(app.Component<AddonCourier.Ui.WatchAdPopup>("watchAdPopup").IsAuto);
        Assert.Equal(0f, app.Group("watchAdContent").Alpha);
        app.WaitAnimation();

        app.Click("noButton");
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        Assert.Equal(["mainMenuScreen"], app.Visible());
    }

    [Fact]
    public void SavingPopupDrawsAboveAllUntilTheResultAndTheResultButtonGivesTheMenuBack()
    {
        app.ToMainMenu();
        var canvas = app.Component<Engine.Ui.Canvas>("savingScreen");

        app.Windows.ShowSavingPopup();
        // The order is raised to 9 for as long as saving lasts and drops to -1 when a result
        // arrives, so the hidden canvas does not stay on top.
        Assert.Equal(9, canvas.SortingOrder);
        Assert.Equal(["savingScreen"], app.Touchable());

        // The result takes over in the same step: the saving popup disappears and the result popup
        // has the touches without a wait.
        app.SaveSucceeded();
        Assert.Equal(-1, canvas.SortingOrder);
        Assert.Equal(0f, app.Group("savingScreen").Alpha);
        Assert.Equal(["savingResult"], app.Touchable());
        Assert.Contains("savingResult", app.Visible());

        app.Click("successBtn");
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        Assert.DoesNotContain("savingResult", app.Visible());
    }

    [Fact]
    public void DisclaimerClearsTheSecondLayerSoALaterPolicyFromTheMenuReturnsToTheMenu()
    {
        // Goes through the whole detour first, from help to the disclaimer and back to the menu. A
        // second layer flag or close action left over from it would make the policy below return
        // to help.
        OpenHelp();
        app.Click("disclaimerBtn");
        app.WaitAnimation();
        app.Click("disclaimerScreen/closeButton");
        app.WaitAnimation();
        app.Click("helpScreen/closeButton");
        app.WaitAnimation();
        // Two waits, one for help leaving and one for the menu sliding in.
        app.WaitAnimation();
        Assert.Equal(["mainMenuScreen"], app.Touchable());

        app.Click("privacyBtn");
        app.WaitAnimation();
        app.Click("privacyPolicyScreen/closeButton");
        app.WaitAnimation();
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        Assert.True(app.MenuSlidIn);
        Assert.Empty(app.Errors());
    }

    [Theory]
    [InlineData("installMinecraftPopup/closeButton")]
    [InlineData("installMinecraftPopup/background")]
    public void TheInstallMinecraftPromptClosesFromItsButtonOrItsBackground(string press)
    {
        app.ToMainMenu();
        app.Windows.ShowInstallMinecraftPopup();
        Assert.Equal(["installMinecraftPopup"], app.Touchable());
        Assert.Equal(["mainMenuScreen", "installMinecraftPopup"], app.Visible());
        var clicks = app.Clicks;

        if (press.EndsWith("background", StringComparison.Ordinal))
        {
            // The prompt's card covers the background's centre: its corner is pressed instead.
            var rect = app.Find(press).Rect.WindowRect;
            // The tap only enters the input queue, so a frame has to run before its effect can be
            // checked. Ten units in from the rectangle's corner is still on the background but
            // clear of the card.
            app.World.RequireService<Engine.Input.InputQueue>().Tap(rect.X + 10, rect.Y + 10);
            app.Host.Step();
        }
        else
        {
            app.Click(press);
        }

        // The background counts as a button: a press on it adds one click, as the close button
        // does.
        Assert.Equal(clicks + 1, app.Clicks);
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        Assert.Equal(["mainMenuScreen"], app.Visible());
    }

    /// <summary>
    /// Brings the app from the policy screen to an open help popup. The first wait lets the menu
    /// leave and the second lets help arrive; the assert makes a caller fail here if help is not
    /// ready, and not at some later step.
    /// </summary>
    private void OpenHelp()
    {
        app.ToMainMenu();
        app.Click("manualBtn");
        app.WaitAnimation();
        app.WaitAnimation();
        Assert.Equal(["helpScreen"], app.Touchable());
    }

    public void Dispose() => app.Dispose();
}
