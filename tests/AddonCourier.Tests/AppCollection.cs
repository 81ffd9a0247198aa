namespace AddonCourier.Tests;

/// <summary>
/// The app keeps process-wide statics (the core, the flags, the helpers' instances), so its
/// behaviour tests run one after another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppCollection
{
    public const string Name = "App";
}
