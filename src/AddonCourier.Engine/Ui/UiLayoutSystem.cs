using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// The layout phase: when anything changed, runs every vertical layout (children's before their
/// parents') and keeps every scroll view's content within range. A pass that moves rectangles is
/// followed by another, a few at most, so that layouts that depend on each other settle.
/// </summary>
public sealed class UiLayoutSystem : IFrameSystem
{
    private const int MaxPasses = 4;

    private int settledVersion = -1;
    private int settledWidth = -1;
    private int settledHeight = -1;

    public void Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var tree = UiTree.For(world);
        for (var pass = 0; pass < MaxPasses; pass++)
        {
            if (world.ChangeVersion == settledVersion && tree.WindowWidth == settledWidth && tree.WindowHeight == settledHeight)
            {
                return;
            }

            settledWidth = tree.WindowWidth;
            settledHeight = tree.WindowHeight;
            var order = tree.LayoutOrder;
            settledVersion = world.ChangeVersion;
            for (var i = 0; i < order.Count; i++)
            {
                switch (order[i])
                {
                    case VerticalLayout layout when layout.IsActiveAndEnabled:
                        layout.Rebuild();
                        break;
                    case ScrollView scroll when scroll.IsActiveAndEnabled:
                        scroll.Clamp();
                        break;
                }
            }
        }
    }
}
