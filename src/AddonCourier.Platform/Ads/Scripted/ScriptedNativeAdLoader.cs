using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Scripted;

/// <summary>A native ad loader of <see cref="ScriptedAdMobSdk"/>.</summary>
public sealed class ScriptedNativeAdLoader : INativeAdLoader
{
    private readonly ScriptedAdMobSdk sdk;

    internal ScriptedNativeAdLoader(ScriptedAdMobSdk sdk, string unitId)
    {
        this.sdk = sdk;
        UnitId = unitId;
    }

    public event EventHandler<NativeAdEventArgs>? NativeAdLoaded;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public string UnitId { get; }

    public void Load(AdRequest request) =>
        sdk.Load("NativeLoader", UnitId, sdk.NativeLoad, () => DeliverLoaded(sdk.NewNativeAd()), DeliverFailed);

    public void DeliverLoaded(INativeAd ad) => sdk.Deliver(() => NativeAdLoaded?.Invoke(this, new NativeAdEventArgs(ad)));

    public void DeliverFailed(string message) => sdk.Deliver(() => FailedToLoad?.Invoke(this, new AdErrorEventArgs(message)));
}
