using System.Text;

namespace AddonCourier.Platform.Games;

/// <summary>
/// Finds the game's data folders among the configured locations. A folder counts when it exists
/// and holds at least one of <c>behavior_packs</c>, <c>resource_packs</c>, <c>minecraftWorlds</c>.
/// A location whose variable is not set is skipped; <c>$XDG_DATA_HOME</c> falls back to
/// <c>~/.local/share</c> as the XDG rules say. A folder reached by two locations is listed once,
/// under the first.
/// </summary>
public sealed class GameFolderFinder
{
    private static readonly string[] markers = ["behavior_packs", "resource_packs", "minecraftWorlds"];
    private static readonly StringComparer pathComparer = OperatingSystem.IsLinux() ? StringComparer.Ordinal : StringComparer.OrdinalIgnoreCase;

    private readonly IReadOnlyList<GameFolderLocation> locations;
    private readonly Func<string, string?> variable;

    /// <param name="locations">The configured locations, in the order they are listed.</param>
    /// <param name="variable">Reads an environment variable (HOME or USERPROFILE gives the home); the process's when null.</param>
    public GameFolderFinder(IReadOnlyList<GameFolderLocation> locations, Func<string, string?>? variable = null)
    {
        ArgumentNullException.ThrowIfNull(locations);
        this.locations = locations;
        this.variable = variable ?? DefaultVariable;
    }

    public IReadOnlyList<GameFolder> Find()
    {
        var found = new List<GameFolder>();
        var seen = new HashSet<string>(pathComparer);
        foreach (var location in locations)
        {
            if (Expand(location.Path) is not { } path)
            {
                continue;
            }

            foreach (var (folder, wildcard) in Matches(path))
            {
                if (IsGameFolder(folder) && seen.Add(FolderKey(folder)))
                {
                    found.Add(new GameFolder(wildcard is null ? location.Label : location.Label.Replace("*", wildcard, StringComparison.Ordinal), folder));
                }
            }
        }

        return found;
    }

    /// <summary>Whether the two paths name the same folder, as the system compares names.</summary>
    public static bool SameFolder(string a, string b) => pathComparer.Equals(FolderKey(a), FolderKey(b));

    /// <summary>True when <paramref name="folder"/> exists and holds one of the game's pack or world folders.</summary>
    public static bool IsGameFolder(string folder) => markers.Any(m => Directory.Exists(Path.Combine(folder, m)));

    /// <summary>The location's path with its variables and <c>~</c> replaced; null when one is not set or the path is not absolute.</summary>
    public string? Expand(string template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var text = new StringBuilder();
        var rest = template;
        if (rest == "~" || rest.StartsWith("~/", StringComparison.Ordinal) || rest.StartsWith("~\\", StringComparison.Ordinal))
        {
            if (Home() is not { } home)
            {
                return null;
            }

            text.Append(home);
            rest = rest[1..];
        }

        for (var i = 0; i < rest.Length; i++)
        {
            string? name = null;
            var end = i;
            if (rest[i] == '%' && rest.IndexOf('%', i + 1) is var close and > 0)
            {
                name = rest[(i + 1)..close];
                end = close;
            }
            else if (rest[i] == '$')
            {
                end = i + 1;
                while (end < rest.Length && (char.IsAsciiLetterOrDigit(rest[end]) || rest[end] == '_'))
                {
                    end++;
                }

                name = rest[(i + 1)..end];
                end--;
            }

            if (name is null || name.Length == 0)
            {
                text.Append(rest[i]);
                continue;
            }

            if (Variable(name) is not { } value)
            {
                return null;
            }

            text.Append(value);
            i = end;
        }

        var expanded = text.ToString();
        return Path.IsPathFullyQualified(expanded) ? expanded : null;
    }

    // The real folder: a Flatpak data folder that is a link to the native one is the same game.
    private static string FolderKey(string folder) => RealPath(Path.GetFullPath(folder)).TrimEnd(Path.DirectorySeparatorChar);

    // The path with every link along it followed, part by part; a loop of links, or a part that
    // cannot be read, leaves the rest as it is written.
    private static string RealPath(string path)
    {
        var root = Path.GetPathRoot(path) ?? string.Empty;
        var parts = new Queue<string>(path[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        var current = root;
        for (var links = 0; parts.Count > 0;)
        {
            var next = Path.Combine(current, parts.Dequeue());
            string? target = null;
            try
            {
                target = new DirectoryInfo(next).LinkTarget;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }

            if (target is null || ++links > 40)
            {
                current = next;
                continue;
            }

            // The link's target, made absolute, is walked again with what follows it.
            var resolved = Path.GetFullPath(target, current);
            var rest = parts.ToArray();
            var newRoot = Path.GetPathRoot(resolved) ?? string.Empty;
            parts = new Queue<string>([.. resolved[newRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries), .. rest]);
            current = newRoot;
        }

        return current;
    }

    private static string? DefaultVariable(string name) => Environment.GetEnvironmentVariable(name);

    // An empty or relative XDG_DATA_HOME is to be ignored, by the XDG rules.
    private string? Variable(string name)
    {
        var value = variable(name);
        if (name == "XDG_DATA_HOME" && (string.IsNullOrEmpty(value) || !Path.IsPathFullyQualified(value)))
        {
            return Home() is { } home ? Path.Combine(home, ".local", "share") : null;
        }

        return string.IsNullOrEmpty(value) ? null : value;
    }

    private string? Home()
    {
        var home = variable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = variable("USERPROFILE");
        }

        return string.IsNullOrEmpty(home) ? null : home;
    }

    // The folders the path names: itself, or one per folder that a "*" part stands for.
    private static IEnumerable<(string Folder, string? Wildcard)> Matches(string path)
    {
        var parts = path.Split('/', '\\');
        var star = Array.IndexOf(parts, "*");
        if (star < 0)
        {
            yield return (string.Join(Path.DirectorySeparatorChar, parts), null);
            yield break;
        }

        var parent = string.Join(Path.DirectorySeparatorChar, parts[..star]);
        if (parent.Length == 0 || !Directory.Exists(parent))
        {
            yield break;
        }

        string[] children;
        try
        {
            children = Directory.GetDirectories(parent);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            yield break;
        }

        var after = parts[(star + 1)..];
        foreach (var child in children.Order(StringComparer.Ordinal))
        {
            yield return (Path.Combine([child, .. after]), Path.GetFileName(child));
        }
    }
}
