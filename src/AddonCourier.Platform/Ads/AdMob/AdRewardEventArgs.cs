namespace AddonCourier.Platform.Ads.AdMob;

/// <summary>The reward a rewarded ad granted.</summary>
public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;
}
