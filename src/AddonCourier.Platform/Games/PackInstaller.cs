using AddonCourier.Engine.IO;

namespace AddonCourier.Platform.Games;

/// <summary>
/// Installs the packs of an addon into a game's <c>com.mojang</c> folder: behaviour packs into
/// <c>behavior_packs</c>, resource packs into <c>resource_packs</c>, each in a folder named after
/// the pack. Every pack is written under a temporary name beside its place and checked; then all
/// of them are renamed into place, or none: a rename that fails, or a cancel between two, moves
/// back what was already renamed. A pack whose uuid is there already in the same or a newer
/// version is left as it is; an older version is replaced (moved aside, the new one renamed in,
/// the old one deleted). A folder of the pack's name that holds anything else keeps it, and the
/// pack takes a free name. Nothing else in the game's folders is touched.
/// </summary>
public static class PackInstaller
{
    public const string BehaviourPacks = "behavior_packs";
    public const string ResourcePacks = "resource_packs";
    public const string WorldTemplates = "world_templates";
    public const string Worlds = "minecraftWorlds";

    private static readonly PackKind[] kinds = Enum.GetValues<PackKind>();

    // Our own temporary folders, hidden on Linux and macOS; one left by a killed run is removed by the next.
    private const string WritingSuffix = ".part";
    internal const string AsideSuffix = ".old";

    private const int Block = 1 << 20;

    /// <summary>The folder of <paramref name="gameFolder"/> that takes packs of <paramref name="kind"/>.</summary>
    public static string PacksFolder(string gameFolder, PackKind kind) => Path.Combine(gameFolder, kind switch
    {
        PackKind.Behaviour => BehaviourPacks,
        PackKind.Resources => ResourcePacks,
        PackKind.WorldTemplate => WorldTemplates,
        _ => Worlds,
    });

    /// <summary>
    /// Reads the addon file and installs its packs: an addon refused by <see cref="AddonReader"/>
    /// throws before anything is written.
    /// </summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was cancelled; the game folder is as it was.</exception>
    public static GameInstallReport Install(string addonFile, string gameFolder, AddonLimits? limits = null, CancellationToken cancel = default) =>
        Install(AddonReader.Read(addonFile, limits, cancel), gameFolder, cancel);

    /// <summary>Installs <paramref name="packs"/>; throws <see cref="GameInstallException"/> when the game folder cannot be written.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was cancelled; the game folder is as it was.</exception>
    public static GameInstallReport Install(IReadOnlyList<AddonPack> packs, string gameFolder, CancellationToken cancel = default) =>
        Install(packs, gameFolder, Directory.Move, cancel);

    /// <summary>As the public one, with the folder renames made by <paramref name="move"/> (tests make one fail).</summary>
    internal static GameInstallReport Install(IReadOnlyList<AddonPack> packs, string gameFolder, Action<string, string> move, CancellationToken cancel)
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

        var writes = plans.Where(p => p.Status is PackInstallStatus.Installed or PackInstallStatus.Replaced).ToList();

        // The folders whose entries change, with their times, which a put-back restores too.
        var times = new[] { gameFolder }.Concat(writes.Select(p => p.PacksFolder)).Distinct().Where(Directory.Exists).ToDictionary(f => f, Directory.GetLastWriteTimeUtc);
        var made = new List<string>();
        var committed = new List<PackPlan>();
        string? current = null;
        try
        {
            foreach (var scan in writes.Select(p => p.Scan).Distinct())
            {
                current = scan.Folder;
                if (!Directory.Exists(scan.Folder))
                {
                    Directory.CreateDirectory(scan.Folder);
                    made.Add(scan.Folder);
                }

                scan.RemoveLeftovers();
            }

            foreach (var plan in writes)
            {
                current = plan.PacksFolder;
                plan.Temporary = Path.Combine(plan.PacksFolder, TemporaryNames.Hidden(WritingSuffix));
                Write(plan.Pack, plan.Temporary, cancel);
            }

            foreach (var plan in writes)
            {
                cancel.ThrowIfCancellationRequested();
                current = plan.PacksFolder;
                Commit(plan, move);
                committed.Add(plan);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or OperationCanceledException)
        {
            var stuck = PutBack(committed, move);
            foreach (var plan in writes.Where(p => p.Temporary is not null))
            {
                TryDelete(plan.Temporary!);
            }

            foreach (var folder in made)
            {
                TryDeleteEmpty(folder);
            }

            if (stuck.Count == 0)
            {
                RestoreTimes(times);
            }

            if (ex is OperationCanceledException)
            {
                throw;
            }

            var notPutBack = stuck.Count == 0 ? string.Empty : $" These could not be put back as they were: {string.Join(", ", stuck.Select(s => $"\"{s}\""))}.";
            throw new GameInstallException($"Cannot write into \"{current}\": {ex.Message}{notPutBack}", ex);
        }

        // Every pack is in place; an old one that cannot go now goes with the next install.
        foreach (var plan in committed.Where(p => p.Aside is not null))
        {
            TryDelete(plan.Aside!);
        }

        return new GameInstallReport(gameFolder, plans.Select(p => new PackOutcome(p.Pack.Manifest, p.Status, p.Target, p.Status == PackInstallStatus.Replaced ? p.OldVersion : null, p.Status == PackInstallStatus.NewerKept ? p.OldVersion : null)).ToList());
    }

    /// <summary>
    /// Removes from the pack folders of <paramref name="gameFolder"/> the temporary folders of ours
    /// (only our own pattern) last written before <paramref name="startedUtc"/>, this process's start when null; returns their paths.
    /// </summary>
    public static IReadOnlyList<string> RemoveLeftovers(string gameFolder, DateTime? startedUtc = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(gameFolder);
        var removed = new List<string>();
        foreach (var kind in kinds)
        {
            try
            {
                var folder = PacksFolder(gameFolder, kind);
                var ours = Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder).Where(e => IsLeftoverName(Path.GetFileName(e))) : [];
                removed.AddRange(RemoveOlder(ours, startedUtc));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be read now is tried again at the next start.
            }
        }

        return removed;
    }

    private static List<string> RemoveOlder(IEnumerable<string> leftovers, DateTime? startedUtc)
    {
        var removed = new List<string>();
        foreach (var leftover in leftovers)
        {
            if (TemporaryNames.IsOlderThanThisProcess(leftover, startedUtc))
            {
                TryDelete(leftover);
                if (!Directory.Exists(leftover))
                {
                    removed.Add(leftover);
                }
            }
        }

        return removed;
    }

    private static bool IsLeftoverName(string name) => TemporaryNames.IsHidden(name, WritingSuffix) || TemporaryNames.IsHidden(name, AsideSuffix);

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
            if (pack.Kind == PackKind.World)
            {
                // A world is always a new one, in a folder of its own: never over the player's.
                plans.Add(new PackPlan(pack, scan, Path.Combine(packsFolder, scan.TakeFreeWorldName()), PackInstallStatus.Installed, null));
            }
            else if (scan.ByUuid.TryGetValue(manifest.Uuid, out var existing))
            {
                var order = PackManifest.CompareVersions(existing.Manifest.Version, manifest.Version);
                var status = order == 0 ? PackInstallStatus.AlreadyInstalled : order > 0 ? PackInstallStatus.NewerKept : PackInstallStatus.Replaced;
                plans.Add(new PackPlan(pack, scan, existing.Folder, status, existing.Manifest.Version));
            }
            else
            {
                plans.Add(new PackPlan(pack, scan, Path.Combine(packsFolder, scan.TakeFreeName(PackFolderName.From(manifest.Name))), PackInstallStatus.Installed, null));
            }
        }

        return plans;
    }

    // Each file is written through one handle, in blocks between which a cancel is seen: the
    // manifest, what the game reads first, is read back through it and must match byte for byte,
    // so a pack is renamed into place only when it is there whole.
    private static void Write(AddonPack pack, string temporary, CancellationToken cancel)
    {
        var root = Path.GetFullPath(temporary) + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(root);
        var made = new HashSet<string>(StringComparer.Ordinal) { root.TrimEnd(Path.DirectorySeparatorChar) };
        foreach (var file in pack.Files)
        {
            cancel.ThrowIfCancellationRequested();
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
            for (var at = 0; at < file.Data.Length; at += Block)
            {
                cancel.ThrowIfCancellationRequested();
                RandomAccess.Write(handle, file.Data.AsSpan(at, Math.Min(Block, file.Data.Length - at)), at);
            }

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

    private static void Commit(PackPlan plan, Action<string, string> move)
    {
        if (plan.Status == PackInstallStatus.Replaced)
        {
            var aside = Path.Combine(plan.PacksFolder, TemporaryNames.Hidden(AsideSuffix));
            move(plan.Target, aside);
            plan.Aside = aside;
            try
            {
                move(plan.Temporary!, plan.Target);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                move(aside, plan.Target);
                plan.Aside = null;
                throw;
            }
        }
        else
        {
            move(plan.Temporary!, plan.Target);
        }

        plan.Temporary = null;
    }

    // Undoes the committed packs, the last first: each new pack goes back under a temporary name
    // (deleted with the others), each old one back to its place. Returns what could not be put back.
    private static List<string> PutBack(List<PackPlan> committed, Action<string, string> move)
    {
        var stuck = new List<string>();
        for (var i = committed.Count - 1; i >= 0; i--)
        {
            var plan = committed[i];
            try
            {
                var back = Path.Combine(plan.PacksFolder, TemporaryNames.Hidden(WritingSuffix));
                move(plan.Target, back);
                plan.Temporary = back;
                if (plan.Aside is not null)
                {
                    move(plan.Aside, plan.Target);
                    plan.Aside = null;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stuck.Add(plan.Target);
            }
        }

        return stuck;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only our own temporary folder stays behind; the next install or start removes it.
        }
    }

    private static void RestoreTimes(Dictionary<string, DateTime> times)
    {
        foreach (var (folder, time) in times)
        {
            try
            {
                Directory.SetLastWriteTimeUtc(folder, time);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The folder's entries are as they were; only its time tells of the attempt.
            }
        }
    }

    private static void TryDeleteEmpty(string folder)
    {
        try
        {
            if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
            {
                Directory.Delete(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An empty packs folder does the game no harm.
        }
    }

    private sealed record PackPlan(AddonPack Pack, FolderScan Scan, string Target, PackInstallStatus Status, string? OldVersion)
    {
        public string PacksFolder => Scan.Folder;

        public string? Temporary { get; set; }

        public string? Aside { get; set; }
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
                if (IsLeftoverName(name))
                {
                    scan.leftovers.Add(entry);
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

        /// <summary>A name for a new world's folder that nothing there has, of the kind the game gives its worlds (twelve letters of base 64).</summary>
        public string TakeFreeWorldName()
        {
            string candidate;
            do
            {
                candidate = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)).Replace('/', '-').Replace('+', '_');
            }
            while (!names.Add(candidate));

            return candidate;
        }

        /// <summary>Removes the leftovers older than this process: a run that is still writing keeps its own.</summary>
        public void RemoveLeftovers() => RemoveOlder(leftovers, null);
    }
}
