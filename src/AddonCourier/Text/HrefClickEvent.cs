using AddonCourier.Engine.Core;

namespace AddonCourier.Text;

/// <summary>The hyperlink event of a <see cref="RichText"/>: listeners get the clicked hyperlink's NAME, in the order they were added.</summary>
public sealed class HrefClickEvent
{
    private readonly List<Action<string>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<string> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action<string> listener)
    {
        var index = listeners.LastIndexOf(listener);
        if (index >= 0)
        {
            listeners.RemoveAt(index);
        }
    }

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the listeners registered when the call began; with a world, one that throws is logged and the rest still run.</summary>
    public void Invoke(string name, World? world = null)
    {
        foreach (var listener in listeners.ToArray())
        {
            if (world is null)
            {
                listener(name);
            }
            else
            {
                world.Guard(() => listener(name), "A hyperlink listener");
            }
        }
    }
}
