/*
 * Pins down the scripted AdMob SDK, whose outcomes are set by the test instead of being worked out
 * from time or chance. A test sets an outcome on the SDK, makes the call, checks that nothing has
 * happened yet, then steps the host once and checks the result. Calls are recorded at once, while
 * completions and events wait for the next frame of the shared world, so a missing Step leaves
 * them undelivered.
 */
using AddonCourier.Engine.Hosting;
using AddonCourier.Platform.Ads.AdMob;
using AddonCourier.Platform.Ads.Scripted;

namespace AddonCourier.Platform.Tests.Ads;

public sealed class ScriptedAdMobSdkTests
{
    private readonly HeadlessHost host = new();
    private readonly ScriptedAdMobSdk sdk;

    public ScriptedAdMobSdkTests()
    {
        sdk = new ScriptedAdMobSdk(host.World);
    }

    [Fact]
    public void CallsAreRecordedInOrder()
    {
        sdk.Initialize("app-1");
        var ad = sdk.CreateInterstitialAd("unit-i");
        ad.Load(AdRequest.CreateDefault());
        var banner = sdk.CreateBannerView("unit-b", AdSize.Banner, AdPosition.Bottom);
        banner.Destroy();

        // No frame has run, so the records must be made by the calls themselves, each as object,
        // method and argument.
        Assert.Equal(
            ["Sdk.Initialize(app-1)", "Interstitial.Create(unit-i)", "Interstitial.Load(unit-i)", "Banner.Create(unit-b)", "Banner.Destroy(unit-b)"],
            sdk.Calls.Select(c => c.ToString()));
        Assert.Equal(new AdSize(320, 50), banner.Size);
    }

    [Theory]
    [InlineData(ScriptedLoad.Loaded, true, 0)]
    [InlineData(ScriptedLoad.Failed, false, 1)]
    [InlineData(ScriptedLoad.Pending, false, 0)]
    public void InterstitialLoadEndsInTheNextFrameAsScripted(ScriptedLoad outcome, bool loaded, int failures)
    {
        // The outcome is scripted before Load is called, and Pending stands for a load that ends
        // in neither success nor failure.
        sdk.InterstitialLoad = outcome;
        var ad = sdk.CreateInterstitialAd("unit-i");
        var failed = 0;
        ad.FailedToLoad += (_, _) => failed++;

        ad.Load(AdRequest.CreateDefault());
        Assert.False(ad.IsLoaded());
        Assert.Equal(0, failed);

        host.Step();
        Assert.Equal(loaded, ad.IsLoaded());
        Assert.Equal(failures, failed);
    }

    [Theory]
    [InlineData(ScriptedShow.RewardThenClose, "reward,closed")]
    [InlineData(ScriptedShow.Close, "closed")]
    [InlineData(ScriptedShow.Pending, "")]
    public void RewardedShowDeliversItsOutcomeOnTheMainThreadNextFrame(ScriptedShow outcome, string expected)
    {
        sdk.RewardedShow = outcome;
        var ad = sdk.CreateRewardedAd("unit-r");
        var events = new List<string>();
        // The test's own thread steps the host, so a reward raised elsewhere would be written as
        // "reward off thread" and fail the comparison.
        var mainThread = Environment.CurrentManagedThreadId;
        ad.UserEarnedReward += (_, _) => events.Add(Environment.CurrentManagedThreadId == mainThread ? "reward" : "reward off thread");
        ad.Closed += (_, _) => events.Add("closed");
        ad.Load(AdRequest.CreateDefault());
        host.Step();

        ad.Show();
        Assert.Empty(events);
        // Showing uses the ad up at once, before any event has arrived.
        Assert.False(ad.IsLoaded());
        host.Step();

        // With Pending no event comes, and joining an empty list gives the empty string expected
        // for that case.
        Assert.Equal(expected, string.Join(",", events));
    }

    [Fact]
    public void PendingShowIsEndedByTheTest()
    {
        sdk.InterstitialShow = ScriptedShow.Pending;
        // The cast reaches DeliverClosed, which is called on the scripted ad and not on the SDK.
        var ad = (ScriptedInterstitialAd)sdk.CreateInterstitialAd("unit-i");
        var closed = 0;
        ad.Closed += (_, _) => closed++;
        ad.Load(AdRequest.CreateDefault());
        host.Step();
        ad.Show();
        // Five frames are well beyond the one in which a scripted outcome would arrive, so the ad
        // really stays open.
        host.RunFrames(5);
        Assert.Equal(0, closed);

        ad.DeliverClosed();
        host.Step();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void DestroyedAdsRaiseNothing()
    {
        var banner = sdk.CreateBannerView("unit-b", AdSize.Banner, AdPosition.Bottom);
        var loaded = 0;
        banner.Loaded += (_, _) => loaded++;
        banner.Load(AdRequest.CreateDefault());
        // Destroyed between Load and the frame that would deliver its result, so the pending
        // Loaded event has to be dropped.
        banner.Destroy();
        host.Step();
        Assert.Equal(0, loaded);
    }

    [Fact]
    public void NativeLoaderDeliversTheScriptedAdAndRegistrationsAnswerAsTold()
    {
        // A null headline and a NaN rating describe an ad with assets missing; the null must reach
        // the receiver unchanged.
        var scripted = new ScriptedNativeAd(sdk) { Headline = null, StarRating = double.NaN };
        // Names the one asset whose registration is to answer false; the refused attempt is still
        // recorded, as the last assertion shows.
        scripted.RefusedAssets.Add("Store");
        sdk.NativeAdFactory = () => scripted;
        var loader = sdk.CreateNativeAdLoader("unit-n", NativeAdKind.Unified);
        INativeAd? received = null;
        loader.NativeAdLoaded += (_, e) => received = e.NativeAd;
        loader.Load(AdRequest.CreateDefault());
        host.Step();

        Assert.Same(scripted, received);
        Assert.Null(received!.Headline);
        var panel = host.World.CreateObject("panel");
        Assert.True(received.RegisterIconImage(panel));
        Assert.False(received.RegisterStore(panel));
        Assert.Equal(["Icon", "Store"], scripted.Registrations.Select(r => r.Asset));
    }

    [Fact]
    public void InitializeCompletesAndQueuedActionsRunInTheNextFrame()
    {
        var order = new List<string>();
        sdk.Initialize("app-1", () => order.Add("init"));
        sdk.RunOnMainThread(() => order.Add("queued"));
        Assert.Empty(order);
        host.Step();
        // Both actions wait for the frame and then run in the order in which they were requested,
        // initialisation first.
        Assert.Equal(["init", "queued"], order);
        Assert.True(sdk.IsInitialized);
    }
}
