using System.Collections.Concurrent;

namespace AddonCourier.Engine.Core;

/// <summary>
/// Actions posted from any thread and run on the main thread at the start of the next frame.
/// SDK and plugin callbacks and HTTP completions reach the app only through here.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> actions = new();

    /// <summary>Raised on the posting thread after each post, so a waiting host can wake up.</summary>
    public event Action? Posted;

    /// <summary>True when nothing waits for the next frame.</summary>
    public bool IsEmpty => actions.IsEmpty;

    /// <summary>Queues <paramref name="action"/> for the start of the next frame; any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        actions.Enqueue(action);
        Posted?.Invoke();
    }

    /// <summary>Runs what was queued when the drain began; later posts wait for the next frame.</summary>
    internal void Drain(World world)
    {
        var count = actions.Count;
        for (var i = 0; i < count && actions.TryDequeue(out var action); i++)
        {
            world.Guard(action, "main-thread action");
        }
    }
}
