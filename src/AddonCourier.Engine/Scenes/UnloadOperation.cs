namespace AddonCourier.Engine.Scenes;

/// <summary>The unloading of a screen set; done once its objects have been destroyed.</summary>
public sealed class UnloadOperation
{
    internal UnloadOperation(ScreenSet set)
    {
        Set = set;
    }

    internal ScreenSet Set { get; }

    public bool IsDone { get; internal set; }
}
