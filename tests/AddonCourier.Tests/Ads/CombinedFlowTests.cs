/*
 * Runs the ads manager's combined rewarded and interstitial flows against two scripted ad networks
 * and checks which network is used, when the caller's action runs and how often. A test scripts
 * the loads and shows, starts the rig, calls a flow and then steps frames so that queued callbacks
 * arrive. Outcomes are read from counters in the callbacks, exact log lines and the recorded SDK
 * calls. The static AppStates steers the interstitial flow: IsFirstAdRun makes it wait for a load
 * instead of showing, and without IsInternetConnected a later call finishes at once.
 */
using AddonCourier.Ads;
using AddonCourier.Core;
using AddonCourier.Platform.Ads.Scripted;
using AddonCourier.Platform.Ads.Vireo;

namespace AddonCourier.Tests.Ads;

public sealed class CombinedFlowTests
{
    /// <summary>
    /// In the Vireo cases AdMob's rewarded ad has failed or is still pending, so AdMob cannot serve
    /// them.
    /// </summary>
    public enum RewardCase
    {
        AdmobEarned,
        AdmobClosedWithoutReward,
        VireoFinished,
        VireoSkipped,
        VireoFailed,
        VireoReadyAtTestButNotAtShow,
        VireoReadyWhileAdmobStillLoads,
        NothingReady,
    }

    /// <summary>
    /// Gives the expected runs of the caller's action and the log line of the branch taken. An
    /// AdMob ad closed without its reward is the one case that withholds the action. Vireo runs it
    /// for a finished, skipped or failed show alike, and it also runs when nothing is ready.
    /// </summary>
    [Theory]
    [InlineData(RewardCase.AdmobEarned, 1, "ADS: show admob")]
    [InlineData(RewardCase.AdmobClosedWithoutReward, 0, "ADS: show admob")]
    [InlineData(RewardCase.VireoFinished, 1, "ADS: show vireo ads")]
    [InlineData(RewardCase.VireoSkipped, 1, "ADS: show vireo ads")]
    [InlineData(RewardCase.VireoFailed, 1, "ADS: show vireo ads")]
    [InlineData(RewardCase.VireoReadyAtTestButNotAtShow, 1, "ADS: show vireo ads")]
    [InlineData(RewardCase.VireoReadyWhileAdmobStillLoads, 1, "ADS: show vireo ads")]
    [InlineData(RewardCase.NothingReady, 1, "ADS: any ads not ready")]
    public void RewardedOutcomeTable(RewardCase which, int expectedRuns, string expectedLine)
    {
        var admobCase = which is RewardCase.AdmobEarned or RewardCase.AdmobClosedWithoutReward;
        // The wrapper answers ready to the flow's test and not ready when the show asks again, so
        // the Vireo branch is entered without a showing. rig.Vireo is still the inner script, so
        // SetReady and SetShowResult below work in the wrapped case too.
        using var rig = new AppRig(new AppRigOptions { Start = RigStart.Ads, WrapVireo = which == RewardCase.VireoReadyAtTestButNotAtShow ? inner => new OnceReadyVireo(inner) : null });
        var vireo = rig.Vireo;
        rig.AdMob.RewardedShow = which == RewardCase.AdmobEarned ? ScriptedShow.RewardThenClose : ScriptedShow.Close;
        if (which == RewardCase.VireoReadyWhileAdmobStillLoads)
        {
            // Neither loaded nor failed: AdMob's rewarded ad does not count as ready.
            rig.AdMob.RewardedLoad = ScriptedLoad.Pending;
            rig.RunUntilAdmobReady();
        }
        else
        {
            // StartUp takes a bool, loaded or not, so it cannot express the pending load that the
            // branch above needs.
            rig.StartUp(rewardedLoads: admobCase);
        }

        if (which is RewardCase.VireoFinished or RewardCase.VireoSkipped or RewardCase.VireoFailed or RewardCase.VireoReadyAtTestButNotAtShow or RewardCase.VireoReadyWhileAdmobStillLoads)
        {
            vireo.SetReady(VireoAdsManager.RewardedPlacement);
            vireo.SetShowResult(VireoAdsManager.RewardedPlacement, which switch
            {
                RewardCase.VireoSkipped => ShowResult.Skipped,
                RewardCase.VireoFailed => ShowResult.Failed,
                _ => ShowResult.Finished,
            });
            rig.Host.RunFrames(2);
        }

        var runs = 0;
        rig.Ads.ShowRewardedAdsCombined(() => runs++);
        // Read before a frame runs, to tell an action run inside the call from one run by a later
        // callback.
        var runsAtReturn = runs;
        rig.Host.RunFrames(10);

        Assert.Equal(expectedRuns, runs);
        Assert.Equal(1, rig.Count(expectedLine));
        // When no ad is shown there is no close to wait for, so the action has to run inside the
        // call and runsAtReturn is 1. In the other cases it is 0 at this point, and for
        // AdmobClosedWithoutReward it is still 0 after the ten frames.
        var synchronous = which is RewardCase.NothingReady or RewardCase.VireoReadyAtTestButNotAtShow;
        Assert.Equal(synchronous ? 1 : 0, runsAtReturn);
    }

    [Fact]
    public void ALateRewardOfAnEarlierAdGrantsNothingLater()
    {
        using var rig = new AppRig(RigStart.Ads);
        rig.AdMob.RewardedShow = ScriptedShow.Close;
        rig.StartUp();
        var runs = 0;
        rig.Ads.ShowRewardedAdsCombined(() => runs++);
        rig.Host.RunFrames(5);
        // One ad was shown and closed, and the second is the replacement requested after that
        // close.
        Assert.Equal(2, rig.AdMob.RewardedAds.Count);

        // The first ad, closed without a reward and replaced, reports one afterwards; the next ad is closed without one too.
        rig.AdMob.RewardedAds[0].DeliverLateReward();
        rig.Host.RunFrames(2);
        rig.Ads.ShowRewardedAdsCombined(() => runs++);
        rig.Host.RunFrames(5);

        // Both calls reached an AdMob showing, so the zero below is not due to a second call that
        // showed nothing. If the late reward were kept as earned for whichever ad closes next, the
        // second close would run the action and runs would be 1.
        Assert.Equal(2, rig.Count("ADS: show admob"));
        Assert.Equal(0, runs);
    }

    [Fact]
    public void FirstWaitWithTheInterstitialAlreadyLoadedDoesNotWait()
    {
        using var rig = new AppRig(RigStart.Ads);
        rig.StartUp();
        Assert.True(AppStates.IsFirstAdRun);

        var finished = 0;
        rig.Ads.LoadAdmobInterstitial(false, () => finished++);

        // No frame has run since the call, so the continuation ran inside it. The log line is
        // written although the show argument is false, which is why the absence of a showing is
        // checked through the recorded calls.
        Assert.Equal(1, finished);
        Assert.False(AppStates.IsFirstAdRun);
        Assert.Equal(1, rig.Count("SHOW INTERSTITITAL ADMOB"));
        Assert.Empty(rig.AdMob.CallsOf("Show", "Interstitial"));
    }

    /// <summary>
    /// The waits run one after the other: 30 of 0.1 s for AdMob, then 30 for Vireo, so the
    /// continuation comes after about 6 s. The first-run flag stays set until both are over.
    /// </summary>
    [Fact]
    public void FirstWaitWithNeitherNetworkReadyTimesOutAfterThirtyWaitsEach()
    {
        using var rig = new AppRig(RigStart.Ads);
        rig.StartUp(interstitialLoads: false);
        var finished = 0;
        rig.Ads.LoadAdmobInterstitial(false, () => finished++);

        // Single-precision sums of 0.1 stay below 3.0 for 30 additions; the 31st pass times out.
        var sum = 0f;
        for (var i = 0; i < 31; i++)
        {
            sum += 0.1f;
        }

        // The expected text comes from the same single-precision additions as the waited time,
        // because the printed digits can carry their rounding error.
        var admobLine = "TIME ADMOB: " + sum;
        var vireoLine = "TIME VIREO: " + sum;
        // Rounded because the cast truncates: a quotient of 4.9999 would become 4 frames instead
        // of 5. At 5 frames a wait, for example, 149 frames must pass without the line and the
        // 150th must write it.
        var framesPerWait = (int)Math.Round(0.1 / rig.Host.FrameStep);
        rig.Host.RunFrames((30 * framesPerWait) - 1);
        Assert.Equal(0, rig.Count(admobLine));
        rig.Host.Step();
        Assert.Equal([admobLine], rig.Host.LogSink.Lines.Where(l => l.StartsWith("TIME", StringComparison.Ordinal)));
        Assert.True(AppStates.IsFirstAdRun);

        // Vireo's first pass runs in the frame in which AdMob times out, so the same count holds
        // again from here: one frame short of 30 waits shows nothing, and the next frame ends the
        // wait.
        rig.Host.RunFrames((30 * framesPerWait) - 1);
        Assert.Equal(0, rig.Count(vireoLine));
        Assert.Equal(0, finished);
        rig.Host.Step();
        Assert.Equal(1, rig.Count(vireoLine));
        Assert.Equal(1, finished);
        Assert.False(AppStates.IsFirstAdRun);
        Assert.Empty(rig.AdMob.CallsOf("Show", "Interstitial"));
        Assert.Empty(rig.Vireo.CallsOf("Show"));
    }

    [Fact]
    public void FirstWaitEndsWhenTheVireoPlacementBecomesReady()
    {
        using var rig = new AppRig(RigStart.Ads);
        rig.StartUp(interstitialLoads: false);
        var finished = 0;
        rig.Ads.LoadAdmobInterstitial(true, () => finished++);
        // 3.5 s is past AdMob's wait of about 3 s and before Vireo's would end near 6 s, so the
        // placement becomes ready during the second wait. The 0.3 s that follows leaves time for a
        // few more 0.1 s passes.
        rig.Host.Advance(3.5);
        Assert.True(AppStates.IsFirstAdRun);
        rig.Vireo.SetReady(VireoAdsManager.InterstitialPlacement);
        rig.Host.Advance(0.3);

        Assert.Equal(1, finished);
        Assert.False(AppStates.IsFirstAdRun);
        // The show argument was true, yet nothing is shown: the first run ends with a loaded ad,
        // not with a showing.
        Assert.Empty(rig.Vireo.CallsOf("Show"));
    }

    public enum LaterCase
    {
        Offline,
        AdmobLoadedWithShow,
        AdmobLoadedWithoutShow,
        VireoReadyWithShow,
        VireoTakenBetweenTestAndShow,
        NothingReady,
    }

    /// <summary>
    /// The flag tells whether the continuation runs inside the call. It is false in the two cases
    /// where an ad really opens, because the continuation then belongs to that ad's close.
    /// </summary>
    [Theory]
    [InlineData(LaterCase.Offline, true)]
    [InlineData(LaterCase.AdmobLoadedWithoutShow, true)]
    [InlineData(LaterCase.NothingReady, true)]
    [InlineData(LaterCase.AdmobLoadedWithShow, false)]
    [InlineData(LaterCase.VireoReadyWithShow, false)]
    [InlineData(LaterCase.VireoTakenBetweenTestAndShow, true)]
    public void LaterCalls(LaterCase which, bool finishesAtOnce)
    {
        using var rig = new AppRig(new AppRigOptions { Start = RigStart.Ads, WrapVireo = which == LaterCase.VireoTakenBetweenTestAndShow ? inner => new OnceReadyVireo(inner) : null });
        // With these two settings neither network ends a showing by itself. An opened ad stays
        // open until the test closes it, which lets the switch below check that the continuation
        // has not run yet.
        rig.AdMob.InterstitialShow = ScriptedShow.Pending;
        rig.Vireo.DefaultShowResult = null;
        rig.StartUp(interstitialLoads: which is LaterCase.AdmobLoadedWithShow or LaterCase.AdmobLoadedWithoutShow);
        // Takes the call past the first-run wait. Left true, the flow would wait for a load
        // instead of reaching the show branches.
        AppStates.IsFirstAdRun = false;
        AppStates.IsInternetConnected = which != LaterCase.Offline;
        if (which is LaterCase.VireoReadyWithShow or LaterCase.VireoTakenBetweenTestAndShow)
        {
            rig.Vireo.SetReady(VireoAdsManager.InterstitialPlacement);
            rig.Host.RunFrames(2);
        }

        var linesBefore = rig.Host.LogSink.Lines.Count;
        var finished = 0;
        // AdmobLoadedWithShow and AdmobLoadedWithoutShow have the same loaded ad and differ in
        // this argument alone.
        var withShow = which is LaterCase.AdmobLoadedWithShow or LaterCase.VireoReadyWithShow or LaterCase.VireoTakenBetweenTestAndShow;
        rig.Ads.LoadAdmobInterstitial(withShow, () => finished++);
        Assert.Equal(finishesAtOnce ? 1 : 0, finished);
        rig.Host.RunFrames(5);

        switch (which)
        {
            case LaterCase.Offline:
                // An unchanged line count shows that the call returned before reaching a branch
                // that logs.
                Assert.Equal(linesBefore, rig.Host.LogSink.Lines.Count);
                break;
            case LaterCase.AdmobLoadedWithShow:
                // The banner request was queued before the show, and the show waits for the close.
                var calls = rig.AdMob.Calls.Select(c => c.ToString()).ToList();
                Assert.True(calls.IndexOf("Banner.Create(banner-1)") < calls.IndexOf("Interstitial.Show(inter-1)"));
                Assert.Equal(0, finished);
                rig.AdMob.Interstitials[^1].DeliverClosed();
                rig.Host.RunFrames(2);
                Assert.Equal(1, finished);
                break;
            case LaterCase.VireoReadyWithShow:
                Assert.Equal(1, rig.Count("SHOW INTERSTITITAL VIREO"));
                Assert.Single(rig.Vireo.CallsOf("LoadBanner"));
                Assert.Equal(0, finished);
                rig.Vireo.FinishShowing(VireoAdsManager.InterstitialPlacement, ShowResult.Skipped);
                rig.Host.RunFrames(2);
                Assert.Equal(1, finished);
                break;
            case LaterCase.VireoTakenBetweenTestAndShow:
                // Ready at the one test, gone at the show: reported finished at once, banner still shown.
                Assert.Equal(1, rig.Count("SHOW INTERSTITITAL VIREO"));
                Assert.Empty(rig.Vireo.CallsOf("Show"));
                Assert.Single(rig.Vireo.CallsOf("LoadBanner"));
                break;
            default:
                Assert.Empty(rig.AdMob.CallsOf("Show", "Interstitial"));
                Assert.Empty(rig.Vireo.CallsOf("Show"));
                break;
        }

        // Further frames would expose a continuation that runs a second time, for instance once
        // inside the call and again from a callback.
        rig.Host.RunFrames(5);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// The continuation has to be taken out of its slot before it runs. If the slot were cleared
    /// afterwards, the second step's continuation, stored while the first one runs, would be lost
    /// and "second" would never be added.
    /// </summary>
    [Fact]
    public void AContinuationThatStartsAnotherAdStepKeepsItsOwnContinuation()
    {
        using var rig = new AppRig(RigStart.Ads);
        rig.AdMob.InterstitialShow = ScriptedShow.Pending;
        rig.Vireo.DefaultShowResult = null;
        rig.StartUp();
        rig.Vireo.SetReady(VireoAdsManager.InterstitialPlacement);
        rig.Host.RunFrames(2);
        AppStates.IsFirstAdRun = false;
        AppStates.IsInternetConnected = true;

        // The first step's continuation runs at the interstitial's close and starts a second step,
        // which shows the Vireo interstitial while the AdMob one is being replaced.
        var order = new List<string>();
        rig.Ads.LoadAdmobInterstitial(true, () =>
        {
            order.Add("first");
            rig.Ads.LoadAdmobInterstitial(true, () => order.Add("second"));
        });
        rig.Host.RunFrames(3);
        rig.AdMob.Interstitials[^1].DeliverClosed();
        rig.Host.RunFrames(3);
        // The second step has opened its Vireo ad but must not have finished: its continuation
        // waits for that ad's own end, not for the AdMob close that started it.
        Assert.Equal(["first"], order);
        Assert.Single(rig.Vireo.CallsOf("Show"));

        rig.Vireo.FinishShowing(VireoAdsManager.InterstitialPlacement, ShowResult.Finished);
        rig.Host.RunFrames(3);
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void ShowAdmobInterstitialWithoutACallbackKeepsThePendingAction()
    {
        using var rig = new AppRig(RigStart.Ads);
        rig.AdMob.InterstitialShow = ScriptedShow.Pending;
        rig.StartUp();
        var pending = 0;
        rig.Ads.ShowAdmobInterstitial(() => pending++);
        rig.Host.RunFrames(2);
        var shown = rig.AdMob.Interstitials[^1];
        Assert.True(shown.IsShowing);

        // Nothing is loaded now: the fallback runs the ads-done action, which is still the first one.
        rig.Ads.ShowAdmobInterstitial(null);
        // The null callback did not replace the stored action, so the fallback runs the first one
        // now, while its ad is still open. Running it also uses it up, so the close below leaves
        // the count at 1.
        Assert.Equal(1, rig.Count("SHOW 2"));
        Assert.Equal(1, pending);

        shown.DeliverClosed();
        rig.Host.RunFrames(3);
        Assert.Equal(1, pending);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RewardedCloseRunsTheEarnedActionOnlyWithTheReward(bool withReward)
    {
        using var rig = new AppRig(RigStart.Ads);
        rig.AdMob.InterstitialShow = ScriptedShow.Pending;
        rig.AdMob.RewardedShow = withReward ? ScriptedShow.RewardThenClose : ScriptedShow.Close;
        rig.StartUp();
        var order = new List<string>();

        // An interstitial's ads-done action is pending in the shared slot; the rewarded close runs it.
        rig.Ads.ShowAdmobInterstitial(() => order.Add("ads done"));
        rig.Host.RunFrames(2);
        var rewardedBefore = rig.AdMob.RewardedAds.Count;
        rig.Ads.ShowRewardedAdsCombined(() => order.Add("result"));
        rig.Host.RunFrames(5);

        // With the reward, the earned action comes first and the ads-done action second. Without
        // it, the close still runs the ads-done action, since that one does not depend on a
        // reward.
        Assert.Equal(withReward ? ["result", "ads done"] : ["ads done"], order);
        Assert.Equal(rewardedBefore + 1, rig.AdMob.RewardedAds.Count);

        // The flag was cleared: a later showing closed without the reward runs no earned action.
        rig.AdMob.RewardedShow = ScriptedShow.Close;
        order.Clear();
        rig.Ads.ShowRewardedAdsCombined(() => order.Add("result again"));
        rig.Host.RunFrames(5);
        // Empty also shows that the ads-done action was used up by the first close, or "ads done"
        // would appear again here.
        Assert.Empty(order);
    }

    [Fact]
    public void RewardedLoadFailureFallsBackToVireo()
    {
        using var rig = new AppRig(RigStart.Ads);
        rig.StartUp(rewardedLoads: false);
        Assert.Equal(1, rig.Count("HandleRewardedFailedToLoad !!!"));
        // No Vireo placement was made ready, so the fallback ends in the not-ready branch. That
        // branch runs the caller's action at once, so it has to accept null.
        rig.Ads.ShowRewardedAdsCombined(null);
        Assert.Equal(1, rig.Count("ADS: any ads not ready"));
        Assert.Empty(rig.AdMob.CallsOf("Show", "Rewarded"));
    }

    [Fact]
    public void InitCompleteRunsOneSecondAfterTheKeysPlusTheQueueFrame()
    {
        using var rig = new AppRig(RigStart.Ads);
        Assert.Equal("app-1", rig.AdMob.AppId);
        // The small tolerance allows for a summed frame time that lands just under 1.0. The delay
        // is over at this point, but its result is still queued, so nothing is ready until the
        // next frame.
        rig.Host.RunUntil(() => rig.World.Time >= 1.0 - 1e-9);
        Assert.False(rig.Ads.IsAdmobReady);
        Assert.Empty(rig.AdMob.Interstitials);
        rig.Host.Step();
        Assert.True(rig.Ads.IsAdmobReady);
        Assert.Equal(1, rig.Count("IS ADMOB READY: True"));
        Assert.Equal("reward-1", Assert.Single(rig.AdMob.RewardedAds).UnitId);
        // The first requests are spread over two frames: the rewarded ad in the frame that sets
        // the ready flag, the interstitial one frame later.
        Assert.Empty(rig.AdMob.Interstitials);
        rig.Host.Step();
        Assert.Equal("inter-1", Assert.Single(rig.AdMob.Interstitials).UnitId);
        Assert.Same(AdmobKeysInitializer.Instance!.ActualAppKeys, rig.Ads.AdmobConfigModel);
    }

    [Fact]
    public void ABannerReRequestReadsNoneUntilTheNewBannerLoads()
    {
        using var rig = new AppRig(RigStart.Ads);
        rig.StartUp();
        rig.Ads.RequestBanner();
        rig.Host.RunFrames(2);
        Assert.Equal(BannerShown.AdMob, rig.Ads.CurrentBanner);

        rig.AdMob.BannerLoad = ScriptedLoad.Pending;
        rig.Ads.RequestBanner();
        // Checked without stepping a frame: the request itself resets the state and destroys the
        // old banner, so CurrentBanner does not report AdMob while the new banner is still
        // loading.
        Assert.Equal(BannerShown.None, rig.Ads.CurrentBanner);
        Assert.True(rig.AdMob.Banners[0].IsDestroyed);
        rig.AdMob.Banners[^1].DeliverLoaded();
        rig.Host.RunFrames(2);
        Assert.Equal(BannerShown.AdMob, rig.Ads.CurrentBanner);
        Assert.Equal(2, rig.Count("REQUEST BANNER ADMOB"));
    }

    /// <summary>A Vireo SDK whose placements answer ready once and then not, like one taken between the test and the show.</summary>
    private sealed class OnceReadyVireo(ScriptedVireoSdk inner) : IVireoSdk
    {
        /// <summary>
        /// Holds the placements that have used up their one ready answer. It is kept per placement,
        /// so asking about the rewarded one does not affect the interstitial.
        /// </summary>
        private readonly HashSet<string> asked = new(StringComparer.Ordinal);

        private ScriptedVireoSdk Inner => inner;

        public bool IsInitialized => Inner.IsInitialized;

        public void Initialize(string gameId, bool testMode) => Inner.Initialize(gameId, testMode);

        public void AddListener(IVireoListener listener) => Inner.AddListener(listener);

        public void RemoveListener(IVireoListener listener) => Inner.RemoveListener(listener);

        /// <summary>
        /// The order of the two tests matters. While the inner SDK is not ready, Add is not reached
        /// and the single answer is kept. Once it is ready, the first Add returns true and later
        /// ones return false.
        /// </summary>
        public bool IsReady(string placementId) => Inner.IsReady(placementId) && asked.Add(placementId);

        public void Show(string placementId) => Inner.Show(placementId);

        public void SetBannerPosition(VireoBannerPosition position) => Inner.SetBannerPosition(position);

        public void LoadBanner(string placementId, Action? onLoaded, Action<string>? onError) => Inner.LoadBanner(placementId, onLoaded, onError);

        public void ShowBanner(string placementId, Action? onShow, Action? onHide) => Inner.ShowBanner(placementId, onShow, onHide);

        public void HideBanner() => Inner.HideBanner();
    }
}
