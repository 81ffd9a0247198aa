namespace AddonCourier.Platform.Worlds;

/// <summary>What taking an addon out of a game folder did: the packs removed, the worlds whose lists changed, and the worlds whose lists could not be read and were left as they were.</summary>
public sealed record AddonRemovalReport(string GameFolder, IReadOnlyList<InstalledPack> Packs, IReadOnlyList<GameWorld> Worlds, IReadOnlyList<GameWorld> Unreadable)
{
    public bool NothingFound => Packs.Count == 0 && Worlds.Count == 0;
}
