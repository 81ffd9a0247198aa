using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>A demo native ad loader: each load delivers a creative's parts, or fails.</summary>
public sealed class DemoNativeAdLoader : NativeAdLoaderBase
{
    private readonly DemoAdNetwork network;

    internal DemoNativeAdLoader(DemoAdNetwork network, string unitId)
        : base(unitId) => this.network = network;

    public override void Load(AdRequest request)
    {
        network.Request(
            network.Settings.Native,
            DemoAdFormat.Native,
            UnitId,
            static () => false,
            RaiseFailedToLoad,
            served => RaiseLoaded(new DemoNativeAd(served)));
    }
}
