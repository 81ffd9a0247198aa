namespace AddonCourier.Platform.Games;

/// <summary>A <c>com.mojang</c> folder found on this machine, with the label the user sees.</summary>
public sealed record GameFolder(string Label, string Path);
