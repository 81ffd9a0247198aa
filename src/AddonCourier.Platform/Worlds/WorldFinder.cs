using System.Diagnostics.CodeAnalysis;
using System.Text;
using AddonCourier.Platform.Games;

namespace AddonCourier.Platform.Worlds;

/// <summary>
/// Lists the worlds of a game folder, newest first by when each was last played. On the game's
/// newer Windows layout the packs live in <c>Users/Shared</c> and each signed-in user's worlds in
/// <c>Users/&lt;id&gt;</c>, so the worlds of the users beside a shared folder are listed with it.
/// </summary>
public static class WorldFinder
{
    public const string WorldsFolder = PackInstaller.Worlds;
    public const string NameFile = "levelname.txt";
    public const string IconFile = "world_icon.jpeg";

    // A world's name is a line; a name file larger than this is not read.
    public const int MaxNameBytes = 4096;
    private const int MaxNameLength = 128;

    public static IReadOnlyList<GameWorld> List(string gameFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(gameFolder);
        return WorldsFolders(gameFolder)
            .SelectMany(EnumerateWorlds)
            .OrderByDescending(w => w.LastPlayed)
            .ThenBy(w => w.Name, StringComparer.CurrentCultureIgnoreCase)
            .ToList();
    }

    /// <summary>
    /// The world that <paramref name="nameOrFolder"/> names: its folder name, else its shown name
    /// (in any case). False, with the reason in <paramref name="problem"/>, when none or several match.
    /// </summary>
    public static bool TryPick(IReadOnlyList<GameWorld> worlds, string nameOrFolder, [NotNullWhen(true)] out GameWorld? world, out string problem)
    {
        ArgumentNullException.ThrowIfNull(worlds);
        var byFolder = worlds.Where(w => w.FolderName == nameOrFolder).ToList();
        var matches = byFolder.Count > 0 ? byFolder : worlds.Where(w => string.Equals(w.Name, nameOrFolder, StringComparison.OrdinalIgnoreCase)).ToList();
        world = matches.Count == 1 ? matches[0] : null;
        problem = matches.Count switch
        {
            1 => "",
            0 => $"No world is called \"{nameOrFolder}\".",
            _ => $"{matches.Count} worlds are called \"{nameOrFolder}\" ({string.Join(", ", matches.Select(w => w.FolderName))}): name one by its folder.",
        };
        return world is not null;
    }

    /// <summary>The <c>minecraftWorlds</c> folders whose worlds belong with <paramref name="gameFolder"/>.</summary>
    public static IEnumerable<string> WorldsFolders(string gameFolder)
    {
        var full = Path.GetFullPath(gameFolder);
        yield return Path.Combine(full, WorldsFolder);

        // <root>/Users/Shared/games/com.mojang: the users' own folders sit beside "Shared".
        var games = Path.GetDirectoryName(full);
        var shared = games is null ? null : Path.GetDirectoryName(games);
        var users = shared is null ? null : Path.GetDirectoryName(shared);
        if (users is null || !string.Equals(Path.GetFileName(shared), "Shared", StringComparison.OrdinalIgnoreCase)
            || !string.Equals(Path.GetFileName(users), "Users", StringComparison.OrdinalIgnoreCase))
        {
            yield break;
        }

        string[] others;
        try
        {
            others = Directory.GetDirectories(users);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            yield break;
        }

        foreach (var user in others.Order(StringComparer.Ordinal))
        {
            if (!string.Equals(user, shared, StringComparison.OrdinalIgnoreCase))
            {
                yield return Path.Combine(user, Path.GetFileName(games)!, Path.GetFileName(full), WorldsFolder);
            }
        }
    }

    private static IEnumerable<GameWorld> EnumerateWorlds(string worldsFolder)
    {
        string[] folders;
        try
        {
            folders = Directory.Exists(worldsFolder) ? Directory.GetDirectories(worldsFolder) : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            yield break;
        }

        foreach (var folder in folders)
        {
            var levelDat = Path.Combine(folder, LevelDat.FileName);
            if (!File.Exists(levelDat))
            {
                continue;
            }

            var icon = Path.Combine(folder, IconFile);
            var lastPlayed = LevelDat.ReadLastPlayed(levelDat) ?? new DateTimeOffset(File.GetLastWriteTimeUtc(levelDat));
            yield return new GameWorld(folder, ReadName(folder) ?? Path.GetFileName(folder), lastPlayed, File.Exists(icon) ? icon : null);
        }
    }

    /// <summary>The first line of the world's <c>levelname.txt</c>, or null when it has none that can be shown.</summary>
    public static string? ReadName(string worldFolder) =>
        SmallFile.Read(Path.Combine(worldFolder, NameFile), MaxNameBytes) is { } bytes ? NameFrom(bytes) : null;

    /// <summary>The name a <c>levelname.txt</c> of these bytes shows: its first line, at most 128 characters; null when that is empty or holds control characters.</summary>
    public static string? NameFrom(byte[] levelName)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        var line = Encoding.UTF8.GetString(levelName).TrimStart('\uFEFF').Split('\n', 2)[0].Trim();
        if (line.Length == 0 || line.Any(char.IsControl))
        {
            return null;
        }

        return line.Length > MaxNameLength ? line[..MaxNameLength] : line;
    }
}
