using AddonCourier.Engine.Core;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Scenes;

/// <summary>The pictures of rich texts' quads, by quad name (atlas#picture), read from the package content folder.</summary>
internal static class QuadPictures
{
    /// <summary>
    /// Reads each picture of <paramref name="paths"/> (quad name to a path under the content folder,
    /// as in the configuration's "content.quadPictures"). A picture that cannot be read, or whose
    /// path leads out of the content folder, is left out after a warning line; without a content
    /// folder (no <see cref="AppFolders"/> service) all are.
    /// </summary>
    public static Dictionary<string, Texture> Load(World world, IReadOnlyDictionary<string, string> paths)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(paths);
        var pictures = new Dictionary<string, Texture>(StringComparer.Ordinal);
        if (world.GetService<AppFolders>() is not { } folders)
        {
            world.Log.Warning("There is no content folder: the quads show no pictures.");
            return pictures;
        }

        var root = Path.GetFullPath(folders.ContentFolder);
        var inside = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        var loader = world.GetService<ITextureLoader>() ?? new HeadlessTextureLoader();
        foreach (var (name, path) in paths)
        {
            var full = Path.GetFullPath(Path.Combine(root, path));
            var picture = full.StartsWith(inside, StringComparison.Ordinal) ? loader.LoadFile(full) : null;
            if (picture is null)
            {
                world.Log.Warning($"The picture \"{path}\" of the quad {name} cannot be read.");
                continue;
            }

            pictures[name] = picture;
        }

        return pictures;
    }
}
