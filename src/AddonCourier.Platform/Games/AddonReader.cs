using System.IO.Compression;

namespace AddonCourier.Platform.Games;

/// <summary>
/// Reads an addon into memory and checks it before anything is written: a <c>.mcaddon</c> is a zip
/// of <c>.mcpack</c> zips or of pack folders, a <c>.mcpack</c> is one pack (its manifest at the
/// top). Every pack needs a readable manifest; no entry may be absolute or climb out with "..";
/// every byte expanded, at every level, counts against the limits. Anything else is refused with
/// an <see cref="AddonRefusedException"/> that says why.
/// </summary>
public static class AddonReader
{
    private const string PackExtension = ".mcpack";

    /// <summary>Reads the addon file at <paramref name="path"/>.</summary>
    public static IReadOnlyList<AddonPack> Read(string path, AddonLimits? limits = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AddonRefusedException($"The addon \"{path}\" cannot be read: {ex.Message}", ex);
        }

        return Read(bytes, Path.GetFileName(path), limits);
    }

    /// <summary>Reads an addon from its bytes; <paramref name="name"/> names it in messages.</summary>
    public static IReadOnlyList<AddonPack> Read(byte[] addon, string name, AddonLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(addon);
        var budget = new Budget(limits ?? AddonLimits.Default, addon.Length, name);
        var entries = Unzip(addon, name, budget);
        var packs = new List<AddonPack>();
        foreach (var (entryName, data) in entries.Where(e => e.Path.EndsWith(PackExtension, StringComparison.OrdinalIgnoreCase)))
        {
            var inner = Unzip(data, $"{name}/{entryName}", budget);
            packs.Add(MakePack(inner, string.Empty, $"\"{entryName}\""));
        }

        packs.AddRange(FolderPacks(entries.Where(e => !e.Path.EndsWith(PackExtension, StringComparison.OrdinalIgnoreCase)).ToList(), name));
        if (packs.Count == 0)
        {
            throw new AddonRefusedException($"\"{name}\" holds no pack: no .mcpack and no manifest.json.");
        }

        var shared = packs.GroupBy(p => p.Manifest.Uuid).FirstOrDefault(g => g.Count() > 1);
        if (shared is not null)
        {
            throw new AddonRefusedException($"Two packs of \"{name}\" have the same uuid {shared.Key}.");
        }

        return packs;
    }

    // Pack folders: each manifest.json not inside another pack's folder makes its folder a pack.
    // The addon itself is such a folder when its manifest is at the top (a .mcpack). Other files
    // outside every pack (a read-me) are not the game's and are left out.
    private static IEnumerable<AddonPack> FolderPacks(List<PackFile> entries, string name)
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
            }
            else if (entry.Path.Contains('/', StringComparison.Ordinal))
            {
                var folder = entry.Path[..entry.Path.IndexOf('/', StringComparison.Ordinal)];
                throw new AddonRefusedException($"The folder \"{folder}\" of \"{name}\" has no manifest.json.");
            }
        }

        return roots.Select(r => MakePack(grouped[r], r, r.Length == 0 ? $"\"{name}\"" : $"\"{r.TrimEnd('/')}\""));
    }

    private static bool IsManifest(string entryName) =>
        entryName == PackManifest.FileName || entryName.EndsWith("/" + PackManifest.FileName, StringComparison.Ordinal);

    private static AddonPack MakePack(List<PackFile> entries, string root, string where)
    {
        // An entry named twice is written once, as its last copy: unzipping would leave that one.
        var byPath = new Dictionary<string, PackFile>(StringComparer.Ordinal);
        foreach (var entry in entries.Where(e => e.Path.StartsWith(root, StringComparison.Ordinal)))
        {
            var path = entry.Path[root.Length..];
            byPath[path] = new PackFile(path, entry.Data);
        }

        var files = byPath.Values.ToList();
        var manifest = byPath.GetValueOrDefault(PackManifest.FileName)
            ?? throw new AddonRefusedException($"The pack {where} has no manifest.json.");
        return new AddonPack(PackManifest.Parse(manifest.Data, where), files);
    }

    private static List<PackFile> Unzip(byte[] data, string name, Budget budget)
    {
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException ex)
        {
            throw new AddonRefusedException($"\"{name}\" is not a zip archive: {ex.Message}", ex);
        }

        using (archive)
        {
            if (archive.Entries.Count > budget.Limits.MaxEntries)
            {
                throw new AddonRefusedException($"\"{name}\" holds {archive.Entries.Count} entries, more than {budget.Limits.MaxEntries}.");
            }

            var files = new List<PackFile>(archive.Entries.Count);
            foreach (var entry in archive.Entries)
            {
                var entryName = SafeName(entry.FullName, name);
                if (entryName is null)
                {
                    continue;
                }

                try
                {
                    files.Add(new PackFile(entryName, Expand(entry, budget)));
                }
                catch (InvalidDataException ex)
                {
                    throw new AddonRefusedException($"The entry \"{entry.FullName}\" of \"{name}\" cannot be read: {ex.Message}", ex);
                }
            }

            return files;
        }
    }

    // The entry's path made plain ('/' between names, no "." parts), or null for a folder entry.
    // An absolute path, a drive, or a ".." part would write outside the pack: refused.
    private static string? SafeName(string fullName, string archive)
    {
        var name = fullName.Replace('\\', '/');
        if (name.StartsWith('/') || name.Contains(':', StringComparison.Ordinal) || name.Any(char.IsControl))
        {
            throw new AddonRefusedException($"The entry \"{fullName}\" of \"{archive}\" has an absolute path.");
        }

        // Most names are plain already: no "." or ".." part, no empty part.
        if (!name.StartsWith('.') && !name.Contains("/.", StringComparison.Ordinal) && !name.Contains("//", StringComparison.Ordinal))
        {
            return name.Length == 0 || name.EndsWith('/') ? null : name;
        }

        var parts = name.Split('/', StringSplitOptions.RemoveEmptyEntries).Where(p => p != ".").ToList();
        if (parts.Contains(".."))
        {
            throw new AddonRefusedException($"The entry \"{fullName}\" of \"{archive}\" climbs out of its folder with \"..\".");
        }

        return name.EndsWith('/') || parts.Count == 0 ? null : string.Join('/', parts);
    }

    // The declared size is claimed before anything is expanded; the entry's stream ends there,
    // whatever its data would expand to.
    private static byte[] Expand(ZipArchiveEntry entry, Budget budget)
    {
        budget.Claim(entry.Length, entry.FullName);
        var data = new byte[entry.Length];
        using var stream = entry.Open();
        var read = 0;
        while (read < data.Length)
        {
            var n = stream.Read(data, read, data.Length - read);
            if (n == 0)
            {
                throw new InvalidDataException("it ends before its declared size.");
            }

            read += n;
        }

        return data;
    }

    private sealed class Budget(AddonLimits limits, long archiveBytes, string name)
    {
        private readonly long byRatio = Math.Max(limits.RatioFreeBytes, archiveBytes * limits.MaxRatio);
        private long used;

        public AddonLimits Limits => limits;

        public void Claim(long bytes, string entry)
        {
            used += bytes;
            if (used > limits.MaxTotalBytes)
            {
                throw new AddonRefusedException($"\"{name}\" expands beyond {limits.MaxTotalBytes / (1 << 20)} MiB (at \"{entry}\"): it may be a zip bomb.");
            }

            if (used > byRatio)
            {
                throw new AddonRefusedException($"\"{name}\" expands more than {limits.MaxRatio} times its size (at \"{entry}\"): it may be a zip bomb.");
            }
        }
    }
}
