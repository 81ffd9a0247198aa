using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>
/// A demo rewarded ad: a "video" with a countdown over the whole window. The reward is earned only
/// when the countdown ends; a close before that earns nothing.
/// </summary>
public sealed class DemoRewardedAd : DemoFullScreenAd, IRewardedAd
{
    internal DemoRewardedAd(DemoAdNetwork network, string unitId)
        : base(network, unitId, DemoFullScreenKind.Rewarded, DemoAdFormat.Rewarded, "a rewarded ad")
    {
    }

    public event EventHandler<AdRewardEventArgs>? UserEarnedReward;

    private protected override Action? OnReward => () => Network.Raise(() =>
    {
        if (!IsDestroyed)
        {
            UserEarnedReward?.Invoke(this, new AdRewardEventArgs("reward", 1));
        }
    });

    private protected override DemoFormatSettings FormatSettings(DemoAdSettings settings) => settings.Rewarded;
}
