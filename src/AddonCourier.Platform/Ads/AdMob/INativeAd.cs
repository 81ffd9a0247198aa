using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Platform.Ads.AdMob;

/// <summary>
/// The parts of one native ad, laid out by the app, and the registration of the app's objects as
/// the ad's clickable assets. Any text may be absent.
/// </summary>
public interface INativeAd
{
    Texture? IconTexture { get; }

    string? Headline { get; }

    string? Store { get; }

    string? Body { get; }

    /// <summary>Stars out of five; not a number when the ad has none.</summary>
    double StarRating { get; }

    IReadOnlyList<Texture> ImageTextures { get; }

    string? CallToAction { get; }

    /// <summary>Each registration returns whether the SDK accepted the object.</summary>
    bool RegisterIconImage(GameObject target);

    bool RegisterHeadline(GameObject target);

    bool RegisterStore(GameObject target);

    bool RegisterBody(GameObject target);

    bool RegisterCallToAction(GameObject target);
}
