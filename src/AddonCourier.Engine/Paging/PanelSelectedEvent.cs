using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Paging;

/// <summary>The page view's panel-selected event: listeners take the selected panel's index.</summary>
public sealed class PanelSelectedEvent
{
    private readonly ListenerList<Action<int>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<int> listener) => listeners.Add(listener);

    /// <summary>Removes the last registration of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action<int> listener) => listeners.RemoveLast(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the listeners registered when the call began; one that throws is logged and the rest still run.</summary>
    public void Invoke(int index, World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var listener in listeners.Snapshot())
        {
            world.Guard(() => listener(index), "A panel-selected listener");
        }
    }
}
