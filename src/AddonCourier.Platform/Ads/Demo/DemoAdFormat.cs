namespace AddonCourier.Platform.Ads.Demo;

/// <summary>The kinds of demo ad; a creative is made for one of them.</summary>
public enum DemoAdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    Native,
}
