using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace AddonCourier.Core;

/// <summary>
/// The range of every number of the configuration, and the form of the package identifier, checked
/// when the configuration is read (the file, then each <c>--set</c>), so that a value the program
/// cannot work with stops it with a message naming the value instead of failing later, far from
/// its cause (a time-out of 10^12 seconds overflows where the check starts).
/// </summary>
internal static class ConfigLimits
{
    // Path patterns ("*" is any one member or item) with the smallest and largest value and what the
    // number is, for the message. A number of app.json without a row here is a test failure.
    private static readonly (string Pattern, double Min, double Max, string Unit)[] ranges =
    [
        // A check longer than a minute reads as a hang to a user who pressed Install; a zero one never connects.
        ("connectivityTimeoutSeconds", 0.5, 60, "seconds"),
        ("popupDelay", 0, 60, "seconds"),
        ("demoAds.*.latency", 0, 60, "seconds"),
        ("demoAds.*.fill", 0, 1, "a share of the requests"),
        ("demoAds.rewardSeconds", 0, 300, "seconds"),
        ("demoAds.skipAfterSeconds", 0, 300, "seconds"),
        ("demoAds.autoCloseSeconds", 0, 3600, "seconds, 0 for never"),
        // A loading text that changes more often than a frame or less than once a minute is no animation.
        ("textAnimators.*.delay", 0.01, 60, "seconds"),
        ("ui.referenceResolution.*", 1, 16384, "canvas units"),
        // Positions of the slides, in canvas units: a few screens either way.
        ("mainSet.slides.*.*.*", -100_000, 100_000, "canvas units"),
        ("mainSet.groups.*.alpha", 0, 1, "an opacity"),
    ];

    public const string PackageIdPath = "packageId";

    /// <summary>The range configured for the number at <paramref name="path"/>, or null when none is.</summary>
    public static (double Min, double Max, string Unit)? RangeOf(string path)
    {
        foreach (var (pattern, min, max, unit) in ranges)
        {
            if (Matches(pattern, path))
            {
                return (min, max, unit);
            }
        }

        return null;
    }

    /// <summary>The first value at or inside <paramref name="path"/> that is out of its bounds, and what it must be; or null.</summary>
    public static (string Path, string MustBe)? Problem(string path, JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (name, child) in obj)
                {
                    if (Problem(Join(path, name), child) is { } problem)
                    {
                        return problem;
                    }
                }

                return null;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    if (Problem(Join(path, i.ToString(CultureInfo.InvariantCulture)), array[i]) is { } problem)
                    {
                        return problem;
                    }
                }

                return null;
            case JsonValue value when value.GetValueKind() == JsonValueKind.Number:
                var number = value.GetValue<double>();
                return RangeOf(path) is { } range && !(number >= range.Min && number <= range.Max)
                    ? (path, $"a number from {Show(range.Min)} to {Show(range.Max)} ({range.Unit})")
                    : null;
            case JsonValue value when path == PackageIdPath && value.GetValueKind() == JsonValueKind.String:
                return Engine.IO.AppFolders.IsValidPackageId(value.GetValue<string>())
                    ? null
                    : (path, "a package identifier of dot-separated parts, such as com.example.addon (each part a letter, then letters, digits, '_' or '-'), since it names the program's folders");
            default:
                return null;
        }
    }

    private static bool Matches(string pattern, string path)
    {
        var want = pattern.Split('.');
        var have = path.Split('.');
        if (want.Length != have.Length)
        {
            return false;
        }

        for (var i = 0; i < want.Length; i++)
        {
            if (want[i] != "*" && want[i] != have[i])
            {
                return false;
            }
        }

        return true;
    }

    private static string Join(string path, string part) => path.Length == 0 ? part : path + "." + part;

    private static string Show(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
