using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Scripted;

/// <summary>
/// What the scripted interstitial and rewarded ads share: the recorded calls, a load that is kept
/// until a show uses it up, and the close event while showing.
/// </summary>
public abstract class ScriptedFullScreenAd
{
    private readonly string target;
    private bool loaded;

    private protected ScriptedFullScreenAd(ScriptedAdMobSdk sdk, string unitId, string target)
    {
        Sdk = sdk;
        UnitId = unitId;
        this.target = target;
    }

    public event EventHandler? Closed;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public string UnitId { get; }

    public bool IsShowing { get; private set; }

    public bool IsDestroyed { get; private set; }

    private protected ScriptedAdMobSdk Sdk { get; }

    /// <summary>How the SDK is set to end this format's loads, read at each load.</summary>
    private protected abstract ScriptedLoad LoadOutcome { get; }

    public void Load(AdRequest request) => Sdk.Load(target, UnitId, LoadOutcome, DeliverLoaded, DeliverFailed);

    public bool IsLoaded() => loaded && !IsDestroyed;

    public void Show()
    {
        Sdk.Record(target, "Show", UnitId);
        if (!IsLoaded())
        {
            return;
        }

        loaded = false;
        IsShowing = true;
        Play();
    }

    public void Destroy()
    {
        Sdk.Record(target, "Destroy", UnitId);
        IsDestroyed = true;
    }

    public void DeliverLoaded() => Sdk.Deliver(() => loaded = !IsDestroyed);

    public void DeliverFailed(string message) => Sdk.Deliver(() =>
    {
        if (!IsDestroyed)
        {
            loaded = false;
            FailedToLoad?.Invoke(this, new AdErrorEventArgs(message));
        }
    });

    public void DeliverClosed() => Sdk.Deliver(() =>
    {
        if (!IsDestroyed && IsShowing)
        {
            IsShowing = false;
            Closed?.Invoke(this, EventArgs.Empty);
        }
    });

    /// <summary>Ends a showing that has just begun as the SDK is set to.</summary>
    private protected abstract void Play();
}
