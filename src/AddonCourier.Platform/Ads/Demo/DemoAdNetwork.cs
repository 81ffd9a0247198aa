using AddonCourier.Engine.Core;
using AddonCourier.Engine.Tasks;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>
/// What both demo networks share: the world (its scheduler for latency, its main-thread queue for
/// events), the settings, the creatives, the seeded randomness of fills and the presenter.
/// </summary>
public sealed class DemoAdNetwork
{
    private readonly Random random;

    public DemoAdNetwork(World world, DemoAdSettings settings, DemoCreativeCatalog creatives, Random random, IDemoAdPresenter presenter)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(creatives);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(presenter);
        World = world;
        Settings = settings;
        Creatives = creatives;
        this.random = random;
        Presenter = presenter;
    }

    public World World { get; }

    public DemoAdSettings Settings { get; }

    public DemoCreativeCatalog Creatives { get; }

    public IDemoAdPresenter Presenter { get; set; }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> on the world's scheduler.</summary>
    internal ScheduledAction After(double seconds, Action action) => World.Scheduler.Schedule(Math.Max(0, seconds), action);

    /// <summary>Raises an event on the main thread, in the next frame.</summary>
    internal void Raise(Action action) => World.MainThread.Post(action);

    /// <summary>
    /// Schedules a load of <paramref name="unitId"/>: after the format's latency it ends on the main
    /// thread in <paramref name="failed"/> or <paramref name="served"/>, or in nothing when
    /// <paramref name="isGone"/> says the ad was destroyed meanwhile. Both come through the queue of
    /// the next frame, unless <paramref name="serveInPlace"/>: then a fill is served in the frame the
    /// load decides (for an ad whose being loaded raises no event, only answers a query).
    /// </summary>
    internal ScheduledAction Request(DemoFormatSettings settings, DemoAdFormat format, string unitId, Func<bool> isGone, Action<string> failed, Action<DemoCreative> served, bool serveInPlace = false) =>
        After(settings.LoadLatencySeconds, () =>
        {
            var error = Decide(settings, format, unitId, out var creative);
            if (serveInPlace && error is null)
            {
                if (!isGone())
                {
                    served(creative!);
                }

                return;
            }

            Raise(() =>
            {
                if (isGone())
                {
                    return;
                }

                if (error is not null)
                {
                    failed(error);
                }
                else
                {
                    served(creative!);
                }
            });
        });

    /// <summary>
    /// Ends a load of <paramref name="id"/>: an error text (unknown id, no fill) or null with the
    /// creative to serve. The random draw is made only for known ids, so a run stays reproducible.
    /// </summary>
    internal string? Decide(DemoFormatSettings format, DemoAdFormat kind, string id, out DemoCreative? creative)
    {
        creative = null;
        if (string.IsNullOrEmpty(id) || !format.Ids.Contains(id, StringComparer.Ordinal))
        {
            return $"Unknown {kind.ToString().ToLowerInvariant()} id \"{id}\".";
        }

        if (!(random.NextDouble() < format.FillRate))
        {
            return "No fill.";
        }

        creative = Creatives.Pick(kind, random);
        creative.Prepare();
        return null;
    }

    internal DemoFullScreenSession Open(DemoFullScreenKind kind, DemoCreative creative, string networkName, Action? onReward, Action<bool>? onClosed)
    {
        DemoFullScreenSession? session = null;
        session = new DemoFullScreenSession(World, kind, creative, networkName, Settings.CloseButtonDelaySeconds, Settings.RewardedVideoSeconds, onReward, rewarded =>
        {
            Presenter.HideFullScreen(session!);
            onClosed?.Invoke(rewarded);
        }, Settings.AutoCloseSeconds);
        Presenter.ShowFullScreen(session);
        return session;
    }

    internal void Close(DemoFullScreenSession session)
    {
        session.Abandon();
        Presenter.HideFullScreen(session);
    }
}
