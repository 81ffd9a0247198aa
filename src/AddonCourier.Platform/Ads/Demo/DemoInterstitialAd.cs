using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>A demo interstitial: a picture over the whole window with a close button after a short delay.</summary>
public sealed class DemoInterstitialAd : DemoFullScreenAd, IInterstitialAd
{
    internal DemoInterstitialAd(DemoAdNetwork network, string unitId)
        : base(network, unitId, DemoFullScreenKind.Interstitial, DemoAdFormat.Interstitial, "an interstitial")
    {
    }

    private protected override DemoFormatSettings FormatSettings(DemoAdSettings settings) => settings.Interstitial;
}
