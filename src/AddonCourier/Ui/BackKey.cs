using AddonCourier.Engine.Core;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Ui;

/// <summary>
/// The back key (Escape) on a popup: it presses the popup's closing button, but only where a press
/// on that button would land now, which is true of the popup on top and of no other.
/// </summary>
internal static class BackKey
{
    /// <summary>Registers <paramref name="handler"/> with the world's escape handlers.</summary>
    public static void Listen(World world, Func<bool> handler)
    {
        UiSetup.Install(world);
        world.RequireService<EscapeHandlers>().Push(handler);
    }

    public static void Forget(World world, Func<bool> handler) => world.GetService<EscapeHandlers>()?.Remove(handler);

    /// <summary>Clicks <paramref name="button"/> when it is shown, takes touches and can be pressed; returns whether it did.</summary>
    public static bool Press(Button? button)
    {
        if (button is null || !button.IsInteractable)
        {
            return false;
        }

        var node = UiTree.For(button.World).Find(button.GameObject);
        if (node is null || !node.BlocksTouches || node.Alpha <= 0f)
        {
            return false;
        }

        button.Click();
        return true;
    }
}
