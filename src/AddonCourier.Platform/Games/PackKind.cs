namespace AddonCourier.Platform.Games;

/// <summary>What a pack is to the game, by its manifest's modules.</summary>
public enum PackKind
{
    /// <summary>A "data" or "script" module: goes into <c>behavior_packs</c>.</summary>
    Behaviour,

    /// <summary>A "resources" module: goes into <c>resource_packs</c>.</summary>
    Resources,
}
