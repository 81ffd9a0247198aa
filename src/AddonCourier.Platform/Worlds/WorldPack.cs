namespace AddonCourier.Platform.Worlds;

/// <summary>A pack as a world's pack list names it: its uuid and version.</summary>
public sealed record WorldPack(Guid Uuid, PackVersion Version);
