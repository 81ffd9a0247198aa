namespace AddonCourier.Platform.Games;

/// <summary>One pack's install: the pack, what was done, and the folder it lives in now.</summary>
public sealed record PackOutcome(PackManifest Pack, PackInstallStatus Status, string Folder, string? ReplacedVersion = null);
