using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Text;

/// <summary>What both link handlers share: the link under the pointer, and opening a target.</summary>
internal static class LinkOpening
{
    /// <summary>The mail link for a bare address.</summary>
    public static string MailLink(string address) => "mailto:" + address + "?subject:&body:";

    /// <summary>The id of the label's link under the current pointer position, or null when there is none.</summary>
    public static string? LinkIdUnderPointer(World world, Label label)
    {
        var pointer = world.GetSystem<UiInputSystem>()?.LastPointer;
        if (pointer is null)
        {
            return null;
        }

        var index = label.FindLinkAt(pointer.Value.X, pointer.Value.Y);
        return index < 0 ? null : label.Links[index].Id;
    }

    public static void Open(World world, string address) => world.GetService<IUrlLauncher>()?.Open(address);
}
