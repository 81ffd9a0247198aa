/*
 * Gives the shared full-screen base the interstitial's load outcome and its ending, which Play
 * chooses once a show has used up a load.
 */
using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Scripted;

/// <summary>An interstitial of <see cref="ScriptedAdMobSdk"/>.</summary>
public sealed class ScriptedInterstitialAd : ScriptedFullScreenAd, IInterstitialAd
{
    internal ScriptedInterstitialAd(ScriptedAdMobSdk sdk, string unitId)
        : base(sdk, unitId, "Interstitial")
    {
    }

    private protected override ScriptedLoad LoadOutcome => Sdk.InterstitialLoad;

    private protected override void Play()
    {
        // RewardThenClose ends like Close here; Pending stays showing until DeliverClosed is
        // called.
        if (Sdk.InterstitialShow != ScriptedShow.Pending)
        {
            DeliverClosed();
        }
    }
}
