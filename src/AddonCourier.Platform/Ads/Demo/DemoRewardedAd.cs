using AddonCourier.Engine.Tasks;
using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>
/// A demo rewarded ad: a "video" with a countdown over the whole window. The reward is earned only
/// when the countdown ends; a close before that earns nothing.
/// </summary>
public sealed class DemoRewardedAd : IRewardedAd
{
    private readonly DemoAdNetwork network;
    private ScheduledAction? pending;
    private DemoCreative? creative;

    internal DemoRewardedAd(DemoAdNetwork network, string unitId)
    {
        this.network = network;
        UnitId = unitId;
    }

    public event EventHandler<AdRewardEventArgs>? UserEarnedReward;

    public event EventHandler? Closed;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public string UnitId { get; }

    public bool IsDestroyed { get; private set; }

    public DemoFullScreenSession? Session { get; private set; }

    public void Load(AdRequest request)
    {
        if (IsDestroyed)
        {
            return;
        }

        pending?.Cancel();
        creative = null;
        var settings = network.Settings.Rewarded;
        pending = network.After(settings.LoadLatencySeconds, () =>
        {
            var error = network.Decide(settings, DemoAdFormat.Rewarded, UnitId, out var served);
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
            network.World.Log.Warning("Demo ads: a rewarded ad that is not loaded cannot be shown.");
            return;
        }

        var shown = creative!;
        creative = null;
        Session = network.Open(
            DemoFullScreenKind.Rewarded,
            shown,
            DemoAdMobSdk.NetworkName,
            () => network.Raise(() =>
            {
                if (!IsDestroyed)
                {
                    UserEarnedReward?.Invoke(this, new AdRewardEventArgs("reward", 1));
                }
            }),
            _ => network.Raise(() =>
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
