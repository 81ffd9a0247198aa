namespace AddonCourier.Ads;

/// <summary>Which banner is on screen.</summary>
public enum BannerShown
{
    AdMob = 0,
    VireoAds = 1,
    None = 2,
}
