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

    public void Load(AdRequest request)
    {
        sdk.Record("NativeLoader", "Load", UnitId);
        switch (sdk.NativeLoad)
        {
            case ScriptedLoad.Loaded:
                DeliverLoaded(sdk.NewNativeAd());
                break;
            case ScriptedLoad.Failed:
                DeliverFailed("No fill.");
                break;
        }
    }

    public void DeliverLoaded(INativeAd ad) => sdk.Deliver(() => NativeAdLoaded?.Invoke(this, new NativeAdEventArgs(ad)));

    public void DeliverFailed(string message) => sdk.Deliver(() => FailedToLoad?.Invoke(this, new AdErrorEventArgs(message)));
}
