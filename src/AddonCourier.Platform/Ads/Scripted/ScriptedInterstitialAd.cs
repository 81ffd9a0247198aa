using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Scripted;

/// <summary>An interstitial of <see cref="ScriptedAdMobSdk"/>.</summary>
public sealed class ScriptedInterstitialAd : IInterstitialAd
{
    private readonly ScriptedAdMobSdk sdk;
    private bool loaded;

    internal ScriptedInterstitialAd(ScriptedAdMobSdk sdk, string unitId)
    {
        this.sdk = sdk;
        UnitId = unitId;
    }

    public event EventHandler? Closed;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public string UnitId { get; }

    public bool IsShowing { get; private set; }

    public bool IsDestroyed { get; private set; }

    public void Load(AdRequest request)
    {
        sdk.Record("Interstitial", "Load", UnitId);
        switch (sdk.InterstitialLoad)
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
        sdk.Record("Interstitial", "Show", UnitId);
        if (!IsLoaded())
        {
            return;
        }

        loaded = false;
        IsShowing = true;
        if (sdk.InterstitialShow != ScriptedShow.Pending)
        {
            DeliverClosed();
        }
    }

    public void Destroy()
    {
        sdk.Record("Interstitial", "Destroy", UnitId);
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

    public void DeliverClosed() => sdk.Deliver(() =>
    {
        if (!IsDestroyed && IsShowing)
        {
            IsShowing = false;
            Closed?.Invoke(this, EventArgs.Empty);
        }
    });
}
