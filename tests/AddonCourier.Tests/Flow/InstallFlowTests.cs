/*
 * Presses the two install buttons of the main menu in an AppRig while the connectivity check gets
 * a 200, a 404 or a refused connection, and checks what shows, what is opened and what is saved.
 * Each test builds its own rig, goes to the main menu and calls PressAndWaitForTheCheck, which
 * sets the endpoint before it clicks. After an online answer the watch-ad popup stands in between:
 * No ends the flow, Yes runs the rewarded ad and then the work. After an offline answer the work
 * starts without it. The installBtn path ends in run.Opener and the installBtnManual path in
 * run.Plugin, so the record that was filled tells which one ran.
 */
using AddonCourier.Net;
using AddonCourier.TestSupport;
using AddonCourier.Ui;

namespace AddonCourier.Tests.Flow;

/// <summary>Both install buttons, offline and online, through the real sets and a loopback endpoint.</summary>
public sealed class InstallFlowTests
{
    /// <summary>
    /// Read from the rig's config, so the expected save name follows the configured value.
    /// </summary>
    private static string SaveName(AppRig run) => run.Config.Get<string>("mod.modSaveName");

    /// <summary>
    /// The tests see 9 here while the saving popup is up and -1 once it has closed, so the order
    /// shows that the canvas was put back as well as faded out.
    /// </summary>
    private static int SavingOrder(AppRig run) => run.Find("savingScreen").GetComponent<Engine.Ui.Canvas>()!.SortingOrder;

    /// <summary>
    /// Returns only after the check has answered and two more frames have run, so callers can
    /// assert on the result directly. It needs the main menu to be open already.
    /// </summary>
    private static void PressAndWaitForTheCheck(AppRig run, string button, string endpoint)
    {
        // The endpoint has to be in place before the click, because the click starts the check. A
        // value other than "200" or "404" points the check at a port that refuses connections.
        switch (endpoint)
        {
            case "200": run.SetOnline(true); break;
            case "404": run.SetOnline(false); break;
            default: InternetHelper.CheckHost = $"http://127.0.0.1:{LoopbackHttpServer.RefusingPort()}/"; break;
        }

        // Counted before the click, so that a line from an earlier check cannot end the wait: with
        // two lines already logged, the wait lasts until there is a third.
        var checks = run.Host.LogSink.Lines.Count(l => l.StartsWith("CheckConnection", StringComparison.Ordinal));
        run.Click($"mainMenuScreen/{button}");

        // At the press only the check's notice takes touches, until the check answers.
        Assert.Equal(["statusNotice"], run.Touchable());
        run.Until(() => run.Host.LogSink.Lines.Count(l => l.StartsWith("CheckConnection", StringComparison.Ordinal)) > checks, "the connectivity check");

        // Two frames, with the copy that an offline answer starts ending between them.
        run.Wait(2 * run.Host.FrameStep);
    }

    [Theory]
    [InlineData("200")]
    [InlineData("404")]
    [InlineData("refused")]
    public void TheInstallButtonAsksForAnAdOnlineAndInstallsAtOnceOffline(string endpoint)
    {
        using var run = new AppRig(RigStart.Program);
        run.ToMainMenu();
        PressAndWaitForTheCheck(run, "installBtn", endpoint);
        var watchAd = run.Group("watchAdPopup")!;
        // The 404 and the refused connection share the other branch: a wrong status counts as
        // offline just as a missing connection does.
        if (endpoint == "200")
        {
            Assert.Equal((1f, true), (watchAd.Alpha, watchAd.BlocksTouches));
            // One popup serves both buttons, and IsAuto records which one opened it: true for
            // installBtn, false for installBtnManual.
            Assert.True(run.Find("watchAdPopup").GetComponent<WatchAdPopup>()!.IsAuto);
            Assert.Empty(run.Opener.Opened);
        }
        else
        {
            Assert.Equal([run.WorkingCopy], run.Opener.Opened);
            Assert.Equal((0f, false), (watchAd.Alpha, watchAd.BlocksTouches));
            Assert.True(run.Group("mainMenuScreen")!.BlocksTouches);
            Assert.Equal(0, run.Group("savingScreen")!.Alpha);
        }
    }

    [Theory]
    [InlineData("200")]
    [InlineData("404")]
    public void TheManualButtonAsksForAnAdOnlineAndSavesAtOnceOffline(string endpoint)
    {
        using var run = new AppRig(RigStart.Program);
        run.ToMainMenu();
        // Holds back the plugin's report, so the saving popup can be examined before the save
        // ends. Without it the result could replace the popup before the assertions run.
        run.Plugin.Hold = true;
        PressAndWaitForTheCheck(run, "installBtnManual", endpoint);
        if (endpoint == "200")
        {
            Assert.Equal(1, run.Group("watchAdPopup")!.Alpha);
            Assert.False(run.Find("watchAdPopup").GetComponent<WatchAdPopup>()!.IsAuto);
            Assert.Empty(run.Plugin.Applied);
            return;
        }

        Assert.Equal((1f, true), (run.Group("savingScreen")!.Alpha, run.Group("savingScreen")!.BlocksTouches));
        Assert.Equal(9, SavingOrder(run));
        // Comparing the whole list also proves that the save was requested once. The last item is
        // the package id with ".provider" appended.
        Assert.Equal([(run.WorkingCopy, SaveName(run), run.Folders.PackageId + ".provider")], run.Plugin.Applied);

        // The saving popup stays until the plugin reports.
        run.Host.Advance(2);
        Assert.Equal(1, run.Group("savingScreen")!.Alpha);
        run.Plugin.Release();
        // The report is taken up on a frame, so frames have to run between Release and the checks
        // on the result.
        run.Host.RunFrames(2);
        Assert.Equal((0f, -1), (run.Group("savingScreen")!.Alpha, SavingOrder(run)));
        Assert.Equal((1f, true), (run.Group("savingResult")!.Alpha, run.Group("savingResult")!.BlocksTouches));
        Assert.True(run.Find("savingResult").Find("successBtn")!.ActiveSelf);
        run.Click("savingResult/successBtn");
        Assert.True(run.Group("mainMenuScreen")!.BlocksTouches);
        Assert.Equal(0, run.Group("savingResult")!.Alpha);
    }

    [Theory]
    [InlineData("installBtn")]
    [InlineData("installBtnManual")]
    public void NoClosesThePopupGivesTheMenuBackAndInstallsNothing(string button)
    {
        using var run = new AppRig(RigStart.Program);
        run.ToMainMenu();
        PressAndWaitForTheCheck(run, button, "200");
        // Taken after the install press, so that press's own sound is not counted and the one
        // extra clip below belongs to No.
        var clicks = run.Devices.PlayedClips.Count;
        run.Click("watchAdPopup/noButton");
        run.Host.Advance(1);
        Assert.Equal(clicks + 1, run.Devices.PlayedClips.Count);
        Assert.Equal((0f, false), (run.Group("watchAdPopup")!.Alpha, run.Group("watchAdPopup")!.BlocksTouches));
        Assert.True(run.Group("mainMenuScreen")!.BlocksTouches);
        Assert.Empty(run.AdMob.CallsOf("Show", "Rewarded"));
        Assert.Empty(run.Opener.Opened);
        Assert.Empty(run.Plugin.Applied);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADoubleClickOnTheSaveResultClosesItAndPressesNothingUnderneath(bool frameBetween)
    {
        using var run = new AppRig(RigStart.Program);
        run.ToMainMenu();
        PressAndWaitForTheCheck(run, "installBtnManual", "404");
        // The result must take touches before the double click, otherwise the clicks would not
        // test its button.
        run.Until(() => run.Group("savingResult").BlocksTouches, "the save result");
        // Includes the check made by the first press. An equal count at the end shows that the
        // second click did not reach an install button in the menu underneath.
        var checks = run.Host.LogSink.Lines.Count(l => l.StartsWith("CheckConnection", StringComparison.Ordinal));
        run.DoubleClick("savingResult/successBtn", frameBetween);
        run.Host.Advance(1);
        Assert.Equal(0, run.Group("savingResult").Alpha);
        Assert.True(run.Group("mainMenuScreen").BlocksTouches);
        Assert.Equal(checks, run.Host.LogSink.Lines.Count(l => l.StartsWith("CheckConnection", StringComparison.Ordinal)));
        Assert.Single(run.Plugin.Applied);
        Assert.Empty(run.Opener.Opened);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADoubleClickOnWatchAndInstallRunsOneAdFlowAndOneInstall(bool frameBetween)
    {
        using var run = new AppRig(RigStart.Program);
        run.ToMainMenu();
        PressAndWaitForTheCheck(run, "installBtn", "200");
        run.DoubleClick("watchAdPopup/yesButton", frameBetween);
        run.Until(() => run.Opener.Opened.Count > 0, "the hand-over after the ad");
        // Leaves time after the first hand-over for a second one to turn up, so the single counts
        // below would catch it.
        run.Host.Advance(2);
        run.Until(() => run.Group("mainMenuScreen").BlocksTouches, "the main menu");
        Assert.Equal(0, run.Group("watchAdPopup").Alpha);
        Assert.Single(run.AdMob.CallsOf("Show", "Rewarded"));
        Assert.Single(run.Opener.Opened);
        // A second line of this kind would mean that the second click had pressed install again
        // and started another check.
        Assert.Single(run.Host.LogSink.Lines, l => l.StartsWith("CheckConnection:\nReceived", StringComparison.Ordinal));
    }

    [Fact]
    public void YesOnTheInstallPathShowsTheRewardedAdThenHandsTheAddonOver()
    {
        using var run = new AppRig(RigStart.Program);
        run.ToMainMenu();
        PressAndWaitForTheCheck(run, "installBtn", "200");
        var clicks = run.Devices.PlayedClips.Count;
        run.Click("watchAdPopup/yesButton");

        // The popup closes at once, before the ad has ended, and the click is heard twice.
        Assert.Equal(clicks + 2, run.Devices.PlayedClips.Count);
        Assert.Equal(0, run.Group("watchAdPopup")!.Alpha);
        Assert.True(run.Group("mainMenuScreen")!.BlocksTouches);
        Assert.Empty(run.Opener.Opened);
        run.Until(() => run.Opener.Opened.Count > 0, "the hand-over after the ad");
        Assert.Equal([run.WorkingCopy], run.Opener.Opened);
        Assert.Single(run.AdMob.CallsOf("Show", "Rewarded"));
        Assert.Equal(0, run.Group("savingScreen")!.Alpha);
    }

    [Fact]
    public void YesOnTheManualPathShowsSavingAfterTheAdAndSavesHalfASecondLater()
    {
        using var run = new AppRig(RigStart.Program);
        run.ToMainMenu();
        PressAndWaitForTheCheck(run, "installBtnManual", "200");
        run.Click("watchAdPopup/yesButton");
        run.Until(() => run.Group("savingScreen")!.Alpha == 1, "the saving popup");
        // World.Time is the rig's own clock, read on the frame where the popup is first seen, so
        // the delay measured below does not depend on the speed of the machine.
        var shownAt = run.World.Time;
        Assert.Equal(9, SavingOrder(run));
        Assert.Empty(run.Plugin.Applied);
        run.WaitUntil(() => run.Plugin.Applied.Count > 0, 2);
        // The save can only start on a frame, so it may come up to one frame of 1/60 s after the
        // half second: between 0.5 and about 0.5167 s. The 1e-6 absorbs floating-point rounding.
        Assert.InRange(run.World.Time - shownAt, 0.5 - 1e-6, 0.5 + (1.0 / 60) + 1e-6);
        Assert.Equal(SaveName(run), run.Plugin.Applied.Single().SaveName);
        run.Host.RunFrames(2);
        Assert.Equal(1, run.Group("savingResult")!.Alpha);
        Assert.Equal(0, run.Group("savingScreen")!.Alpha);
    }

    [Fact]
    public void WithoutMinecraftTheCopyIsMadeAndThePromptShownInsteadOfOpening()
    {
        using var run = new AppRig(RigStart.Program);
        run.Plugin.MinecraftInstalled = false;
        run.ToMainMenu();
        PressAndWaitForTheCheck(run, "installBtn", "404");
        // The wait is on the prompt, since on this path nothing is opened that could mark the end
        // of the copy.
        run.Until(() => run.Group("installMinecraftPopup").BlocksTouches, "the copy and the prompt");
        Assert.True(File.Exists(run.WorkingCopy));
        Assert.Empty(run.Opener.Opened);
        Assert.Equal((1f, true), (run.Group("installMinecraftPopup")!.Alpha, run.Group("installMinecraftPopup")!.BlocksTouches));
        // Goes through every group name of the rig, so this also proves that the menu beneath
        // takes no touches while the prompt is up.
        Assert.Equal(["installMinecraftPopup"], AppRig.GroupNames.Where(g => run.Group(g)!.BlocksTouches));
        run.Click("installMinecraftPopup/closeButton");
        Assert.Equal(0, run.Group("installMinecraftPopup")!.Alpha);
        Assert.True(run.Group("mainMenuScreen")!.BlocksTouches);
    }
}
