namespace AddonCourier.Desktop.Tests.Support;

/// <summary>Window tests share one display and the pointer, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCollection
{
    public const string Name = "display";
}
