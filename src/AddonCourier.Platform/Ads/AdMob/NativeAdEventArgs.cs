namespace AddonCourier.Platform.Ads.AdMob;

/// <summary>Carries the native ad that a loader received.</summary>
public sealed class NativeAdEventArgs(INativeAd nativeAd) : EventArgs
{
    public INativeAd NativeAd { get; } = nativeAd;
}
