namespace AddonCourier.Desktop.Tests.Support;

/// <summary>
/// A test that needs a real display (X11 or Wayland). Skipped, with the reason, when none is
/// available, except under CI (CI=true), where the test must run and fails instead.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplay && !IsCi)
        {
            Skip = NoDisplay;
        }
    }

    /// <summary>Why a window test is skipped; <see cref="SkippedWindowTests"/> counts the tests skipped for it.</summary>
    public const string NoDisplay = "No display: set DISPLAY or run under xvfb-run -a (CI=true makes this a failure instead of a skip)";

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}
