using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>
/// The AdMob-like SDK of the running program: it serves made-up creatives after the configured
/// latency, fills at the configured rate, fails unknown unit ids, and shows its ads in the window
/// through the network's presenter. Events come on the main thread, through the queue.
/// </summary>
public sealed class DemoAdMobSdk : AdMobSdkBase
{
    internal const string NetworkName = "AdMob";

    public DemoAdMobSdk(DemoAdNetwork network)
        : base((network ?? throw new ArgumentNullException(nameof(network))).World) => Network = network;

    public DemoAdNetwork Network { get; }

    public override void Initialize(string appId, Action? onInitialized = null)
    {
        var expected = Network.Settings.AppId;
        if (expected.Length > 0 && appId != expected)
        {
            Network.World.Log.Warning($"Demo ads: the app id \"{appId}\" is not the configured one; ads are served all the same.");
        }

        base.Initialize(appId, onInitialized);
    }

    public override IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position) => new DemoBannerView(Network, unitId, size, position);

    public override IInterstitialAd CreateInterstitialAd(string unitId) => new DemoInterstitialAd(Network, unitId);

    public override IRewardedAd CreateRewardedAd(string unitId) => new DemoRewardedAd(Network, unitId);

    public override INativeAdLoader CreateNativeAdLoader(string unitId, NativeAdKind kind) => new DemoNativeAdLoader(Network, unitId);

    private protected override void Raise(Action action) => Network.Raise(action);
}
