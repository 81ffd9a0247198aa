using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Scripted;

/// <summary>A rewarded ad of <see cref="ScriptedAdMobSdk"/>.</summary>
public sealed class ScriptedRewardedAd : IRewardedAd
{
    private readonly ScriptedAdMobSdk sdk;
    private bool loaded;

    internal ScriptedRewardedAd(ScriptedAdMobSdk sdk, string unitId)
    {
        this.sdk = sdk;
        UnitId = unitId;
    }

    public event EventHandler<AdRewardEventArgs>? UserEarnedReward;

    public event EventHandler? Closed;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public string UnitId { get; }

    public bool IsShowing { get; private set; }

    public bool IsDestroyed { get; private set; }

    public void Load(AdRequest request)
    {
        sdk.Record("Rewarded", "Load", UnitId);
        switch (sdk.RewardedLoad)
        {
            case ScriptedLoad.Loaded:
                DeliverLoaded();
                break;
            case ScriptedLoad.Failed:
                DeliverFailed("No fill.");
                break;
        }
    }

    public bool IsLoaded() => loaded && !IsDestroyed;

    public void Show()
    {
        sdk.Record("Rewarded", "Show", UnitId);
        if (!IsLoaded())
        {
            return;
        }

        loaded = false;
        IsShowing = true;
        switch (sdk.RewardedShow)
        {
            case ScriptedShow.RewardThenClose:
                DeliverReward();
                DeliverClosed();
                break;
            case ScriptedShow.Close:
                DeliverClosed();
                break;
        }
    }

    public void Destroy()
    {
        sdk.Record("Rewarded", "Destroy", UnitId);
        IsDestroyed = true;
    }

    public void DeliverLoaded() => sdk.Deliver(() => loaded = !IsDestroyed);

    public void DeliverFailed(string message) => sdk.Deliver(() =>
    {
        if (!IsDestroyed)
        {
            loaded = false;
            FailedToLoad?.Invoke(this, new AdErrorEventArgs(message));
        }
    });

    public void DeliverReward(string type = "coins", double amount = 1) => sdk.Deliver(() =>
    {
        if (!IsDestroyed && IsShowing)
        {
            UserEarnedReward?.Invoke(this, new AdRewardEventArgs(type, amount));
        }
    });

    public void DeliverClosed() => sdk.Deliver(() =>
    {
        if (!IsDestroyed && IsShowing)
        {
            IsShowing = false;
            Closed?.Invoke(this, EventArgs.Empty);
        }
    });
}
