using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads;

/// <summary>What every native ad loader of the AdMob-like networks holds: its unit id and its two events.</summary>
public abstract class NativeAdLoaderBase : INativeAdLoader
{
    private protected NativeAdLoaderBase(string unitId) => UnitId = unitId;

    public event EventHandler<NativeAdEventArgs>? NativeAdLoaded;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public string UnitId { get; }

    public abstract void Load(AdRequest request);

    private protected void RaiseLoaded(INativeAd ad) => NativeAdLoaded?.Invoke(this, new NativeAdEventArgs(ad));

    private protected void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(this, new AdErrorEventArgs(message));
}
