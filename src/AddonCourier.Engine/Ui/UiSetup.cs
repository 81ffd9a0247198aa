using AddonCourier.Engine.Core;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// Registers the UI toolkit with a world: the services (<see cref="UiTree"/>, <see cref="DrawList"/>,
/// <see cref="InputQueue"/>, <see cref="EscapeHandlers"/>, <see cref="FocusManager"/>, and <see cref="BoxGlyphProvider"/> where no
/// font is registered) and the input, layout and draw systems. Safe to call again; the first
/// <see cref="Canvas"/> calls it.
/// </summary>
public static class UiSetup
{
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        UiTree.For(world);
        FocusManager.For(world);
        if (world.GetService<DrawList>() is null)
        {
            world.SetService(new DrawList());
        }

        if (world.GetService<InputQueue>() is null)
        {
            world.SetService(new InputQueue());
        }

        if (world.GetService<EscapeHandlers>() is null)
        {
            world.SetService(new EscapeHandlers());
        }

        if (world.GetService<IGlyphProvider>() is null)
        {
            world.SetService<IGlyphProvider>(new BoxGlyphProvider());
        }

        if (world.GetSystem<UiInputSystem>() is null)
        {
            world.AddSystem(FramePhase.Input, new UiInputSystem());
            world.AddSystem(FramePhase.Layout, new UiLayoutSystem());
            world.AddSystem(FramePhase.Draw, new UiDrawSystem());
        }
    }
}
