using AddonCourier.Engine.Tasks;
using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>
/// What the demo interstitial and rewarded ads share: a load that keeps one creative, a showing
/// over the whole window that uses it up, and the close event when the showing ends.
/// </summary>
public abstract class DemoFullScreenAd
{
    private readonly DemoFullScreenKind kind;
    private readonly DemoAdFormat format;
    private readonly string description;
    private ScheduledAction? pending;
    private DemoCreative? creative;

    private protected DemoFullScreenAd(DemoAdNetwork network, string unitId, DemoFullScreenKind kind, DemoAdFormat format, string description)
    {
        Network = network;
        UnitId = unitId;
        this.kind = kind;
        this.format = format;
        this.description = description;
    }

    public event EventHandler? Closed;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public string UnitId { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The showing on screen, if any.</summary>
    public DemoFullScreenSession? Session { get; private set; }

    private protected DemoAdNetwork Network { get; }

    /// <summary>What the showing calls when the user has earned a reward; null for an ad without one.</summary>
    private protected virtual Action? OnReward => null;

    public void Load(AdRequest request)
    {
        if (IsDestroyed)
        {
            return;
        }

        pending?.Cancel();
        creative = null;
        pending = Network.Request(
            FormatSettings(Network.Settings),
            format,
            UnitId,
            () => IsDestroyed,
            error => FailedToLoad?.Invoke(this, new AdErrorEventArgs(error)),
            served => creative = served,
            serveInPlace: true);
    }

    public bool IsLoaded() => creative is not null && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded() || Session is not null)
        {
            Network.World.Log.Warning($"Demo ads: {description} that is not loaded cannot be shown.");
            return;
        }

        var shown = creative!;
        creative = null;
        Session = Network.Open(kind, shown, DemoAdMobSdk.NetworkName, OnReward, _ => Network.Raise(() =>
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
            Network.Close(session);
        }
    }

    /// <summary>This format's part of the demo settings, read at each load.</summary>
    private protected abstract DemoFormatSettings FormatSettings(DemoAdSettings settings);
}
