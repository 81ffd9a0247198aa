using System.Buffers;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace AddonCourier.Engine.IO;

/// <summary>
/// The names the program writes under before a rename puts the result in place, and the rule for
/// what a later start may remove. Each name carries a fresh 32-hex id, so a name of the user's
/// never matches; a leftover counts only when last written before this process started, so a run
/// that is still writing keeps its own.
/// </summary>
public static partial class TemporaryNames
{
    private const string HiddenPrefix = ".addoncourier-";

    private static readonly SearchValues<char> hex = SearchValues.Create("0123456789abcdef");

    private static readonly Lazy<DateTime> processStart = new(() =>
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime.ToUniversalTime();
    });

    /// <summary>When this process started, in UTC.</summary>
    public static DateTime ProcessStartUtc => processStart.Value;

    /// <summary>A temporary name beside <paramref name="fileName"/>: "name.&lt;id&gt;.tmp".</summary>
    public static string Beside(string fileName) => $"{fileName}.{Guid.NewGuid():N}.tmp";

    /// <summary>A hidden temporary name of its own: ".addoncourier-&lt;id&gt;" followed by <paramref name="suffix"/>.</summary>
    public static string Hidden(string suffix) => $"{HiddenPrefix}{Guid.NewGuid():N}{suffix}";

    /// <summary>Whether <paramref name="fileName"/> is a name made by <see cref="Beside"/>.</summary>
    public static bool IsBeside(string? fileName) => BesideName().IsMatch(fileName ?? string.Empty);

    /// <summary>Whether <paramref name="fileName"/> is a name made by <see cref="Hidden"/> with <paramref name="suffix"/>.</summary>
    public static bool IsHidden(string? fileName, string suffix)
    {
        ArgumentNullException.ThrowIfNull(suffix);
        return fileName is not null
            && fileName.Length == HiddenPrefix.Length + 32 + suffix.Length
            && fileName.StartsWith(HiddenPrefix, StringComparison.Ordinal)
            && fileName.EndsWith(suffix, StringComparison.Ordinal)
            && !fileName.AsSpan(HiddenPrefix.Length, 32).ContainsAnyExcept(hex);
    }

    /// <summary>Whether the file or folder at <paramref name="path"/> was last written before <paramref name="startedUtc"/> (this process's start when null).</summary>
    public static bool IsOlderThanThisProcess(string path, DateTime? startedUtc = null) =>
        (Directory.Exists(path) ? Directory.GetLastWriteTimeUtc(path) : File.GetLastWriteTimeUtc(path)) < (startedUtc ?? ProcessStartUtc);

    [GeneratedRegex("^.+\\.[0-9a-f]{32}\\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex BesideName();
}
