namespace AddonCourier.Platform.Ads.AdMob;

/// <summary>
/// What the app calls on the AdMob-like advertising SDK. Every event of the objects it creates is
/// raised on the main thread, in a frame after the call that caused it.
/// </summary>
public interface IAdMobSdk
{
    /// <summary>Starts the SDK for <paramref name="appId"/>; <paramref name="onInitialized"/> runs on the main thread once it is ready.</summary>
    void Initialize(string appId, Action? onInitialized = null);

    /// <summary>Runs <paramref name="action"/> on the main thread during the next frame.</summary>
    void RunOnMainThread(Action action);

    /// <summary>A banner for <paramref name="unitId"/>; nothing is requested until it is loaded.</summary>
    IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitialAd(string unitId);

    IRewardedAd CreateRewardedAd(string unitId);

    INativeAdLoader CreateNativeAdLoader(string unitId, NativeAdKind kind);
}
