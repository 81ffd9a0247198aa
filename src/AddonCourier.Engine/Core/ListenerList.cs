namespace AddonCourier.Engine.Core;

/// <summary>
/// The listeners of one engine event, in the order they were added. Events run a snapshot, so a
/// listener may add or detach listeners while the event runs.
/// </summary>
internal sealed class ListenerList<TListener>
    where TListener : Delegate
{
    private readonly List<TListener> listeners = [];

    public int Count => listeners.Count;

    public void Add(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; returns whether there was one.</summary>
    public bool RemoveLast(TListener listener)
    {
        var index = listeners.LastIndexOf(listener);
        if (index < 0)
        {
            return false;
        }

        listeners.RemoveAt(index);
        return true;
    }

    public void Clear() => listeners.Clear();

    /// <summary>The listeners registered now; empty without allocating when there are none.</summary>
    public TListener[] Snapshot() => listeners.Count == 0 ? [] : listeners.ToArray();
}
