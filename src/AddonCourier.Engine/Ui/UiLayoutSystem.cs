using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// The layout phase: runs the layouts that are out of date (<see cref="UiTree.Layouts"/>), parents
/// before their children, in at most a few passes, so that layouts that depend on each other settle.
/// Every layout is out of date after the shape of the UI changed (a screen opened, the window resized);
/// otherwise only those whose children or own size changed are.
/// </summary>
public sealed class UiLayoutSystem : IFrameSystem
{
    private const int MaxPasses = 4;

    private UiLayoutQueue? queue;

    /// <summary>True while layouts wait for the next frame (more than the passes of one frame needed).</summary>
    public bool IsAnimating => queue is { Count: > 0 };

    public void Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var tree = UiTree.For(world);
        LayOut(tree);
        queue = tree.Layouts;
    }

    /// <summary>Brings <paramref name="tree"/> up to date and runs its layouts that are out of date, as a frame's layout phase does.</summary>
    internal static void LayOut(UiTree tree)
    {
        // A rebuild of the whole tree puts every layout in it out of date.
        tree.Refresh();
        tree.Layouts.Run(MaxPasses);
    }
}
