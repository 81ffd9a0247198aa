namespace AddonCourier.Platform.Ads.AdMob;

/// <summary>Requests native ads for one unit id; each load ends in one of its two events.</summary>
public interface INativeAdLoader
{
    event EventHandler<NativeAdEventArgs>? NativeAdLoaded;

    event EventHandler<AdErrorEventArgs>? FailedToLoad;

    string UnitId { get; }

    void Load(AdRequest request);
}
