using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Ui;

/// <summary>A list of listeners run in the order they were added; a listener that throws is logged and the rest still run.</summary>
public sealed class ClickEvent
{
    private readonly ListenerList<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Removes the last registration of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action listener) => listeners.RemoveLast(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the listeners registered when the call began.</summary>
    public void Invoke(Core.World? world = null)
    {
        foreach (var listener in listeners.Snapshot())
        {
            if (world is null)
            {
                listener();
            }
            else
            {
                world.Guard(listener, "A click listener");
            }
        }
    }
}
