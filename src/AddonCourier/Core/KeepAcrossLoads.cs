using AddonCourier.Engine.Core;

namespace AddonCourier.Core;

/// <summary>Keeps its object alive when screen sets change, until the process ends.</summary>
public sealed class KeepAcrossLoads : Component
{
    protected override void Awake() => World.Sets.KeepAlive(GameObject);
}
