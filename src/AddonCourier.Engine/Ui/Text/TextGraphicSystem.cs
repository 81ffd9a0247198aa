using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Ui.Text;

/// <summary>
/// Rebuilds the meshes of text graphics that are dirty, in the layout phase after the toolkit's
/// layout, so that the population step sees placed rectangles and runs before the draw.
/// </summary>
public sealed class TextGraphicSystem : IFrameSystem
{
    private readonly List<TextGraphic> graphics = [];

    public static TextGraphicSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddSystem<TextGraphicSystem>(FramePhase.Layout);
    }

    internal void Add(TextGraphic graphic) => graphics.Add(graphic);

    internal void Remove(TextGraphic graphic) => graphics.Remove(graphic);

    public void Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);

        // A population step may create objects (and so graphics); those wait for the next frame.
        var count = graphics.Count;
        for (var i = 0; i < count && i < graphics.Count; i++)
        {
            var graphic = graphics[i];
            if (graphic.IsActiveAndEnabled && !graphic.IsDestroyPending)
            {
                graphic.EnsureMesh();
            }
        }
    }
}
