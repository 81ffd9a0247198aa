namespace AddonCourier.Engine.IO;

/// <summary>Checks on names and relative paths that come from outside the program (configuration, callers).</summary>
public static class FileNames
{
    /// <summary>
    /// Whether <paramref name="name"/> names a file in a folder and nothing else: no separator of any
    /// system, not "." or "..", no control or invalid character, no leading or trailing blank, no trailing dot.
    /// </summary>
    public static bool IsPlain(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or "..")
        {
            return false;
        }

        foreach (var c in name)
        {
            // Both separators count on every system: a name that is a path elsewhere is no plain name here.
            if (c is '/' or '\\' or ':' || char.IsControl(c) || Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0)
            {
                return false;
            }
        }

        return name.Trim().Length == name.Length && !name.EndsWith('.');
    }

    /// <summary>
    /// Whether <paramref name="path"/> is a relative path, members joined by "/" or "\", that stays
    /// inside the folder it is joined to: every member a plain name, none "..".
    /// </summary>
    public static bool IsInsideRelative(string? path) =>
        !string.IsNullOrEmpty(path) && path.Split('/', '\\').All(IsPlain);

    // COM and LPT with a superscript 1, 2 or 3 are devices too.
    private static readonly string[] windowsDevices =
    [
        "CON", "PRN", "AUX", "NUL",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM\u00B9", "COM\u00B2", "COM\u00B3",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT\u00B9", "LPT\u00B2", "LPT\u00B3",
    ];

    /// <summary>Whether Windows takes <paramref name="name"/> for a device ("CON", "com1.txt", "LPT\u00B3"): its part before the first dot, blanks trimmed.</summary>
    public static bool IsWindowsDeviceName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var stem = name.Split('.')[0].TrimEnd(' ');
        return Array.Exists(windowsDevices, d => string.Equals(d, stem, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Why Windows cannot hold a file or folder named <paramref name="name"/> (one member of a path), or null when it can.</summary>
    public static string? WhyWindowsRefuses(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var c in name)
        {
            if (c < ' ')
            {
                return $"the control character U+{(int)c:X4}";
            }

            if (c is '<' or '>' or ':' or '"' or '|' or '?' or '*' or '\\')
            {
                return $"the character '{c}'";
            }
        }

        if (name.EndsWith('.') || name.EndsWith(' '))
        {
            return name.EndsWith('.') ? "a dot at its end" : "a space at its end";
        }

        return IsWindowsDeviceName(name) ? "the name of a device" : null;
    }
}
