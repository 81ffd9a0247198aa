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
        parent.RunAfter(delay.AsFrameSeconds(), callback);
    }

    /// <summary>
    /// A float of seconds as a wait on the double-precision frame clock. The float stands for every
    /// value that rounds to it, and the wait ends at the lowest of them: widened as it is, 0.1f would
    /// wait 1.5e-9 s more than a tenth, 1f / 30f 1.9e-9 s more than a thirtieth, and each would miss
    /// the frame that falls exactly on it.
    /// </summary>
    public static double AsFrameSeconds(this float seconds) => seconds <= 0 ? 0 : ((double)seconds + MathF.BitDecrement(seconds)) / 2;
}
