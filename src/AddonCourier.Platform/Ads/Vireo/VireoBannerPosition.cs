namespace AddonCourier.Platform.Ads.Vireo;

/// <summary>Where the Vireo banner sits on the screen.</summary>
public enum VireoBannerPosition
{
    BottomCenter,
    TopCenter,
}
