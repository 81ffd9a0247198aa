namespace AddonCourier.Platform.Games;

/// <summary>
/// One pack's install: the pack, what was done, and the folder it lives in now; the version that
/// was there when it was replaced, or when it was kept as newer.
/// </summary>
public sealed record PackOutcome(PackManifest Pack, PackInstallStatus Status, string Folder, string? ReplacedVersion = null, string? KeptVersion = null);
