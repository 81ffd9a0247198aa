using AddonCourier.Engine.Core;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Ui;

/// <summary>Tells the later press of a double click, or a key pressed twice, from a press of its own.</summary>
internal static class RepeatedPress
{
    /// <summary>The system's double-click time (SDL's and Windows' default).</summary>
    public const double DoubleClickSeconds = 0.5;

    /// <summary>
    /// Whether the click being handled repeats one made at <paramref name="since"/>: it comes within
    /// the double-click time, as the second press (or later) of the system's series of clicks, or,
    /// when <paramref name="keys"/>, from the keyboard, which counts no series.
    /// </summary>
    public static bool Repeats(World world, double since, bool keys)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Time - since >= DoubleClickSeconds || world.GetSystem<UiInputSystem>() is not { } input)
        {
            return false;
        }

        var click = input.LastClick;
        return click.Clicks > 1 || (keys && click.PointerId == UiInputSystem.KeyboardPointerId);
    }
}
