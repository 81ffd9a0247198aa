/*
 * Turns a command name into a file path by testing candidates in search order and returning the
 * first that passes the executable check. Nothing is started or cached, so each call sees the
 * current disk and environment.
 */
namespace AddonCourier.Platform.Native;

/// <summary>Finds a program by its command name on PATH, as a shell would, without running a shell.</summary>
public static class CommandLocator
{
    /// <summary>The full path of <paramref name="command"/>, or null when it is not an executable on PATH.</summary>
    public static string? Find(string command, string? searchPath = null)
    {
        if (string.IsNullOrWhiteSpace(command))
        {
            return null;
        }

        // A command with a separator skips the PATH search; a relative one resolves against the
        // current directory.
        if (command.Contains(Path.DirectorySeparatorChar, StringComparison.Ordinal) || command.Contains(Path.AltDirectorySeparatorChar, StringComparison.Ordinal))
        {
            return IsExecutable(command) ? Path.GetFullPath(command) : null;
        }

        // Only null falls back to PATH; an empty searchPath yields no folders, hence null.
        var path = searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        var extensions = OperatingSystem.IsWindows()
            ? (Environment.GetEnvironmentVariable("PATHEXT") ?? ".EXE;.CMD;.BAT").Split(';', StringSplitOptions.RemoveEmptyEntries)
            : [string.Empty];
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // On Windows the exact name goes first, so "tool.exe" matches before "tool.exe.EXE" is
            // tried.
            foreach (var extension in OperatingSystem.IsWindows() ? [string.Empty, .. extensions] : extensions)
            {
                var candidate = Path.Combine(folder, command + extension);
                if (IsExecutable(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    private static bool IsExecutable(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        // Must precede the mode check, because GetUnixFileMode throws on Windows.
        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        // One execute bit is enough: 0755 passes, 0644 does not.
        return (File.GetUnixFileMode(path) & anyExecute) != 0;
    }
}
