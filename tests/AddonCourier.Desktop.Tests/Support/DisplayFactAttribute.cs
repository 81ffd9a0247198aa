namespace AddonCourier.Desktop.Tests.Support;

/// <summary>
/// A test that needs a real display (X11 or Wayland), and the programs <see cref="RequiredTools"/>
/// names if any are given. Skipped, with the reason, when no display is available, except under CI
/// (CI=true), where the test must run and fails instead; skipped when a program it needs is missing.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute(params string[] tools)
    {
        Tools = tools;
        Skip = SkipReason(tools);
    }

    /// <summary>The programs the test needs besides the display.</summary>
    public IReadOnlyList<string> Tools { get; }

    /// <summary>Why a window test is skipped; <see cref="SkippedWindowTests"/> counts the tests skipped for it.</summary>
    public const string NoDisplay = "No display: set DISPLAY or run under xvfb-run -a (CI=true makes this a failure instead of a skip)";

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why a test that needs a display and <paramref name="tools"/> cannot run here, or null.</summary>
    public static string? SkipReason(IEnumerable<string> tools) =>
        !HasDisplay && !IsCi ? NoDisplay : RequiredTools.SkipReason(tools);
}
