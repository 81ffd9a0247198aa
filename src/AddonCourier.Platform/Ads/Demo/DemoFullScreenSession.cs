using AddonCourier.Engine.Core;
using AddonCourier.Engine.Tasks;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>
/// One full-screen demo ad on screen. The close button comes after the close delay; a rewarded
/// video counts down and grants its reward only when the countdown ends, and closing it earlier
/// grants none. Timing runs on the world's scheduler, so a manual clock drives it exactly.
/// </summary>
public sealed class DemoFullScreenSession
{
    private readonly World world;
    private readonly Action? onReward;
    private readonly Action<bool>? onClosed;
    private readonly List<ScheduledAction> timers = [];

    internal DemoFullScreenSession(World world, DemoFullScreenKind kind, DemoCreative creative, string networkName, double closeDelay, double videoSeconds, Action? onReward, Action<bool>? onClosed, double autoCloseSeconds = 0)
    {
        this.world = world;
        this.onReward = onReward;
        this.onClosed = onClosed;
        Kind = kind;
        Creative = creative;
        NetworkName = networkName;
        StartTime = world.Time;
        CloseDelay = Math.Max(0, closeDelay);
        VideoSeconds = kind == DemoFullScreenKind.Rewarded ? Math.Max(0, videoSeconds) : 0;
        timers.Add(world.Scheduler.Schedule(CloseDelay, () => IsCloseAvailable = true));
        if (kind == DemoFullScreenKind.Rewarded)
        {
            timers.Add(world.Scheduler.Schedule(VideoSeconds, EndCountdown));
        }

        if (autoCloseSeconds > 0)
        {
            timers.Add(world.Scheduler.Schedule(autoCloseSeconds, AutoClose));
        }
    }

    public DemoFullScreenKind Kind { get; }

    public DemoCreative Creative { get; }

    /// <summary>Which demo network shows it, for the "demo ad" label.</summary>
    public string NetworkName { get; }

    public double StartTime { get; }

    public double CloseDelay { get; }

    /// <summary>How long the rewarded video runs; 0 for an interstitial.</summary>
    public double VideoSeconds { get; }

    /// <summary>Seconds since the ad appeared.</summary>
    public double Elapsed => world.Time - StartTime;

    /// <summary>Seconds left of the rewarded video's countdown.</summary>
    public double RemainingSeconds => IsRewardGranted || Kind != DemoFullScreenKind.Rewarded ? 0 : Math.Max(0, VideoSeconds - Elapsed);

    /// <summary>The whole seconds shown on the countdown.</summary>
    public int CountdownDisplay => (int)Math.Ceiling(RemainingSeconds - 1e-9);

    public bool IsCloseAvailable { get; private set; }

    public bool IsRewardGranted { get; private set; }

    public bool IsClosed { get; private set; }

    /// <summary>Closes the ad when its close button is there; returns whether it closed.</summary>
    public bool Close()
    {
        if (IsClosed || !IsCloseAvailable)
        {
            return false;
        }

        End();
        onClosed?.Invoke(IsRewardGranted);
        return true;
    }

    /// <summary>Takes the ad off screen without any report (its owner was destroyed).</summary>
    internal void Abandon() => End();

    // As a press of the close button: an unfinished rewarded video grants nothing.
    private void AutoClose()
    {
        IsCloseAvailable = true;
        Close();
    }

    private void EndCountdown()
    {
        if (IsClosed)
        {
            return;
        }

        IsRewardGranted = true;
        IsCloseAvailable = true;
        onReward?.Invoke();
    }

    private void End()
    {
        IsClosed = true;
        foreach (var timer in timers)
        {
            timer.Cancel();
        }

        world.TreeChanged();
    }
}
