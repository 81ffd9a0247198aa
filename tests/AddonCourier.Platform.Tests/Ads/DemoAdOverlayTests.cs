/*
 * Runs the demo ad overlay in a headless world and checks what appears on screen and where touches
 * end up. The constructor builds an app screen with one button, then an overlay and a demo SDK on
 * the same world. A test loads an ad, advances the host past the load latency, shows the ad where
 * its format needs that, and inspects the objects under overlay.Root. Taps travel through the
 * world's input queue, so appClicks tells whether a touch reached the app or was held back by an
 * ad.
 */
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Ui;
using AddonCourier.Platform.Ads.AdMob;
using AddonCourier.Platform.Ads.Demo;

namespace AddonCourier.Platform.Tests.Ads;

public sealed class DemoAdOverlayTests
{
    private readonly HeadlessHost host = new();
    private readonly DemoAdOverlay overlay;
    private readonly DemoAdMobSdk sdk;
    private int appClicks;
    private GameObject appButton = null!;

    public DemoAdOverlayTests()
    {
        host.World.SetService<IScreenMetrics>(new FixedScreenMetrics(1080, 1920, 160));
        host.World.Sets.Register("app", set =>
        {
            var canvas = Widgets.Canvas(set, "AppCanvas");
            appButton = Widgets.Button(canvas.GameObject, "Install", "Install", () => appClicks++).At(0, 0, 600, 200).GameObject;
        });
        // Opened and stepped before any test body runs, because appButton is assigned only inside
        // the set's builder.
        host.World.Sets.Open("app");
        host.Step();
        overlay = new DemoAdOverlay(host.World);
        var settings = new DemoAdSettings
        {
            Banner = new DemoFormatSettings { LoadLatencySeconds = 0.5, Ids = ["banner"] },
            Interstitial = new DemoFormatSettings { LoadLatencySeconds = 0.5, Ids = ["interstitial"] },
            Rewarded = new DemoFormatSettings { LoadLatencySeconds = 0.5, Ids = ["rewarded"] },
            CloseButtonDelaySeconds = 3,
            RewardedVideoSeconds = 10,
        };
        // The fixed seed makes the network's random choices repeat from run to run.
        sdk = new DemoAdMobSdk(new DemoAdNetwork(host.World, settings, DemoCreativeCatalog.BuiltIn, new Random(3), overlay));
    }

    private InputQueue Input => host.World.RequireService<InputQueue>();

    [Fact]
    public void InterstitialTakesEveryTouchAndClosesOnlyByItsButtonAfterTheDelay()
    {
        var ad = sdk.CreateInterstitialAd("interstitial");
        var closed = 0;
        ad.Closed += (_, _) => closed++;
        ad.Load(AdRequest.CreateDefault());
        // One second is past the 0.5 s load latency, so the ad is there when Show is called.
        host.Advance(1);
        ad.Show();
        host.Step();
        var view = overlay.Root.Find("InterstitialAd")!;
        // Taken while the ad is open, since the view is destroyed on closing and the texture must
        // still be reachable to check that it was let go.
        var picture = view.Find("Picture")!.GetComponent<Image>()!.Texture!;

        Tap(appButton);
        Assert.Equal(0, appClicks);
        Assert.False(view.Find("CloseButton")!.ActiveSelf);
        Assert.False(picture.IsLetGo);
        Assert.Contains("Demo ad", view.Find("DemoMark")!.GetComponentInChildren<Label>()!.Text, StringComparison.Ordinal);

        host.Advance(3);
        var close = view.Find("CloseButton")!;
        Assert.True(close.ActiveInHierarchy);
        Tap(close);
        host.Step();

        Assert.Equal(1, closed);
        Assert.True(view.IsDestroyed);
        Assert.True(picture.IsLetGo, "the renderer may free the closed ad's picture");
        // This tap lands where the first one did, so its click proves that the ad, not a bad
        // position, stopped the earlier touch.
        Tap(appButton);
        Assert.Equal(1, appClicks);
    }

    [Fact]
    public void RewardedVideoShowsItsCountdown()
    {
        var ad = sdk.CreateRewardedAd("rewarded");
        var rewarded = 0;
        ad.UserEarnedReward += (_, _) => rewarded++;
        ad.Load(AdRequest.CreateDefault());
        host.Advance(1);
        ad.Show();
        host.Step();
        var countdown = overlay.Root.Find("Countdown")!.GetComponent<Label>()!;
        Assert.Equal("Reward in 10 s", countdown.Text);

        // About 3.5 of the 10 seconds remain here, and the label is expected to show the next
        // whole second up.
        host.Advance(6.5);
        Assert.Equal("Reward in 4 s", countdown.Text);
        Assert.Equal(0, rewarded);

        // 6.5 + 4 = 10.5 s, just past the full 10, so the reward must have come, and only once.
        host.Advance(4);
        Assert.Equal("Reward granted", countdown.Text);
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void BannerIsAStripAlongTheBottom()
    {
        var banner = sdk.CreateBannerView("banner", AdSize.Banner, AdPosition.Bottom);
        banner.Load(AdRequest.CreateDefault());
        host.Advance(1);

        var strip = overlay.Root.Find("Banner")!;
        var rect = strip.Rect.WindowRect;
        Assert.Equal(1080, rect.Width, 0.5);
        Assert.Equal(1920, rect.Y + rect.Height, 0.5);
        // A 320 x 50 banner stretched to the 1080 wide screen keeps its proportions: 1080 * 50 /
        // 320 = 168.75 high.
        Assert.Equal(1080 * 50 / 320.0, rect.Height, 0.5);

        banner.Destroy();
        host.Step();
        Assert.Null(overlay.Root.Find("Banner"));
    }

    [Fact]
    public void ABannerThatArrivesDuringAnInterstitialStaysBeneathIt()
    {
        var ad = sdk.CreateInterstitialAd("interstitial");
        ad.Load(AdRequest.CreateDefault());
        host.Advance(1);
        ad.Show();
        host.Step();
        var banner = sdk.CreateBannerView("banner", AdSize.Banner, AdPosition.Bottom);
        banner.Load(AdRequest.CreateDefault());
        host.Advance(1);

        var strip = overlay.Root.Find("Banner")!;
        Assert.True(strip.SiblingIndex < overlay.Root.Find("InterstitialAd")!.SiblingIndex);
        // Counted before the tap and compared after it, so lines logged earlier do not matter; a
        // tap that got through to the banner would add one.
        var opens = host.LogSink.Lines.Count(l => l.Contains("advertiser's page", StringComparison.Ordinal));
        Tap(strip.Find("CallToAction")!);
        Assert.Equal(opens, host.LogSink.Lines.Count(l => l.Contains("advertiser's page", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFullScreenAdKeepsFramesComingWhileItCountsDown(bool rewarded)
    {
        // A window host runs a frame only when something is due; the countdown has to be.
        IInterstitialAd? interstitial = rewarded ? null : sdk.CreateInterstitialAd("interstitial");
        // Exactly one of the two ads is non-null, so the ?. calls below drive only the format
        // under test.
        var video = rewarded ? sdk.CreateRewardedAd("rewarded") : null;
        interstitial?.Load(AdRequest.CreateDefault());
        video?.Load(AdRequest.CreateDefault());
        host.Advance(1);
        interstitial?.Show();
        video?.Show();
        host.Step();
        // Twelve advances of 0.25 s cover 3 s, and before each one something must be due within
        // 0.1 s; the 1e-6 absorbs rounding.
        for (var i = 0; i < 12; i++)
        {
            Assert.True(host.World.NextDueTime() - host.World.Time <= 0.1 + 1e-6, $"nothing due at {host.World.Time}");
            host.Advance(0.25);
        }

        // Brings the time since Show past the close delay: 3 + 0.2 s for the interstitial's 3, 3 +
        // 8 s for the rewarded video's 10.
        host.Advance(rewarded ? 8 : 0.2);
        Assert.True(overlay.Root.Find("CloseButton")!.ActiveSelf);
    }

    /// <summary>
    /// Sends a press and a release at the centre of the target's window rectangle, then runs a
    /// frame to have them handled. Only the position is sent, so whatever lies on top there
    /// receives the touch, which is how the tests detect covering.
    /// </summary>
    private void Tap(GameObject target)
    {
        var r = target.Rect.WindowRect;
        Input.PointerDown(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        Input.PointerUp(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        host.Step();
    }
}
