using AddonCourier.Engine.IO;
using AddonCourier.Engine.Logging;
using AddonCourier.Platform.Games;
using AddonCourier.Platform.Native;

namespace AddonCourier.Core;

/// <summary>
/// Removes, at start, the temporary files that an earlier run of the program left when it was
/// killed mid-write: only names of the program's own patterns, only in its own folders, the
/// Downloads folder and the pack folders of the game folders it knows, only what was last written
/// before this process started.
/// </summary>
public static class LeftoverFiles
{
    /// <summary>Removes the leftovers older than this process and logs one line when there were any.</summary>
    public static IReadOnlyList<string> Remove(AppFolders folders, Logger log, IEnumerable<string>? gameFolders = null) =>
        Remove(folders, log, TemporaryNames.ProcessStartUtc, gameFolders);

    /// <summary>Removes the leftovers last written before <paramref name="startedUtc"/>; returns their paths.</summary>
    public static IReadOnlyList<string> Remove(AppFolders folders, Logger log, DateTime startedUtc, IEnumerable<string>? gameFolders = null)
    {
        ArgumentNullException.ThrowIfNull(folders);
        ArgumentNullException.ThrowIfNull(log);
        var removed = new List<string>();
        RemoveIn(folders.ConfigFolder, AtomicFile.IsTemporaryName, startedUtc, removed);
        RemoveIn(Path.Combine(folders.DataFolder, "addons"), AtomicFile.IsTemporaryName, startedUtc, removed);
        RemoveIn(folders.DownloadsFolder, AddonSaver.IsTemporaryName, startedUtc, removed);
        foreach (var game in gameFolders ?? [])
        {
            removed.AddRange(PackInstaller.RemoveLeftovers(game, startedUtc));
        }

        if (removed.Count > 0)
        {
            log.Info($"Removed {removed.Count} temporary file{(removed.Count == 1 ? string.Empty : "s")} left by an interrupted run: {string.Join(", ", removed)}");
        }

        return removed;
    }

    private static void RemoveIn(string folder, Func<string, bool> isOurs, DateTime startedUtc, List<string> removed)
    {
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var path in files)
        {
            try
            {
                if (isOurs(Path.GetFileName(path)) && TemporaryNames.IsOlderThanThisProcess(path, startedUtc))
                {
                    File.Delete(path);
                    removed.Add(path);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // What cannot be removed now waits for the next start.
            }
        }
    }
}
