namespace AddonCourier.Platform.Worlds;

/// <summary>
/// Tells whether the game has a world open: its database holds a lock on <c>db/LOCK</c> while the
/// world is loaded (an fcntl lock on Linux and macOS, a file opened without sharing on Windows).
/// </summary>
public static class WorldLock
{
    /// <summary>Whether another process holds the world's database lock.</summary>
    public static bool IsHeld(string worldFolder)
    {
        var path = Path.Combine(worldFolder, "db", "LOCK");
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            if (!OperatingSystem.IsMacOS())
            {
                // A region lock meets the game's whole-file lock; ours is let go at once.
                file.Lock(0, 1);
                file.Unlock(0, 1);
            }

            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            // A lock file we may not even open belongs to someone else's running game.
            return true;
        }
    }
}
