using AddonCourier.Platform.Native;

namespace AddonCourier.Desktop.Tests.Support;

/// <summary>
/// The programs that some window tests need besides the display, and the Debian packages that
/// bring them. A test that needs one the machine lacks is skipped with <see cref="SkipReason"/>;
/// <see cref="SkippedWindowTests"/> names them in one line at the end, and <c>.ci/run</c>, which
/// installs them all, fails when any test was skipped for one.
/// </summary>
public static class RequiredTools
{
    /// <summary>The start of the reason of every test skipped for a missing tool.</summary>
    public const string SkipPrefix = "Needs what this machine lacks: ";

    /// <summary>Stands for what every end-to-end session (<c>AppSession</c>) needs.</summary>
    public const string EndToEnd = "end-to-end session";

    private static readonly Dictionary<string, string> packages = new(StringComparer.Ordinal)
    {
        ["xdotool"] = "xdotool",
        ["xdg-mime"] = "xdg-utils",
        ["xdg-open"] = "xdg-utils",
        ["mimetype"] = "libfile-mimeinfo-perl",
        ["update-mime-database"] = "shared-mime-info",
        ["import"] = "imagemagick",
        ["openbox"] = "openbox",
        ["Xvfb"] = "xvfb",
    };

    private static readonly string[] endToEnd = ["xdotool", "xdg-mime", "xdg-open", "mimetype", "update-mime-database", "import"];

    /// <summary>The commands of <paramref name="tools"/> (with <see cref="EndToEnd"/> standing for its list) that are not on PATH.</summary>
    public static IReadOnlyList<string> Missing(IEnumerable<string> tools) =>
        tools.SelectMany(t => t == EndToEnd ? endToEnd : [t]).Distinct(StringComparer.Ordinal).Where(t => CommandLocator.Find(t) is null).ToList();

    /// <summary>Why a test that needs <paramref name="tools"/> is skipped here, or null when the machine has them all.</summary>
    public static string? SkipReason(IEnumerable<string> tools)
    {
        var missing = Missing(tools);
        return missing.Count == 0 ? null : $"{SkipPrefix}{string.Join(", ", missing)} (install {Packages(missing)}; .ci/run does)";
    }

    /// <summary>The packages that bring <paramref name="commands"/>, once each, space-separated.</summary>
    public static string Packages(IEnumerable<string> commands) =>
        string.Join(' ', commands.Select(c => packages.TryGetValue(c, out var package) ? package : c).Distinct(StringComparer.Ordinal));

    /// <summary>The commands a skip reason of <see cref="SkipReason"/> names.</summary>
    public static IEnumerable<string> Named(string reason)
    {
        var list = reason[SkipPrefix.Length..];
        var end = list.IndexOf(" (", StringComparison.Ordinal);
        return (end < 0 ? list : list[..end]).Split(", ");
    }
}
