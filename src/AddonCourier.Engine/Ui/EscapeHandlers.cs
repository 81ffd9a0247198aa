namespace AddonCourier.Engine.Ui;

/// <summary>
/// What the Escape key (the back button) does: screens push a handler while they are up and remove
/// it when they go. The newest handler is asked first; one that returns false passes the key on to
/// the one before it.
/// </summary>
public sealed class EscapeHandlers
{
    private readonly List<Func<bool>> handlers = [];
    private readonly Dictionary<Action, Func<bool>> wrapped = [];

    public int Count => handlers.Count;

    /// <summary>Adds a handler that takes the key (asked before all earlier ones).</summary>
    public void Push(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);

        // Pushing a handler again moves it to the front.
        Remove(handler);
        Func<bool> wrapper = () =>
        {
            handler();
            return true;
        };
        wrapped[handler] = wrapper;
        handlers.Add(wrapper);
    }

    /// <summary>Adds a handler that says whether it took the key.</summary>
    public void Push(Func<bool> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.Remove(handler);
        handlers.Add(handler);
    }

    public void Remove(Action handler)
    {
        if (wrapped.Remove(handler, out var wrapper))
        {
            handlers.Remove(wrapper);
        }
    }

    public void Remove(Func<bool> handler) => handlers.Remove(handler);

    /// <summary>Offers the key to the handlers, newest first; returns whether one took it.</summary>
    public bool Handle()
    {
        foreach (var handler in handlers.ToArray().Reverse())
        {
            if (handler())
            {
                return true;
            }
        }

        return false;
    }
}
