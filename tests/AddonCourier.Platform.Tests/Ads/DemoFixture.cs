/*
 * Wires one headless world, one DemoAdNetwork and both demo SDKs together, with ads going to a
 * recording presenter instead of the screen. Both SDKs share the network, so they draw on the same
 * settings, seeded random source and presenter. Time moves only when a test runs the host, for
 * instance through RunTo, which takes an absolute world time and not a span.
 */
using AddonCourier.Engine.Hosting;
using AddonCourier.Platform.Ads.Demo;

namespace AddonCourier.Platform.Tests.Ads;

/// <summary>A headless world with both demo networks on a recording presenter.</summary>
internal sealed class DemoFixture
{
    public DemoFixture(double fillRate = 1, double latency = 1, double autoClose = 0)
    {
        // Gives each format a single known id, so any other id counts as unknown.
        var format = (string id) => new DemoFormatSettings { LoadLatencySeconds = latency, FillRate = fillRate, Ids = [id] };
        Settings = new DemoAdSettings
        {
            Banner = format("banner-unit"),
            Interstitial = format("interstitial-unit"),
            Rewarded = format("rewarded-unit"),
            Native = format("native-unit"),
            VireoGameId = "1234567",
            VireoInitLatencySeconds = 0.5,
            VireoBanner = format("Banner_Android"),
            VireoInterstitial = format("Interstitial_Android"),
            VireoRewarded = format("Rewarded_Android"),
            CloseButtonDelaySeconds = 3,
            RewardedVideoSeconds = 10,
            AutoCloseSeconds = autoClose,
        };
        Network = new DemoAdNetwork(Host.World, Settings, DemoCreativeCatalog.BuiltIn, new Random(7), Presenter);
        AdMob = new DemoAdMobSdk(Network);
        Vireo = new DemoVireoSdk(Network);
    }

    /// <summary>
    /// Property initialisers run before the constructor body, which already needs Host and
    /// Presenter to build the network.
    /// </summary>
    public HeadlessHost Host { get; } = new();

    public RecordingDemoAdPresenter Presenter { get; } = new();

    public DemoAdSettings Settings { get; }

    public DemoAdNetwork Network { get; }

    public DemoAdMobSdk AdMob { get; }

    public DemoVireoSdk Vireo { get; }

    /// <summary>Runs frames until the world's time has reached <paramref name="time"/>.</summary>
    public void RunTo(double time) => Host.RunUntil(() => Host.World.Time >= time - 1e-9, time + 1);
}
