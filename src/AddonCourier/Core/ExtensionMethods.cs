using AddonCourier.Engine.Core;

namespace AddonCourier.Core;

public static class ExtensionMethods
{
    /// <summary>
    /// Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds, as a frame task
    /// owned by <paramref name="parent"/>; never inside this call, even for a zero delay. If the
    /// parent's object is destroyed or deactivated first, the callback never runs.
    /// </summary>
    public static void DoWithDelay(this Component parent, float delay, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(parent);
        parent.RunAfter(delay, callback);
    }
}
