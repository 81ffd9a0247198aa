namespace AddonCourier.Platform.Games;

/// <summary>What a piece of an addon is to the game, and so which folder of the game takes it.</summary>
public enum PackKind
{
    /// <summary>A "data" or "script" module: goes into <c>behavior_packs</c>.</summary>
    Behaviour,

    /// <summary>A "resources" module: goes into <c>resource_packs</c>.</summary>
    Resources,

    /// <summary>A "world_template" module (a <c>.mctemplate</c>): goes into <c>world_templates</c>, keyed by its uuid as packs are.</summary>
    WorldTemplate,

    /// <summary>A world (a <c>.mcworld</c>): goes into <c>minecraftWorlds</c> as a new world, never over another.</summary>
    World,
}
