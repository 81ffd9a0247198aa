using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.PageView;

/// <summary>The page view's panel-selected event: listeners take the selected panel's index.</summary>
public sealed class PanelSelectedEvent
{
    private readonly List<Action<int>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<int> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action<int> listener)
    {
        var index = listeners.LastIndexOf(listener);
        if (index >= 0)
        {
            listeners.RemoveAt(index);
        }
    }

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the listeners registered when the call began; one that throws is logged and the rest still run.</summary>
    public void Invoke(int index, World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var listener in listeners.ToArray())
        {
            world.Guard(() => listener(index), "A panel-selected listener");
        }
    }
}
