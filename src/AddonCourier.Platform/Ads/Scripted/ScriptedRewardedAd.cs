/*
 * Adds a reward event to the shared full-screen ad, whose Show calls Play after marking the ad as
 * showing; Play then queues the ending that RewardedShow selects.
 */
using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Scripted;

/// <summary>A rewarded ad of <see cref="ScriptedAdMobSdk"/>.</summary>
public sealed class ScriptedRewardedAd : ScriptedFullScreenAd, IRewardedAd
{
    internal ScriptedRewardedAd(ScriptedAdMobSdk sdk, string unitId)
        : base(sdk, unitId, "Rewarded")
    {
    }

    public event EventHandler<AdRewardEventArgs>? UserEarnedReward;

    private protected override ScriptedLoad LoadOutcome => Sdk.RewardedLoad;

    public void DeliverReward(string type = "coins", double amount = 1) => Sdk.Deliver(() =>
    {
        // Checked when the queued action runs, so a reward is dropped if the ad was closed or
        // destroyed meanwhile.
        if (!IsDestroyed && IsShowing)
        {
            UserEarnedReward?.Invoke(this, new AdRewardEventArgs(type, amount));
        }
    });

    /// <summary>A reward that comes after the ad has closed, as a late callback of a real SDK can.</summary>
    public void DeliverLateReward(string type = "coins", double amount = 1) => Sdk.Deliver(() =>
    {
        // IsShowing is left out on purpose: it is already false after the close.
        if (!IsDestroyed)
        {
            UserEarnedReward?.Invoke(this, new AdRewardEventArgs(type, amount));
        }
    });

    private protected override void Play()
    {
        switch (Sdk.RewardedShow)
        {
            case ScriptedShow.RewardThenClose:
                // The reward is queued before the close, because the close clears IsShowing and
                // DeliverReward would then raise nothing.
                DeliverReward();
                DeliverClosed();
                break;
            case ScriptedShow.Close:
                DeliverClosed();
                break;
        }
    }
}
