namespace AddonCourier.Platform.Worlds;

/// <summary>What turning an addon on in a world did: nothing when it was on already, and the experiments the world needs for it.</summary>
public sealed record WorldActivationReport(GameWorld World, bool AlreadyOn, IReadOnlyList<string> Toggles);
