/*
 * Sends two clicks in quick succession to a button whose first click takes its screen away, and
 * checks that the second click sets nothing extra going. Each test starts its own session, goes to
 * the main menu, double-clicks, waits for the flow to settle, and only then reads what happened.
 * The evidence is the recorder's list of opened paths and, in two of the tests, the number of
 * connection checks printed. That order has to stay: an absent effect proves something only once a
 * second action would have had time to show.
 */
using AddonCourier.Desktop.Tests.Support;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>Double clicks, as xdotool sends them through the X server, on buttons whose first click changes the screen.</summary>
[Collection(DisplayCollection.Name)]
public sealed class DoubleClickTests
{
    private const string Menu = "mainMenuScreen/mainMenuRightTweenGO/";

    private const string Rewarded = "DemoAds/RewardedAd/";

    /// <summary>
    /// Counts the output lines that start with the check's name, whatever follows it. The number
    /// covers the whole session so far, so callers compare two readings instead of expecting a
    /// fixed value.
    /// </summary>
    private static int Checks(AppSession app) => app.Output.Split('\n').Count(l => l.StartsWith("CheckConnection", StringComparison.Ordinal));

    [DisplayTheory(RequiredTools.EndToEnd)]
    [InlineData(0)]
    [InlineData(80)]
    public void ADoubleClickOnTheSaveResultsOkLeavesTheAddonUnhandedToTheOpener(int delayMs)
    {
        // The delay goes into the name so that the two cases differ, for instance in an ending of
        // -0 or -80.
        using var app = AppSession.Start(testName: $"{nameof(ADoubleClickOnTheSaveResultsOkLeavesTheAddonUnhandedToTheOpener)}-{delayMs}");
        app.ToMainMenu();
        app.Click(Menu + "installBtnManual");
        app.WaitFor("savingResult/Card/successBtn", n => n.Touchable, "the save result");
        // Read before the double click, so that checks made up to this point drop out of the
        // comparison.
        var checks = Checks(app);
        app.Click("savingResult/Card/successBtn", 2, delayMs);
        app.WaitGone("savingResult");

        // The menu takes this click only once it takes touches again: by then an install that the
        // double click had started would have made its connectivity check.
        app.Click("mainMenuScreen/mainMenuLeftTweenGO/descriptionBtn");
        app.WaitFor("descriptionScreen/descrMenuRightTweenGO/closeButton", n => n.Touchable, "the description to slide in");
        Assert.Equal(checks, Checks(app));
        Assert.Empty(app.Recorder.Opened);
    }

    [DisplayTheory(RequiredTools.EndToEnd)]
    [InlineData(0)]
    [InlineData(80)]
    public void ADoubleClickOnWatchAndInstallShowsOneWatchAdFlow(int delayMs)
    {
        using var app = AppSession.Start(online: true, testName: $"{nameof(ADoubleClickOnWatchAndInstallShowsOneWatchAdFlow)}-{delayMs}");
        app.ToMainMenu();
        app.Click(Menu + "installBtn");
        app.WaitFor("watchAdPopup/watchAdContent/Card/yesButton", n => n.Touchable, "the watch-ad popup");
        // By now the install press has already led to the popup, so a higher count later would
        // mean that another check ran after the confirmation.
        var checks = Checks(app);
        app.Click("watchAdPopup/watchAdContent/Card/yesButton", 2, delayMs);
        app.WaitGone("watchAdPopup", "the watch-ad popup to close");
        // The watch starts only after the first popup has gone; any earlier it could sight that
        // one and fail the test for the wrong reason.
        using var popup = app.Watch("watchAdPopup/");

        app.WaitFor(Rewarded + "Countdown", n => n.Text == "Reward granted", "the reward", TimeSpan.FromSeconds(10));
        app.Click(Rewarded + "CloseButton");
        app.WaitGone("DemoAds/RewardedAd", "the rewarded ad to close");
        app.Until(() => app.Recorder.Opened.Count > 0, "the addon's application to be started");
        // An interstitial may cover the menu at this point. The pattern is false for a missing
        // button too, so the wait simply goes on until it is back.
        app.UntilClosingInterstitials(() => app.Find(Menu + "installBtn") is { Touchable: true }, "the main menu to take touches again");

        Assert.False(popup.Seen, "a second watch-ad popup came up");
        Assert.Equal([app.WorkingCopy], app.Recorder.Opened);
        Assert.Equal(checks, Checks(app));
    }

    [DisplayTheory(RequiredTools.EndToEnd)]
    [InlineData(false)]
    [InlineDataNeeding("openbox Xvfb", true)]
    public void AnOfflineDoubleClickOnInstallHandsTheAddonToItsApplicationOnce(bool underOpenbox)
    {
        // Declared before the session, so it is disposed after it and the display outlives the
        // program running on it. In the bare case it is null, which using accepts.
        using var display = underOpenbox ? WindowManagerDisplay.Start() : null;
        var name = $"{nameof(AnOfflineDoubleClickOnInstallHandsTheAddonToItsApplicationOnce)}-{(underOpenbox ? "openbox" : "bare")}";
        using var app = display is null ? AppSession.Start(testName: name) : AppSession.StartOn(display, testName: name);
        app.ToMainMenu();
        app.Click(Menu + "installBtn", 2, 80);
        app.Until(() => app.Recorder.Opened.Count > 0, "the addon's application to be started");
        app.WaitFor(Menu + "installBtn", n => n.Touchable, "the main menu to take touches again");

        // A second install would have reached the application about as quickly as the first.
        Assert.False(app.WaitUntil(() => app.Recorder.Opened.Count > 1, TimeSpan.FromSeconds(2)), "the addon was handed over twice");
        Assert.Equal([app.WorkingCopy], app.Recorder.Opened);
    }
}
