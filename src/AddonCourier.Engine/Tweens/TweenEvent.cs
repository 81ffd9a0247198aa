using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Tweens;

/// <summary>
/// A tween's finish event: a list of listeners without arguments. A tween holds one in a settable
/// slot, so a caller can replace the whole event or detach a single listener from it.
/// </summary>
public sealed class TweenEvent
{
    private readonly ListenerList<Action> listeners = new();

    public TweenEvent()
    {
    }

    /// <summary>Creates an event that holds one listener.</summary>
    public TweenEvent(Action listener)
    {
        AddListener(listener);
    }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Removes the listener's last registration; returns whether it was there.</summary>
    public bool RemoveListener(Action listener) => listeners.RemoveLast(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>
    /// Runs the listeners registered when the call began, in order; a listener may detach itself or
    /// others meanwhile. What one throws goes to <paramref name="onError"/> and the rest still run.
    /// </summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        foreach (var listener in listeners.Snapshot())
        {
            try
            {
                listener();
            }
            catch (Exception ex) when (onError is not null)
            {
                onError(ex);
            }
        }
    }
}
