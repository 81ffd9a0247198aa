namespace AddonCourier.Platform.Ads.Vireo;

/// <summary>How a showing of a Vireo placement ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
