namespace AddonCourier.Platform.Games;

/// <summary>One file of a pack: its path inside the pack, with '/' between folders, and its bytes.</summary>
public sealed record PackFile(string Path, byte[] Data);
