using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;
using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>
/// A demo native ad: the parts of one creative. The store text carries a "Demo ad" mark, so a
/// filled panel says what it is.
/// </summary>
public sealed class DemoNativeAd : NativeAdBase, INativeAd
{
    private readonly Dictionary<string, GameObject> assets = new(StringComparer.Ordinal);

    public DemoNativeAd(DemoCreative creative)
    {
        ArgumentNullException.ThrowIfNull(creative);
        Creative = creative;
    }

    public DemoCreative Creative { get; }

    public Texture? IconTexture => Creative.Icon;

    public string? Headline => Creative.Headline.Length > 0 ? Creative.Headline : null;

    public string? Store => (Creative.Store ?? Creative.Advertiser) is { Length: > 0 } store ? $"{store} · Demo ad" : "Demo ad";

    public string? Body => Creative.Body;

    public double StarRating => Creative.StarRating ?? double.NaN;

    public IReadOnlyList<Texture> ImageTextures => Creative.Image is { } image ? [image] : [];

    public string? CallToAction => Creative.CallToAction;

    /// <summary>The objects registered as the ad's assets, by asset name.</summary>
    public IReadOnlyDictionary<string, GameObject> Assets => assets;

    private protected override bool Register(string asset, GameObject target)
    {
        if (target is null || target.IsDestroyed)
        {
            return false;
        }

        assets[asset] = target;
        return true;
    }
}
