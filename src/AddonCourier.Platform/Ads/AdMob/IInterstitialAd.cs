namespace AddonCourier.Platform.Ads.AdMob;

/// <summary>A full-screen ad, shown once after it has loaded.</summary>
public interface IInterstitialAd
{
    event EventHandler? Closed;

    event EventHandler<AdErrorEventArgs>? FailedToLoad;

    string UnitId { get; }

    void Load(AdRequest request);

    /// <summary>True from its load until it is shown.</summary>
    bool IsLoaded();

    void Show();

    /// <summary>Releases the ad; it raises no event afterwards.</summary>
    void Destroy();
}
