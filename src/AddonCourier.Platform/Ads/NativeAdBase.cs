using AddonCourier.Engine.Core;

namespace AddonCourier.Platform.Ads;

/// <summary>
/// The registrations of a native ad's assets, each under its asset name ("Icon", "Headline",
/// "Store", "Body", "CallToAction"), for the ad classes that implement
/// <see cref="AdMob.INativeAd"/>.
/// </summary>
public abstract class NativeAdBase
{
    private protected NativeAdBase()
    {
    }

    public bool RegisterIconImage(GameObject target) => Register("Icon", target);

    public bool RegisterHeadline(GameObject target) => Register("Headline", target);

    public bool RegisterStore(GameObject target) => Register("Store", target);

    public bool RegisterBody(GameObject target) => Register("Body", target);

    public bool RegisterCallToAction(GameObject target) => Register("CallToAction", target);

    /// <summary>Registers <paramref name="target"/> as the asset <paramref name="asset"/>; true when accepted.</summary>
    private protected abstract bool Register(string asset, GameObject target);
}
