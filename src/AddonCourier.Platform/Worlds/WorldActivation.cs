using AddonCourier.Engine.IO;
using AddonCourier.Platform.Games;

namespace AddonCourier.Platform.Worlds;

/// <summary>
/// Turns an addon on in a world: its packs go on the world's behaviour and resource pack lists.
/// Both lists are read and checked before either is written, each is replaced whole, and the
/// first time the program changes a list the world's earlier one is kept beside it.
/// </summary>
public static class WorldActivation
{
    /// <summary>The suffix of the copy of a world's pack list as it was before the program first changed it.</summary>
    public const string BackupSuffix = ".addoncourier-backup";

    /// <summary>Puts <paramref name="packs"/> on <paramref name="world"/>'s lists.</summary>
    /// <exception cref="WorldRefusedException">A list is not a JSON array; nothing was written.</exception>
    /// <exception cref="WorldOpenException">The game has the world open; nothing was written.</exception>
    /// <exception cref="IOException">A list could not be written.</exception>
    public static WorldActivationReport Activate(GameWorld world, IReadOnlyList<AddonPack> packs)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(packs);
        var changes = new List<(string Path, byte[]? Old, byte[] New)>();
        foreach (var (file, kind) in Lists)
        {
            var listed = packs.Where(p => p.Kind == kind).Select(p => new WorldPack(p.Manifest.Uuid, PackVersion.Parse(p.Manifest.Version))).ToList();
            if (listed.Count == 0)
            {
                continue;
            }

            var path = Path.Combine(world.Folder, file);
            var old = ReadList(path);
            if (WorldPackList.Add(old, listed, $"The world's {file}") is { } updated)
            {
                changes.Add((path, old, updated));
            }
        }

        var toggles = ExperimentToggles.Needed(packs);
        if (changes.Count > 0)
        {
            Write(world, changes);
        }

        return new WorldActivationReport(world, AlreadyOn: changes.Count == 0, toggles);
    }

    /// <summary>The lists and the kind of pack each holds.</summary>
    public static IReadOnlyList<(string File, PackKind Kind)> Lists { get; } =
        [(WorldPackList.BehaviourFile, PackKind.Behaviour), (WorldPackList.ResourceFile, PackKind.Resources)];

    /// <summary>A list's bytes, or null when the world has none yet.</summary>
    public static byte[]? ReadList(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    /// <summary>Writes a world's changed lists, each whole, after checking that the game does not have the world open.</summary>
    public static void Write(GameWorld world, IReadOnlyList<(string Path, byte[]? Old, byte[] New)> changes)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(changes);
        if (WorldLock.IsHeld(world.Folder))
        {
            throw new WorldOpenException(world.Name);
        }

        foreach (var (path, old, updated) in changes)
        {
            var backup = path + BackupSuffix;
            if (old is not null && !File.Exists(backup))
            {
                AtomicFile.WriteAllBytes(backup, old);
            }

            AtomicFile.WriteAllBytes(path, updated);
        }
    }
}
