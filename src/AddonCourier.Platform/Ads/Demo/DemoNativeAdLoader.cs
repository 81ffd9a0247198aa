using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>A demo native ad loader: each load delivers a creative's parts, or fails.</summary>
public sealed class DemoNativeAdLoader : INativeAdLoader
{
    private readonly DemoAdNetwork network;

    internal DemoNativeAdLoader(DemoAdNetwork network, string unitId)
    {
        this.network = network;
        UnitId = unitId;
    }

    public event EventHandler<NativeAdEventArgs>? NativeAdLoaded;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public string UnitId { get; }

    public void Load(AdRequest request)
    {
        network.Request(
            network.Settings.Native,
            DemoAdFormat.Native,
            UnitId,
            static () => false,
            error => FailedToLoad?.Invoke(this, new AdErrorEventArgs(error)),
            served => NativeAdLoaded?.Invoke(this, new NativeAdEventArgs(new DemoNativeAd(served))));
    }
}
