namespace AddonCourier.Platform.Tests.Native;

/// <summary>
/// Tests that write small scripts and start them run one after another: a process started on
/// another thread at the moment a script is being written inherits its open file until it execs,
/// and the script then cannot be started ("text file busy").
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScriptCollection
{
    public const string Name = "Scripts";
}
