using System.Diagnostics.CodeAnalysis;

namespace AddonCourier.Engine.Core;

/// <summary>
/// Tells long writes that the program is ending (its window closed, SIGTERM or SIGINT), so that they
/// stop and remove what they had half written: the process exits without running the
/// <c>finally</c> blocks of work still going on other threads. The host requests it as soon as it
/// is asked to quit, from any thread, and waits a moment for the tracked work before it exits.
/// </summary>
[SuppressMessage("Reliability", "CA1001", Justification = "It lives as long as its world; a token source without a timer holds nothing to release.")]
public sealed class ShutdownSignal
{
    private readonly CancellationTokenSource source = new();
    private readonly Lock gate = new();
    private readonly List<Task> tracked = [];

    /// <summary>Cancelled once the program is ending.</summary>
    public CancellationToken Token => source.Token;

    public bool IsRequested => source.IsCancellationRequested;

    /// <summary>Cancels <see cref="Token"/>; any thread, any number of times.</summary>
    public void Request()
    {
        try
        {
            source.Cancel();
        }
        catch (AggregateException)
        {
            // A registration's own failure must not keep the program from ending.
        }
    }

    /// <summary>Marks <paramref name="work"/> as one the host waits for at exit; returns it.</summary>
    public Task Track(Task work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (gate)
        {
            tracked.RemoveAll(t => t.IsCompleted);
            tracked.Add(work);
        }

        return work;
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the tracked work to end; false when some is still running.</summary>
    public bool WaitForTracked(TimeSpan timeout)
    {
        Task[] pending;
        lock (gate)
        {
            pending = [.. tracked.Where(t => !t.IsCompleted)];
        }

        // Faults are the work's own to report; only its end matters here.
        return pending.Length == 0 || Task.WhenAll(pending).ContinueWith(_ => { }, TaskScheduler.Default).Wait(timeout);
    }
}
