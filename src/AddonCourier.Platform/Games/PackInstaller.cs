using System.Diagnostics;

namespace AddonCourier.Platform.Games;

/// <summary>
/// Installs the packs of an addon into a game's <c>com.mojang</c> folder: behaviour packs into
/// <c>behavior_packs</c>, resource packs into <c>resource_packs</c>, each in a folder named after
/// the pack. Every pack is written under a temporary name beside its place, checked, and only then
/// renamed into place, so the game never sees a half-written pack; a failure removes what was
/// written. A pack whose uuid is there already in the same version is left as it is; another
/// version is replaced (moved aside, the new one renamed in, the old one deleted). A folder of the
/// pack's name that holds anything else keeps it, and the pack takes a free name. Nothing else in
/// the game's folders is touched.
/// </summary>
public static class PackInstaller
{
    public const string BehaviourPacks = "behavior_packs";
    public const string ResourcePacks = "resource_packs";

    // Our own temporary folders, hidden on Linux and macOS; one left by a killed run is removed by the next.
    private const string TemporaryPrefix = ".addoncourier-";
    private const string WritingSuffix = ".part";
    private const string AsideSuffix = ".old";

    private static readonly Lazy<DateTime> processStart = new(() =>
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime.ToUniversalTime();
    });

    /// <summary>The folder of <paramref name="gameFolder"/> that takes packs of <paramref name="kind"/>.</summary>
    public static string PacksFolder(string gameFolder, PackKind kind) =>
        Path.Combine(gameFolder, kind == PackKind.Behaviour ? BehaviourPacks : ResourcePacks);

    /// <summary>
    /// Reads the addon file and installs its packs: an addon refused by <see cref="AddonReader"/>
    /// throws before anything is written.
    /// </summary>
    public static GameInstallReport Install(string addonFile, string gameFolder, AddonLimits? limits = null) =>
        Install(AddonReader.Read(addonFile, limits), gameFolder);

    /// <summary>Installs <paramref name="packs"/>; throws <see cref="GameInstallException"/> when the game folder cannot be written.</summary>
    public static GameInstallReport Install(IReadOnlyList<AddonPack> packs, string gameFolder)
    {
        ArgumentNullException.ThrowIfNull(packs);
        ArgumentException.ThrowIfNullOrEmpty(gameFolder);
        if (!Directory.Exists(gameFolder))
        {
            throw new GameInstallException($"The game folder \"{gameFolder}\" does not exist.");
        }

        List<PackPlan> plans;
        try
        {
            plans = Plan(packs, gameFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new GameInstallException($"Cannot read \"{gameFolder}\": {ex.Message}", ex);
        }

        var writes = plans.Where(p => p.Status != PackInstallStatus.AlreadyInstalled).ToList();
        string? current = null;
        try
        {
            foreach (var scan in writes.Select(p => p.Scan).Distinct())
            {
                current = scan.Folder;
                Directory.CreateDirectory(scan.Folder);
                scan.RemoveLeftovers();
            }

            foreach (var plan in writes)
            {
                current = plan.PacksFolder;
                plan.Temporary = Path.Combine(plan.PacksFolder, TemporaryPrefix + Guid.NewGuid().ToString("N") + WritingSuffix);
                Write(plan.Pack, plan.Temporary);
            }

            foreach (var plan in writes)
            {
                current = plan.PacksFolder;
                Commit(plan);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            foreach (var plan in writes.Where(p => p.Temporary is not null))
            {
                TryDelete(plan.Temporary!);
            }

            throw new GameInstallException($"Cannot write into \"{current}\": {ex.Message}", ex);
        }

        return new GameInstallReport(gameFolder, plans.Select(p => new PackOutcome(p.Pack.Manifest, p.Status, p.Target, p.OldVersion)).ToList());
    }

    private static List<PackPlan> Plan(IReadOnlyList<AddonPack> packs, string gameFolder)
    {
        var scans = new Dictionary<string, FolderScan>();
        var plans = new List<PackPlan>();
        foreach (var pack in packs)
        {
            var packsFolder = PacksFolder(gameFolder, pack.Kind);
            if (!scans.TryGetValue(packsFolder, out var scan))
            {
                scans[packsFolder] = scan = FolderScan.Of(packsFolder);
            }

            var manifest = pack.Manifest;
            if (scan.ByUuid.TryGetValue(manifest.Uuid, out var existing))
            {
                var same = existing.Manifest.Version == manifest.Version;
                plans.Add(new PackPlan(pack, scan, existing.Folder, same ? PackInstallStatus.AlreadyInstalled : PackInstallStatus.Replaced, same ? null : existing.Manifest.Version));
            }
            else
            {
                plans.Add(new PackPlan(pack, scan, Path.Combine(packsFolder, scan.TakeFreeName(PackFolderName.From(manifest.Name))), PackInstallStatus.Installed, null));
            }
        }

        return plans;
    }

    // Each file is written through one handle: the manifest, what the game reads first, is read
    // back through it and must match byte for byte, so a pack is renamed into place only when it
    // is there whole.
    private static void Write(AddonPack pack, string temporary)
    {
        var root = Path.GetFullPath(temporary) + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(root);
        var made = new HashSet<string>(StringComparer.Ordinal) { root.TrimEnd(Path.DirectorySeparatorChar) };
        foreach (var file in pack.Files)
        {
            var full = Path.GetFullPath(Path.Combine(root, file.Path.Replace('/', Path.DirectorySeparatorChar)));

            // The reader refuses paths that leave the pack; this stays true whatever fed it.
            if (!full.StartsWith(root, StringComparison.Ordinal))
            {
                throw new IOException($"The pack's file \"{file.Path}\" would leave its folder.");
            }

            var parent = Path.GetDirectoryName(full)!;
            if (made.Add(parent))
            {
                Directory.CreateDirectory(parent);
            }

            using var handle = File.OpenHandle(full, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
            RandomAccess.Write(handle, file.Data, 0);
            if (file.Path == PackManifest.FileName && !ReadsBack(handle, file.Data))
            {
                throw new IOException($"The manifest of \"{pack.Name}\" did not read back as it was written.");
            }
        }
    }

    private static bool ReadsBack(Microsoft.Win32.SafeHandles.SafeFileHandle handle, byte[] expected)
    {
        var back = new byte[expected.Length + 1];
        var total = 0;
        int read;
        while ((read = RandomAccess.Read(handle, back.AsSpan(total), total)) > 0)
        {
            total += read;
        }

        return back.AsSpan(0, total).SequenceEqual(expected);
    }

    private static void Commit(PackPlan plan)
    {
        if (plan.Status == PackInstallStatus.Installed)
        {
            Directory.Move(plan.Temporary!, plan.Target);
            plan.Temporary = null;
            return;
        }

        var aside = Path.Combine(plan.PacksFolder, TemporaryPrefix + Guid.NewGuid().ToString("N") + AsideSuffix);
        Directory.Move(plan.Target, aside);
        try
        {
            Directory.Move(plan.Temporary!, plan.Target);
            plan.Temporary = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Directory.Move(aside, plan.Target);
            throw;
        }

        // The new pack is in place; an old one that cannot go now goes with the next install.
        TryDelete(aside);
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only our own temporary folder stays behind; the next install removes it.
        }
    }

    private sealed record PackPlan(AddonPack Pack, FolderScan Scan, string Target, PackInstallStatus Status, string? OldVersion)
    {
        public string PacksFolder => Scan.Folder;

        public string? Temporary { get; set; }
    }

    // The packs already in one packs folder, by uuid, every name taken there, and our own
    // temporary folders left by an earlier run.
    private sealed class FolderScan(string folder)
    {
        private readonly HashSet<string> names = new(StringComparer.OrdinalIgnoreCase);
        private readonly List<string> leftovers = [];

        public string Folder => folder;

        public Dictionary<Guid, (string Folder, PackManifest Manifest)> ByUuid { get; } = [];

        public static FolderScan Of(string packsFolder)
        {
            var scan = new FolderScan(packsFolder);
            if (!Directory.Exists(packsFolder))
            {
                return scan;
            }

            foreach (var entry in Directory.EnumerateFileSystemEntries(packsFolder).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(entry);
                scan.names.Add(name);
                if (name.StartsWith(TemporaryPrefix, StringComparison.Ordinal))
                {
                    if (name.EndsWith(WritingSuffix, StringComparison.Ordinal) || name.EndsWith(AsideSuffix, StringComparison.Ordinal))
                    {
                        scan.leftovers.Add(entry);
                    }
                }
                else if (Directory.Exists(entry) && PackManifest.TryRead(entry) is { } manifest)
                {
                    scan.ByUuid.TryAdd(manifest.Uuid, (entry, manifest));
                }
            }

            return scan;
        }

        /// <summary>The name itself when free, else "name (2)", "name (3)", ...; taken from then on.</summary>
        public string TakeFreeName(string name)
        {
            var candidate = name;
            for (var n = 2; !names.Add(candidate); n++)
            {
                candidate = $"{name} ({n})";
            }

            return candidate;
        }

        /// <summary>Removes the leftovers older than this process: a run that is still writing keeps its own.</summary>
        public void RemoveLeftovers()
        {
            foreach (var leftover in leftovers)
            {
                if (Directory.GetLastWriteTimeUtc(leftover) < processStart.Value)
                {
                    TryDelete(leftover);
                }
            }
        }
    }
}
