/*
 * Checks the demo ad network: how loads are decided, how full-screen ads open and close, when
 * rewards are earned, and how banners and native ads are delivered. Each test makes a DemoFixture,
 * asks its AdMob object for an ad, loads it and moves the simulated clock on with RunTo, which
 * takes an absolute world time. Events go through the world's main-thread queue, so they reach
 * their handlers a frame after their cause, while state such as IsLoaded changes at once. That is
 * why many tests take one more step before they check events.
 */
using AddonCourier.Platform.Ads.AdMob;
using AddonCourier.Platform.Ads.Demo;

namespace AddonCourier.Platform.Tests.Ads;

public sealed class DemoAdMobSdkTests
{
    [Fact]
    public void InterstitialLoadsAfterItsLatencyAndNotBefore()
    {
        var demo = new DemoFixture(latency: 1);
        var ad = demo.AdMob.CreateInterstitialAd("interstitial-unit");
        ad.Load(AdRequest.CreateDefault());

        // Checked just before and exactly at the latency of 1 second, so a load that comes early
        // and one that comes late both fail.
        demo.RunTo(0.95);
        Assert.False(ad.IsLoaded());
        demo.RunTo(1.0);
        Assert.True(ad.IsLoaded());
    }

    /// <summary>
    /// An expected error of null means that the ad loads. A fill rate of 0 refuses even a known
    /// unit id, and an unknown or empty id fails even at a fill rate of 1.
    /// </summary>
    [Theory]
    [InlineData(0.0, "interstitial-unit", "No fill.")]
    [InlineData(1.0, "unknown-unit", "Unknown interstitial id \"unknown-unit\".")]
    [InlineData(1.0, "", "Unknown interstitial id \"\".")]
    [InlineData(1.0, "interstitial-unit", null)]
    public void FillRateAndUnitIdDecideTheLoad(double fillRate, string unitId, string? expectedError)
    {
        var demo = new DemoFixture(fillRate);
        var ad = demo.AdMob.CreateInterstitialAd(unitId);
        string? error = null;
        ad.FailedToLoad += (_, e) => error = e.Message;
        ad.Load(AdRequest.CreateDefault());
        demo.RunTo(1.5);

        Assert.Equal(expectedError, error);
        Assert.Equal(expectedError is null, ad.IsLoaded());
    }

    [Fact]
    public void InterstitialCoversTheWindowAndOffersItsCloseButtonAfterTheDelay()
    {
        var demo = new DemoFixture();
        var ad = (DemoInterstitialAd)demo.AdMob.CreateInterstitialAd("interstitial-unit");
        var closed = 0;
        ad.Closed += (_, _) => closed++;
        ad.Load(AdRequest.CreateDefault());
        demo.RunTo(1.5);

        ad.Show();
        var session = Assert.Single(demo.Presenter.FullScreen);
        // Showing uses up the loaded ad, so it no longer counts as loaded although it is still on
        // screen.
        Assert.False(ad.IsLoaded());
        // RunTo takes absolute times, so the later moments are counted from the time at which the
        // ad was shown.
        var shownAt = demo.Host.World.Time;

        demo.RunTo(shownAt + 2.9);
        Assert.False(session.IsCloseAvailable);
        // Before the 3-second delay has passed, Close refuses with false and the session stays
        // open; the same call succeeds below.
        Assert.False(session.Close());
        demo.RunTo(shownAt + 3.0);
        Assert.True(session.IsCloseAvailable);

        Assert.True(session.Close());
        Assert.Empty(demo.Presenter.FullScreen);
        // The session leaves the presenter at once, but the Closed event is still waiting in the
        // queue and arrives with the next step.
        Assert.Equal(0, closed);
        demo.Host.Step();
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// An auto-close time of 0 means never: the ad is still open after 5 seconds. With 0.5 it is
    /// open at 0.45 and closed at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.0, 5.0, false)]
    [InlineData(0.5, 0.45, false)]
    [InlineData(0.5, 0.5, true)]
    public void AutoCloseClosesTheInterstitialAfterItsTimeOnlyWhenSet(double autoClose, double after, bool closedByThen)
    {
        var demo = new DemoFixture(autoClose: autoClose);
        var ad = demo.AdMob.CreateInterstitialAd("interstitial-unit");
        var closed = 0;
        ad.Closed += (_, _) => closed++;
        ad.Load(AdRequest.CreateDefault());
        demo.RunTo(1.5);
        ad.Show();
        var shownAt = demo.Host.World.Time;

        demo.RunTo(shownAt + after);
        // One more frame lets a queued Closed event arrive, so the count and the presenter can be
        // compared in the same state.
        demo.Host.Step();
        Assert.Equal(closedByThen ? 1 : 0, closed);
        Assert.Equal(closedByThen, demo.Presenter.FullScreen.Count == 0);
    }

    [Fact]
    public void AutoCloseOfARewardedVideoBeforeItsEndGrantsNoReward()
    {
        // Half a second is far short of the 10-second countdown, so the video closes by itself
        // before a reward is due.
        var demo = new DemoFixture(autoClose: 0.5);
        var (ad, events) = LoadedRewarded(demo);
        ad.Show();
        demo.RunTo(demo.Host.World.Time + 1);
        demo.Host.Step();

        Assert.Empty(demo.Presenter.FullScreen);
        Assert.Equal(["closed"], events);
    }

    [Fact]
    public void RewardIsEarnedOnlyWhenTheCountdownEnds()
    {
        var demo = new DemoFixture();
        var (ad, events) = LoadedRewarded(demo);
        ad.Show();
        var session = ad.Session!;
        var shownAt = demo.Host.World.Time;

        demo.RunTo(shownAt + 5);
        // The countdown runs for 10 seconds and shows what is left, so 5 remain after 5.
        Assert.Equal(5, session.CountdownDisplay);
        demo.RunTo(shownAt + 9.9);
        Assert.False(session.IsRewardGranted);
        Assert.Empty(events);

        demo.RunTo(shownAt + 10);
        // The grant is visible on the session as soon as the countdown ends; the event for it
        // comes with the step below.
        Assert.True(session.IsRewardGranted);
        Assert.Equal(0, session.CountdownDisplay);
        demo.Host.Step();
        Assert.Equal(["reward"], events);

        session.Close();
        demo.Host.Step();
        // The list keeps the order of arrival, so this also checks that the reward comes before
        // the closing.
        Assert.Equal(["reward", "closed"], events);
    }

    [Fact]
    public void ClosingBeforeTheCountdownEndsEarnsNothing()
    {
        var demo = new DemoFixture();
        var (ad, events) = LoadedRewarded(demo);
        ad.Show();
        var session = ad.Session!;
        var shownAt = demo.Host.World.Time;

        demo.RunTo(shownAt + 4);
        Assert.True(session.Close());
        // Runs well past the moment at which the countdown would have ended, to show that a closed
        // session does not go on counting.
        demo.RunTo(shownAt + 20);

        Assert.Equal(["closed"], events);
        Assert.False(session.IsRewardGranted);
    }

    [Fact]
    public void BannerIsAStripAtTheBottomOnceLoaded()
    {
        var demo = new DemoFixture();
        var banner = demo.AdMob.CreateBannerView("banner-unit", AdSize.Banner, AdPosition.Bottom);
        var loaded = 0;
        banner.Loaded += (_, _) => loaded++;
        banner.Load(AdRequest.CreateDefault());
        // The banner is not shown while it loads. Once loaded it appears without a call to Show.
        Assert.Empty(demo.Presenter.Banners);
        demo.RunTo(1.5);

        Assert.Equal(1, loaded);
        Assert.Equal("AdMob", Assert.Single(demo.Presenter.Banners).Network);
        banner.Hide();
        Assert.Empty(demo.Presenter.Banners);
        banner.Show();
        // Destroyed while visible, so the empty list below is the work of Destroy and not of the
        // earlier Hide.
        banner.Destroy();
        Assert.Empty(demo.Presenter.Banners);
    }

    [Fact]
    public void NativeAdDeliversTheCreativesPartsAndSaysItIsADemo()
    {
        var demo = new DemoFixture();
        var loader = demo.AdMob.CreateNativeAdLoader("native-unit", NativeAdKind.Unified);
        // The loader hands over the ad through its event alone, so this stays null until the load
        // has succeeded and the queue has run.
        INativeAd? ad = null;
        loader.NativeAdLoaded += (_, e) => ad = e.NativeAd;
        loader.Load(AdRequest.CreateDefault());
        demo.RunTo(1.5);

        Assert.NotNull(ad);
        Assert.Equal("Cube Chef", ad.Headline);
        Assert.Equal("Demo Store · Demo ad", ad.Store);
        Assert.NotNull(ad.IconTexture);
        Assert.Single(ad.ImageTextures);
        Assert.Equal(4.5, ad.StarRating);
        Assert.True(ad.RegisterHeadline(demo.Host.World.CreateObject("headline")));
    }

    [Fact]
    public void EventsAreRaisedThroughTheMainThreadQueue()
    {
        var demo = new DemoFixture(fillRate: 0, latency: 0);
        var ad = demo.AdMob.CreateInterstitialAd("interstitial-unit");
        var failed = 0;
        ad.FailedToLoad += (_, _) => failed++;
        ad.Load(AdRequest.CreateDefault());
        demo.Host.Step(); // the scheduled load decides in the task phase...
        Assert.Equal(0, failed);
        Assert.False(demo.Host.World.MainThread.IsEmpty);
        demo.Host.Step(); // ...and its failure arrives through the queue of the next frame
        Assert.Equal(1, failed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFilledFullScreenAdIsLoadedInTheFrameItsLoadDecides(bool rewarded)
    {
        // Being loaded raises no event for these; the query answers at once.
        var demo = new DemoFixture(latency: 0);
        // The two ads are created by different calls, so the test keeps just their query and
        // shares its assertions.
        Func<bool> isLoaded;
        if (rewarded)
        {
            var ad = demo.AdMob.CreateRewardedAd("rewarded-unit");
            ad.Load(AdRequest.CreateDefault());
            isLoaded = ad.IsLoaded;
        }
        else
        {
            var ad = demo.AdMob.CreateInterstitialAd("interstitial-unit");
            ad.Load(AdRequest.CreateDefault());
            isLoaded = ad.IsLoaded;
        }

        // Even with a latency of 0 the load is decided in a later step, not inside the call to
        // Load.
        Assert.False(isLoaded());
        demo.Host.Step();
        Assert.True(isLoaded());
        // An empty queue shows that a successful load posted nothing. Code that waits for these
        // ads has to ask IsLoaded.
        Assert.True(demo.Host.World.MainThread.IsEmpty);
    }

    /// <summary>
    /// Gives a rewarded ad that is ready to show. The handlers are attached before loading and go
    /// on adding to the returned list, so a test can read it again after each step.
    /// </summary>
    private static (DemoRewardedAd Ad, List<string> Events) LoadedRewarded(DemoFixture demo)
    {
        var ad = (DemoRewardedAd)demo.AdMob.CreateRewardedAd("rewarded-unit");
        var events = new List<string>();
        ad.UserEarnedReward += (_, _) => events.Add("reward");
        ad.Closed += (_, _) => events.Add("closed");
        ad.Load(AdRequest.CreateDefault());
        demo.RunTo(1.5);
        // Stops a test here if the ad has not loaded, before a missing session or event could hide
        // the cause.
        Assert.True(ad.IsLoaded());
        return (ad, events);
    }
}
