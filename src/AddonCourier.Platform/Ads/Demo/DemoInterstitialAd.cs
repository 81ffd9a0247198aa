using AddonCourier.Engine.Tasks;
using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>A demo interstitial: a picture over the whole window with a close button after a short delay.</summary>
public sealed class DemoInterstitialAd : IInterstitialAd
{
    private readonly DemoAdNetwork network;
    private ScheduledAction? pending;
    private DemoCreative? creative;

    internal DemoInterstitialAd(DemoAdNetwork network, string unitId)
    {
        this.network = network;
        UnitId = unitId;
    }

    public event EventHandler? Closed;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public string UnitId { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The showing on screen, if any.</summary>
    public DemoFullScreenSession? Session { get; private set; }

    public void Load(AdRequest request)
    {
        if (IsDestroyed)
        {
            return;
        }

        pending?.Cancel();
        creative = null;
        var settings = network.Settings.Interstitial;
        pending = network.After(settings.LoadLatencySeconds, () =>
        {
            var error = network.Decide(settings, DemoAdFormat.Interstitial, UnitId, out var served);
            network.Raise(() =>
            {
                if (IsDestroyed)
                {
                    return;
                }

                if (error is not null)
                {
                    FailedToLoad?.Invoke(this, new AdErrorEventArgs(error));
                }
                else
                {
                    creative = served;
                }
            });
        });
    }

    public bool IsLoaded() => creative is not null && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded() || Session is not null)
        {
            network.World.Log.Warning("Demo ads: an interstitial that is not loaded cannot be shown.");
            return;
        }

        var shown = creative!;
        creative = null;
        Session = network.Open(DemoFullScreenKind.Interstitial, shown, DemoAdMobSdk.NetworkName, null, _ => network.Raise(() =>
        {
            Session = null;
            if (!IsDestroyed)
            {
                Closed?.Invoke(this, EventArgs.Empty);
            }
        }));
    }

    public void Destroy()
    {
        pending?.Cancel();
        IsDestroyed = true;
        creative = null;
        if (Session is { IsClosed: false } session)
        {
            network.Close(session);
        }
    }
}
