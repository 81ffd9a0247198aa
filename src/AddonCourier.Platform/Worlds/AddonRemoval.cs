using AddonCourier.Engine.IO;
using AddonCourier.Platform.Games;

namespace AddonCourier.Platform.Worlds;

/// <summary>
/// Takes an addon out of a game folder: exactly its packs, found by uuid whatever their folders are
/// called, and their entries on the pack lists of every world of that game folder. Every world to
/// change is read and checked first; nothing is written while the game has one of them open.
/// </summary>
public static class AddonRemoval
{
    /// <summary>Removes the packs whose uuids are <paramref name="uuids"/> from <paramref name="gameFolder"/> and its worlds.</summary>
    /// <exception cref="WorldOpenException">The game has a world open that names the addon; nothing was written.</exception>
    /// <exception cref="IOException">A pack or a list could not be changed.</exception>
    public static AddonRemovalReport Remove(string gameFolder, IReadOnlySet<Guid> uuids)
    {
        ArgumentException.ThrowIfNullOrEmpty(gameFolder);
        ArgumentNullException.ThrowIfNull(uuids);
        var packs = InstalledPacks(gameFolder, uuids);

        var worlds = new List<(GameWorld World, List<(string Path, byte[]? Old, byte[] New)> Changes)>();
        var unreadable = new List<GameWorld>();
        foreach (var world in WorldFinder.List(gameFolder))
        {
            var changes = new List<(string Path, byte[]? Old, byte[] New)>();
            try
            {
                foreach (var (file, _) in WorldActivation.Lists)
                {
                    var path = Path.Combine(world.Folder, file);
                    var old = WorldActivation.ReadList(path);
                    if (WorldPackList.Remove(old, uuids, $"The world's {file}") is { } updated)
                    {
                        changes.Add((path, old, updated));
                    }
                }
            }
            catch (WorldRefusedException)
            {
                // A list the game could not read names no pack the game loads: leave it as it is.
                unreadable.Add(world);
                continue;
            }

            if (changes.Count > 0)
            {
                worlds.Add((world, changes));
            }
        }

        if (worlds.FirstOrDefault(w => WorldLock.IsHeld(w.World.Folder)).World is { } open)
        {
            throw new WorldOpenException(open.Name);
        }

        foreach (var (world, changes) in worlds)
        {
            WorldActivation.Write(world, changes);
        }

        foreach (var pack in packs)
        {
            DeleteFolder(pack.Folder);
        }

        return new AddonRemovalReport(gameFolder, packs, worlds.Select(w => w.World).ToList(), unreadable);
    }

    /// <summary>The packs of <paramref name="gameFolder"/> whose manifests name one of <paramref name="uuids"/>.</summary>
    public static IReadOnlyList<InstalledPack> InstalledPacks(string gameFolder, IReadOnlySet<Guid> uuids)
    {
        ArgumentNullException.ThrowIfNull(uuids);
        var found = new List<InstalledPack>();
        foreach (var kind in new[] { PackKind.Behaviour, PackKind.Resources })
        {
            var folder = PackInstaller.PacksFolder(gameFolder, kind);
            if (!Directory.Exists(folder))
            {
                continue;
            }

            foreach (var pack in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
            {
                // The program's own temporary folders are not packs of the game's.
                if (Path.GetFileName(pack).StartsWith('.'))
                {
                    continue;
                }

                if (PackManifest.TryRead(pack) is { } manifest && uuids.Contains(manifest.Uuid))
                {
                    found.Add(new InstalledPack(pack, manifest));
                }
            }
        }

        return found;
    }

    // Renamed aside first, so the game never sees half a pack, then deleted; one that cannot be
    // deleted now is an install's leftover, which a later start removes.
    private static void DeleteFolder(string folder)
    {
        var aside = Path.Combine(Path.GetDirectoryName(folder)!, TemporaryNames.Hidden(PackInstaller.AsideSuffix));
        Directory.Move(folder, aside);
        Directory.Delete(aside, recursive: true);
    }
}
