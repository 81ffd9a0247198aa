namespace AddonCourier.Platform.Ads.AdMob;

/// <summary>A banner strip. It is displayed as soon as it has loaded, until hidden or destroyed.</summary>
public interface IBannerView
{
    event EventHandler? Loaded;

    event EventHandler<AdErrorEventArgs>? FailedToLoad;

    event EventHandler? Closed;

    string UnitId { get; }

    AdSize Size { get; }

    AdPosition Position { get; }

    void Load(AdRequest request);

    void Show();

    void Hide();

    /// <summary>Removes the banner; it raises no event afterwards.</summary>
    void Destroy();
}
