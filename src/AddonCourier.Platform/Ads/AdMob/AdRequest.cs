namespace AddonCourier.Platform.Ads.AdMob;

/// <summary>The targeting of one load; the app only ever sends the default one (no keywords, no extras).</summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    public IReadOnlyList<string> Keywords { get; } = [];

    public IReadOnlyDictionary<string, string> Extras { get; } = new Dictionary<string, string>();

    public static AdRequest CreateDefault() => new();
}
