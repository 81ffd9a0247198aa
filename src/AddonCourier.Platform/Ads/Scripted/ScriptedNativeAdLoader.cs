/*
 * Ends a native load as the SDK's NativeLoad says, raising the base class's events from the
 * main-thread queue.
 */
using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Scripted;

/// <summary>A native ad loader of <see cref="ScriptedAdMobSdk"/>.</summary>
public sealed class ScriptedNativeAdLoader : NativeAdLoaderBase
{
    private readonly ScriptedAdMobSdk sdk;

    internal ScriptedNativeAdLoader(ScriptedAdMobSdk sdk, string unitId)
        : base(unitId) => this.sdk = sdk;

    /// <summary>
    /// The ad is made during this call, not at delivery, and only for a Loaded outcome, so
    /// NativeAdFactory must be set beforehand.
    /// </summary>
    public override void Load(AdRequest request) =>
        sdk.Load("NativeLoader", UnitId, sdk.NativeLoad, () => DeliverLoaded(sdk.NewNativeAd()), DeliverFailed);

    public void DeliverLoaded(INativeAd ad) => sdk.Deliver(() => RaiseLoaded(ad));

    public void DeliverFailed(string message) => sdk.Deliver(() => RaiseFailedToLoad(message));
}
