namespace AddonCourier.Engine.Core;

/// <summary>
/// Runs blocking work (copies, installs, system queries) on the thread pool, off the frame. The
/// work gets the world's shutdown token and is tracked by its shutdown signal, so a program that
/// is ending cancels it and waits for it to clean up before the process exits. Its end (a value,
/// a cancellation or a fault) reaches the main thread through the world's queue.
/// </summary>
public static class BackgroundWork
{
    /// <summary>
    /// Starts <paramref name="work"/> off the main thread and hands the finished task to
    /// <paramref name="done"/> on the main thread, at the start of a later frame. Returns the work's task.
    /// </summary>
    public static Task<T> Run<T>(World world, Func<CancellationToken, T> work, Action<Task<T>> done)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(done);
        var shutdown = world.Shutdown;
        var token = shutdown.Token;
        var task = Task.Run(() => work(token), token);

        // Tracked together with the hand-over, so that a wait for tracked work also covers the post.
        shutdown.Track(task.ContinueWith(finished => world.MainThread.Post(() => done(finished)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default));
        return task;
    }
}
