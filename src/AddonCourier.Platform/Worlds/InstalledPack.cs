using AddonCourier.Platform.Games;

namespace AddonCourier.Platform.Worlds;

/// <summary>A pack found in a game folder: its folder and its manifest.</summary>
public sealed record InstalledPack(string Folder, PackManifest Manifest);
