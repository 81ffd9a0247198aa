namespace AddonCourier.Platform.Ads.Demo;

/// <summary>A full-screen demo ad: a picture to close, or a video that rewards the user at its end.</summary>
public enum DemoFullScreenKind
{
    Interstitial,
    Rewarded,
}
