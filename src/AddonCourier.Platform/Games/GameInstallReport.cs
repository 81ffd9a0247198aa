namespace AddonCourier.Platform.Games;

/// <summary>What installing an addon into a game folder did, pack by pack.</summary>
public sealed record GameInstallReport(string GameFolder, IReadOnlyList<PackOutcome> Packs)
{
    /// <summary>True when every pack was there already, so nothing was written.</summary>
    public bool AlreadyInstalled => Packs.All(p => p.Status == PackInstallStatus.AlreadyInstalled);

    /// <summary>One line per pack, for the log and the command line.</summary>
    public IEnumerable<string> Lines() => Packs.Select(p => p.Status switch
    {
        PackInstallStatus.Installed => $"installed \"{p.Pack.Name}\" {p.Pack.Version} into \"{p.Folder}\"",
        PackInstallStatus.Replaced => $"replaced \"{p.Pack.Name}\" {p.ReplacedVersion} with {p.Pack.Version} in \"{p.Folder}\"",
        _ => $"\"{p.Pack.Name}\" {p.Pack.Version} is already installed in \"{p.Folder}\"",
    });
}
