namespace AddonCourier.Platform.Games;

/// <summary>What installing an addon into a game folder did, pack by pack.</summary>
public sealed record GameInstallReport(string GameFolder, IReadOnlyList<PackOutcome> Packs)
{
    /// <summary>True when every pack was there already in the same version, so nothing was written.</summary>
    public bool AlreadyInstalled => Packs.All(p => p.Status == PackInstallStatus.AlreadyInstalled);

    /// <summary>True when nothing was written: every pack was there in the same version or a newer one.</summary>
    public bool NothingWritten => Packs.All(p => p.Status is PackInstallStatus.AlreadyInstalled or PackInstallStatus.NewerKept);

    /// <summary>One line per pack, for the log and the command line.</summary>
    public IEnumerable<string> Lines() => Packs.Select(p => p.Status switch
    {
        PackInstallStatus.Installed => $"installed \"{p.Pack.Name}\" {p.Pack.Version} into \"{p.Folder}\"",
        PackInstallStatus.Replaced => $"replaced \"{p.Pack.Name}\" {p.ReplacedVersion} with {p.Pack.Version} in \"{p.Folder}\"",
        PackInstallStatus.NewerKept => $"kept \"{p.Pack.Name}\" {p.KeptVersion} in \"{p.Folder}\": it is newer than {p.Pack.Version}",
        _ => $"\"{p.Pack.Name}\" {p.Pack.Version} is already installed in \"{p.Folder}\"",
    });

    /// <summary>The closing line for the command line.</summary>
    public string Summary() =>
        AlreadyInstalled ? "The addon is already installed; nothing was written."
        : NothingWritten ? "A newer version of the addon is installed; nothing was written."
        : "The addon is installed.";
}
