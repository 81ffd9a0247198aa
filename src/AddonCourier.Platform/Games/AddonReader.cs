using AddonCourier.Platform.Worlds;

namespace AddonCourier.Platform.Games;

/// <summary>
/// Reads an addon into memory and checks it before anything is written: a <c>.mcaddon</c> is a zip
/// of <c>.mcpack</c>, <c>.mctemplate</c> and <c>.mcworld</c> zips or of pack folders (at the top or
/// inside one wrapper folder), a <c>.mcpack</c> or <c>.mctemplate</c> is one pack (its manifest at
/// the top), a <c>.mcworld</c> one world (its <c>level.dat</c> at the top). Every entry is checked as
/// <see cref="ZipContent"/> says, every pack needs a readable manifest, no pack may hold a file and
/// a folder of the same name, and the whole addon shares one budget. Anything else is refused with
/// an <see cref="AddonRefusedException"/> that says why; nothing else escapes but a cancel.
/// </summary>
public static class AddonReader
{
    private const string PackExtension = ".mcpack";
    private const string TemplateExtension = ".mctemplate";
    private const string WorldExtension = ".mcworld";

    /// <summary>Reads the addon file at <paramref name="path"/>.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was cancelled.</exception>
    public static IReadOnlyList<AddonPack> Read(string path, AddonLimits? limits = null, CancellationToken cancel = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AddonRefusedException($"the addon file \"{path}\" cannot be read.", ex);
        }

        return Read(bytes, Path.GetFileName(path), limits, cancel);
    }

    /// <summary>Reads an addon from its bytes; <paramref name="name"/> names it in messages.</summary>
    public static IReadOnlyList<AddonPack> Read(byte[] addon, string name, AddonLimits? limits = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(addon);
        var budget = new AddonBudget(limits ?? AddonLimits.Default, addon.Length, name);

        var entries = ZipContent.Read(addon, $"\"{name}\"", budget, IsArchive, cancel);
        if (IsWorldFile(name))
        {
            return [MakeWorld(entries, $"\"{name}\"", name)];
        }

        var packs = new List<AddonPack>();
        var loose = new List<PackFile>();
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (IsArchive(entry.Path))
            {
                // A nested pack's own bytes are let go once its entries are read.
                entries[i] = entry with { Data = [] };
                var inner = ZipContent.Read(entry.Data, $"\"{name}/{entry.Path}\"", budget, _ => false, cancel);
                packs.Add(IsWorldFile(entry.Path) ? MakeWorld(inner, $"\"{entry.Path}\"", entry.Path) : MakePack(inner, string.Empty, $"\"{entry.Path}\""));
            }
            else
            {
                loose.Add(entry);
            }
        }

        packs.AddRange(FolderPacks(loose, name));
        if (packs.Count == 0)
        {
            throw AddonRefusedException.Damaged($"\"{name}\" holds no pack: no .mcpack and no manifest.json.");
        }

        var shared = packs.Where(p => p.Kind != PackKind.World).GroupBy(p => p.Manifest.Uuid).FirstOrDefault(g => g.Count() > 1);
        if (shared is not null)
        {
            throw AddonRefusedException.Damaged($"two packs of \"{name}\" have the same uuid {shared.Key}.");
        }

        return packs;
    }

    private static bool IsWorldFile(string path) => path.EndsWith(WorldExtension, StringComparison.OrdinalIgnoreCase);

    // The entries that are zips of their own: packs, templates and worlds.
    private static bool IsArchive(string path) =>
        IsWorldFile(path) || path.EndsWith(PackExtension, StringComparison.OrdinalIgnoreCase) || path.EndsWith(TemplateExtension, StringComparison.OrdinalIgnoreCase);

    // A world: its files as the game exported them, at the top or inside one folder. Its name, and
    // the pack lists the game reads first, are checked as the game would read them; the rest of it
    // (its database, its own packs) is written as it is.
    private static AddonPack MakeWorld(List<PackFile> entries, string where, string fileName)
    {
        var root = entries.Any(e => e.Path == LevelDat.FileName) ? string.Empty
            : entries.Select(e => e.Path.Split('/', 2)[0] + "/").Distinct().ToList() is [var only] && entries.Any(e => e.Path == only + LevelDat.FileName) ? only
            : throw AddonRefusedException.Damaged($"the world {where} has no level.dat.");
        var byPath = ByPath(entries, root, where);

        var name = Path.GetFileNameWithoutExtension(fileName);
        if (byPath.GetValueOrDefault(WorldFinder.NameFile) is { } levelName)
        {
            if (levelName.Data.Length > WorldFinder.MaxNameBytes)
            {
                throw AddonRefusedException.Damaged($"the world {where} has a {WorldFinder.NameFile} of {levelName.Data.Length} bytes, larger than a name can be ({WorldFinder.MaxNameBytes}).");
            }

            name = WorldFinder.NameFrom(levelName.Data) ?? name;
        }

        foreach (var (list, _) in WorldActivation.Lists)
        {
            if (byPath.GetValueOrDefault(list) is { } file && !WorldPackList.IsList(file.Data, out var problem))
            {
                throw AddonRefusedException.Damaged($"the world {where} has a {list} that {problem}.");
            }
        }

        return new AddonPack(PackManifest.ForWorld(name.Trim().Length > 0 ? name : "World"), [.. byPath.Values]);
    }

    // Pack folders: each manifest.json not inside another pack's folder makes its folder a pack.
    // The addon itself is such a folder when its manifest is at the top (a .mcpack). Loose files
    // at the top or beside the packs in a wrapper folder (a read-me) are not the game's and are
    // left out; any other folder without a manifest is a pack that lost it.
    private static List<AddonPack> FolderPacks(List<PackFile> entries, string name)
    {
        var roots = new List<string>();
        foreach (var entry in entries.Where(e => IsManifest(e.Path)).OrderBy(e => e.Path.Count(c => c == '/')))
        {
            var root = entry.Path[..^PackManifest.FileName.Length];
            if (!roots.Any(r => root.StartsWith(r, StringComparison.Ordinal)))
            {
                roots.Add(root);
            }
        }

        // The longest root first, so that a file goes to the innermost pack folder around it.
        var byDepth = roots.OrderByDescending(r => r.Length).ToList();
        var grouped = roots.ToDictionary(r => r, _ => new List<PackFile>());
        foreach (var entry in entries)
        {
            var root = byDepth.FirstOrDefault(r => entry.Path.StartsWith(r, StringComparison.Ordinal));
            if (root is not null)
            {
                grouped[root].Add(entry);
                continue;
            }

            // The outermost folder around the file that holds no pack names the pack without a manifest.
            for (var slash = entry.Path.IndexOf('/', StringComparison.Ordinal); slash > 0; slash = entry.Path.IndexOf('/', slash + 1))
            {
                var folder = entry.Path[..(slash + 1)];
                if (!roots.Any(r => r.StartsWith(folder, StringComparison.Ordinal)))
                {
                    throw AddonRefusedException.Damaged($"the folder \"{folder.TrimEnd('/')}\" of \"{name}\" has no manifest.json.");
                }
            }
        }

        return [.. roots.Select(r => MakePack(grouped[r], r, r.Length == 0 ? $"\"{name}\"" : $"\"{r.TrimEnd('/')}\""))];
    }

    private static bool IsManifest(string entryName) =>
        entryName == PackManifest.FileName || entryName.EndsWith("/" + PackManifest.FileName, StringComparison.Ordinal);

    private static AddonPack MakePack(List<PackFile> entries, string root, string where)
    {
        var byPath = ByPath(entries, root, where);
        var manifest = byPath.GetValueOrDefault(PackManifest.FileName)
            ?? throw AddonRefusedException.Damaged($"the pack {where} has no manifest.json.");
        return new AddonPack(PackManifest.Parse(manifest.Data, where), [.. byPath.Values]);
    }

    // The files below root, each once, by their paths from it.
    private static Dictionary<string, PackFile> ByPath(List<PackFile> entries, string root, string where)
    {
        // An entry named twice is written once, as its last copy: unzipping would leave that one.
        var byPath = new Dictionary<string, PackFile>(StringComparer.Ordinal);
        foreach (var entry in entries.Where(e => e.Path.StartsWith(root, StringComparison.Ordinal)))
        {
            var path = entry.Path[root.Length..];
            byPath[path] = new PackFile(path, entry.Data);
        }

        // A file and a folder of one name cannot both be written; nor on Windows or macOS when
        // the names differ only in case.
        var folders = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var path in byPath.Keys)
        {
            for (var slash = path.IndexOf('/', StringComparison.Ordinal); slash > 0; slash = path.IndexOf('/', slash + 1))
            {
                folders.Add(path[..slash]);
            }
        }

        if (byPath.Keys.FirstOrDefault(folders.Contains) is { } clash)
        {
            throw AddonRefusedException.Damaged($"the pack {where} holds both a file and a folder named \"{clash}\".");
        }

        return byPath;
    }
}
