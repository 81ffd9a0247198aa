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
}
