/*
 * Starts the program in a session per test, clicks an install button and judges the outcome by the
 * paths the recorder was given and by the files on disk. Offline, the install button must hand
 * over the working copy without an ad, while the manual button must save to Downloads and open
 * nothing. The online tests share StartOnlineAndAcceptTheAd, which returns a session with the ad
 * accepted; they then differ in whether the ad is closed after or before its countdown ends.
 * Clicks are followed by waits on UI nodes, because the program runs on its own while the test
 * polls it.
 */
using AddonCourier.Desktop.Tests.Support;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>Both install buttons in the real window, offline and online, with a recording stand-in for Minecraft.</summary>
[Collection(DisplayCollection.Name)]
public sealed class InstallTests
{
    private const string Menu = "mainMenuScreen/mainMenuRightTweenGO/";
    private const string Rewarded = "DemoAds/RewardedAd/";

    /// <summary>
    /// Read from disk at each use; these are the bytes that both the working copy and the saved
    /// file must equal.
    /// </summary>
    private static byte[] PackedAddon => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "addons", AppSession.AddonFileName));

    [DisplayFact(RequiredTools.EndToEnd)]
    public void OfflineTheInstallButtonHandsTheWorkingCopyToTheAddonsApplicationAtOnce()
    {
        using var app = AppSession.Start();
        app.ToMainMenu();
        // The watch opens before the click and is read before its disposal, so it covers the time
        // from the click until the menu takes touches again.
        using (var watchAd = app.Watch("watchAdPopup/"))
        {
            app.Click(Menu + "installBtn");
            app.Until(() => app.Recorder.Opened.Count > 0, "the addon's application to be started");
            app.WaitFor(Menu + "installBtn", n => n.Touchable, "the main menu to take touches again");
            Assert.False(watchAd.Seen, "the watch-ad popup came up offline");
        }

        // The wait above ends at the first entry; comparing the whole list also fails on a second
        // hand-over or another path.
        Assert.Equal([app.WorkingCopy], app.Recorder.Opened);
        Assert.Equal(PackedAddon, File.ReadAllBytes(app.WorkingCopy));
    }

    [DisplayFact(RequiredTools.EndToEnd)]
    public void OfflineTheManualButtonShowsSavingThenSuccessAndTheFileIsInDownloads()
    {
        using var app = AppSession.Start();
        app.ToMainMenu();
        // The saving popup is gone by the time the result is checked, so a later Find could not
        // show that it had appeared; the watch remembers it.
        using (var saving = app.Watch("savingScreen/Card"))
        {
            app.Click(Menu + "installBtnManual");
            app.WaitFor("savingResult/Card/successBtn", n => n.Touchable, "the save result");
            Assert.True(saving.Seen, "the saving popup never came up");
        }

        // Only the start is compared, up to the line break after the folder, so text that follows
        // it does not matter.
        Assert.StartsWith($"Done! The addon has been saved as\n{AppSession.Config.Get<string>("mod.modSaveName")}\nin the folder\n{app.Downloads}\n", app.WaitFor("savingResult/Card/resultText").Text, StringComparison.Ordinal);
        Assert.Null(app.Find("savingScreen"));
        Assert.Equal(PackedAddon, File.ReadAllBytes(Path.Combine(app.Downloads, AppSession.Config.Get<string>("mod.modSaveName"))));
        Assert.Empty(app.Recorder.Opened);

        app.Click("savingResult/Card/successBtn");
        app.WaitGone("savingResult");
        app.WaitFor(Menu + "installBtn", n => n.Touchable, "the main menu after the result");
    }

    [DisplayFact(RequiredTools.EndToEnd)]
    public void OnlineTheRewardedAdWatchedToTheEndHandsTheAddonOver()
    {
        using var app = StartOnlineAndAcceptTheAd();

        var countdown = app.WaitFor(Rewarded + "Countdown", n => n.Text?.StartsWith("Reward in ", StringComparison.Ordinal) == true, "the video's countdown");
        // With the countdown still running, the addon must not have been handed over yet.
        Assert.Empty(app.Recorder.Opened);
        app.TakeScreenshot("countdown");
        // Closing has to wait for this text: closing while it still reads "Reward in" is the case
        // where nothing is installed.
        app.WaitFor(Rewarded + "Countdown", n => n.Text == "Reward granted", $"the countdown from \"{countdown.Text}\" to end", TimeSpan.FromSeconds(10));
        app.Click(Rewarded + "CloseButton");
        app.WaitGone("DemoAds/RewardedAd", "the rewarded ad to close");

        app.Until(() => app.Recorder.Opened.Count > 0, "the addon's application to be started");
        Assert.Equal([app.WorkingCopy], app.Recorder.Opened);
        app.UntilClosingInterstitials(() => app.Find(Menu + "installBtn") is { Touchable: true }, "the main menu to take touches again");
    }

    [DisplayFact(RequiredTools.EndToEnd)]
    public void OnlineTheRewardedAdClosedEarlyInstallsNothing()
    {
        using var app = StartOnlineAndAcceptTheAd();

        // The close button comes before the countdown ends.
        app.WaitFor(Rewarded + "CloseButton", n => n.Touchable, "the close button");
        // Shows that the close below really is early; if the countdown had already ended, the test
        // would prove nothing.
        Assert.StartsWith("Reward in ", app.Find(Rewarded + "Countdown")?.Text, StringComparison.Ordinal);
        app.Click(Rewarded + "CloseButton");
        app.WaitGone("DemoAds/RewardedAd", "the rewarded ad to close");
        app.UntilClosingInterstitials(() => app.Find(Menu + "installBtn") is { Touchable: true }, "the main menu to take touches again");

        // Past the moment the video would have ended, nothing was installed.
        Assert.False(app.WaitUntil(() => app.Recorder.Opened.Count > 0 || File.Exists(app.WorkingCopy), TimeSpan.FromSeconds(3.5)), "the addon was handed over");
        Assert.Empty(app.Recorder.Opened);
        Assert.False(File.Exists(app.WorkingCopy));
        // Checks the reward by a second route: output that names this callback fails the test even
        // if no file was written.
        Assert.DoesNotContain("ShowRewardedAdsCallback", app.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// CallerMemberName fills in the calling test's name, which is passed on so that the session
    /// gets that name and not this helper's. The caller owns the returned session and must dispose
    /// it.
    /// </summary>
    private static AppSession StartOnlineAndAcceptTheAd([System.Runtime.CompilerServices.CallerMemberName] string testName = "")
    {
        var app = AppSession.Start(online: true, testName: testName);
        // Until the return, no using statement holds the session, so a failed step must dispose it
        // here or the session would outlive the test. The bare throw keeps the first failure and
        // its stack trace.
        try
        {
            app.ToMainMenu();
            app.Click(Menu + "installBtn");
            app.Click("watchAdPopup/watchAdContent/Card/yesButton");
            app.WaitGone("watchAdPopup", "the watch-ad popup to close");
            // Ties the online state to the loopback server: an ad offered without these requests
            // would not show that the connectivity check had worked.
            Assert.True(app.Server!.Requests >= 2, "the connectivity check did not reach the loopback server");
            return app;
        }
        catch
        {
            app.Dispose();
            throw;
        }
    }
}
