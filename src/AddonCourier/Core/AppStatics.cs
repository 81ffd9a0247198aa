namespace AddonCourier.Core;

/// <summary>
/// The app's process-wide statics, each registered by its own <see cref="AppStatic{T}"/> where it
/// is declared; <see cref="Reset"/> puts them all back to their launch values, for a new run in the
/// same process (tests). A static whose type was never touched still holds its launch value.
/// </summary>
internal static class AppStatics
{
    private static readonly Lock gate = new();
    private static readonly List<Action> registered = [];

    internal static void Register(Action reset)
    {
        lock (gate)
        {
            registered.Add(reset);
        }
    }

    internal static void Reset()
    {
        Action[] resets;
        lock (gate)
        {
            resets = [.. registered];
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}
