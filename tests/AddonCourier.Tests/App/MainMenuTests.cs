/*
 * Presses the main menu's buttons and the Escape key through an AppRig started on the main set,
 * and judges each press by comparing the click count, the touchable screens and the log before and
 * after it. The rig is built per test case, since xunit makes a new instance of the class for each
 * one, and Dispose takes it down again. A case starts with the policy screen up; tests that need
 * the menu at rest call ToMainMenu first, while the slide-in test accepts the policy itself so
 * that it can press midway.
 */
using AddonCourier.Engine.Ui;
using AddonCourier.Install;
using AddonCourier.Net;
using AddonCourier.Ui;
using AddonCourier.TestSupport;

namespace AddonCourier.Tests.App;

public sealed class MainMenuTests : IDisposable
{
    private readonly AppRig app = new(RigStart.MainSet);

    [Theory]
    [InlineData("descriptionBtn")]
    [InlineData("manualBtn")]
    [InlineData("languageBtn")]
    [InlineData("privacyBtn")]
    [InlineData("installBtn")]
    public void APressDuringTheMenusSlideInDoesNothing(string button)
    {
        app.Click("privacyPolicyScreen/okBtn");
        app.Wait(0.25);
        // Read after the accept press, which counts as a click of its own; only the press below
        // may not add to it.
        var clicks = app.Clicks;

        app.Click(button);
        // Opening a popup takes two animations, the menu leaving and the popup arriving, so a
        // press that had been taken would show by the end of the second wait.
        app.WaitAnimation();
        app.WaitAnimation();

        Assert.Equal(clicks, app.Clicks);
        Assert.Equal(["mainMenuScreen"], app.Visible());
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        Assert.Null(app.Component<MainMenu>("mainMenuScreen").CurrentFlow);
    }

    [Fact]
    public void TheInstallButtonsStopAllTouchesAndHandTheNamesToTheirFlow()
    {
        // A check that does not answer while the test runs: the presses alone decide what shows.
        using var server = new LoopbackHttpServer(new LoopbackHttpServer.Answer(200, "late", TimeSpan.FromSeconds(20)));
        // CheckHost is static and has to be set before the install press, because that press
        // starts the check.
        InternetHelper.CheckHost = server.Address;
        app.ToMainMenu();

        app.Click("installBtnManual");
        // The notice holds the touches from the moment of the press, with no animation in between.
        Assert.Equal(["statusNotice"], app.Touchable());
        var menu = app.Component<MainMenu>("mainMenuScreen");
        // Manual is true because the press was on installBtnManual; the save name has to be the
        // one from the mod description.
        Assert.Equal(new InstallRequest("courier_satchel.mcaddon", app.Core.GetModDescription().modSaveName, Manual: true), menu.CurrentFlow!.Request);

        // A second press before the next screen shows does nothing but say why.
        var clicks = app.Clicks;
        app.Click("installBtn");
        Assert.Equal(clicks, app.Clicks);
        Assert.Equal(app.Localization.GetText("checking_busy"), app.Component<Label>("statusNotice/hintText").Text);

        // Nor does a press that reaches the button while the first flow still checks.
        var first = menu.CurrentFlow;
        // Both popups are put away by hand while the server still holds its answer. The next press
        // then meets no popup, so the menu itself has to refuse it.
        app.Windows.HideConnectionCheck();
        app.Windows.HideWatchAdPopup();
        app.Wait(1);
        app.Click("installBtn");
        Assert.Equal(clicks, app.Clicks);
        // Compares references: a new flow with an equal request would fail here.
        Assert.Same(first, menu.CurrentFlow);
    }

    [Fact]
    public void EscapeDoesNothingOnTheMenuAndClosesThePopupOnTopLikeItsCloseButton()
    {
        app.ToMainMenu();
        var clicks = app.Clicks;

        app.PressEscape();
        app.WaitAnimation();
        Assert.Equal(clicks, app.Clicks);
        Assert.Equal(["mainMenuScreen"], app.Touchable());

        app.Click("manualBtn");
        app.WaitAnimation();
        app.WaitAnimation();
        app.PressEscape();
        Assert.Contains("Close help popup", app.Host.LogSink.Lines);
        app.WaitAnimation();
        app.WaitAnimation();
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        // One click for manualBtn and one for Escape, which counts just as a press on the close
        // button would.
        Assert.Equal(clicks + 2, app.Clicks);
    }

    [Theory]
    [InlineData("descriptionBtn", "descriptionScreen/closeButton", false)]
    [InlineData("manualBtn", "helpScreen/closeButton", false)]
    [InlineData("manualBtn", "helpScreen/closeButton", true)]
    [InlineData("languageBtn", "languageSelectScreen/closeButton", true)]
    public void EscapePressesNothingOfAPopupThatIsFadingOutOrGone(string opener, string close, bool whileFading)
    {
        app.ToMainMenu();
        app.Click(opener);
        app.WaitAnimation();
        app.WaitAnimation();
        app.Click(close);
        // Taken after the close press, so the "Close" line that press may log lies before the mark
        // and is not mistaken for one from Escape.
        var lines = app.Host.LogSink.Lines.Count;
        var clicks = app.Clicks;
        if (!whileFading)
        {
            Assert.True(app.Host.RunUntil(() => app.Touchable() is ["mainMenuScreen"], 3), "the menu did not come back");
            // The mark moves forward because the fade itself may log more lines before the menu is
            // back.
            lines = app.Host.LogSink.Lines.Count;
        }

        // The closed popup still listens for the key until it is put away, but its button is out of reach.
        app.PressEscape();
        // Also needed when Escape came during the fade: the key must not stop the menu from
        // returning.
        Assert.True(app.Host.RunUntil(() => app.Touchable() is ["mainMenuScreen"], 3), "the menu did not come back");
        Assert.Equal(clicks, app.Clicks);
        Assert.DoesNotContain(app.Host.LogSink.Lines.Skip(lines), l => l.StartsWith("Close", StringComparison.Ordinal));
    }

    [Fact]
    public void EscapeOnTheFirstPolicyActsAsItsCloseButton()
    {
        app.PressEscape();
        app.WaitAnimation();

        // Tells closing from declining, since the decline button asks the app to quit.
        Assert.False(app.Devices.IsQuitRequested);
        Assert.False(app.Find("privacyPolicyScreen/okBtn").ActiveSelf);
        Assert.Equal(["mainMenuScreen"], app.Touchable());
    }

    [Fact]
    public void EscapeOnTheResultAndWatchAdPopupsPressesTheirClosingButton()
    {
        app.ToMainMenu();
        app.SaveFailed("disk full");
        app.Host.Step();

        app.PressEscape();
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        // Escape pressed the result's fault button, so the popup's group is hidden as well as out
        // of reach.
        Assert.Equal(0f, app.Group("savingResult").Alpha);

        app.Windows.ResetBlockRaycasts();
        app.Windows.ShowWatchAdPopup(true);
        app.WaitAnimation();
        app.PressEscape();
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        // Nothing was opened, so Escape took the popup's refusing button and not the one that goes
        // on to the ad.
        Assert.Empty(app.Opener.Opened);
    }

    public void Dispose() => app.Dispose();
}
