using AddonCourier.Desktop.Rendering;
using AddonCourier.Desktop.Sdl;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Desktop.Hosting;

/// <summary>The window's icon, from a PNG or JPEG file; a missing or unreadable file costs one warning line.</summary>
public static class WindowIcon
{
    /// <summary>Shows the picture at <paramref name="path"/> as the window's icon; false after one warning line when it cannot be.</summary>
    public static bool Set(WindowHost host, string path)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(path);
        return Read(path, host.World.Log) is { } icon && Apply(host.Adapter, host.World.Log, path, icon);
    }

    internal static Texture? Read(string path, Logger log)
    {
        if (!File.Exists(path))
        {
            log.Warning($"The window icon \"{path}\" was not found");
            return null;
        }

        var icon = new ImageLoader().LoadFile(path);
        if (icon is null)
        {
            log.Warning($"The window icon \"{path}\" could not be read as a picture");
        }

        return icon;
    }

    internal static bool Apply(SdlAdapter adapter, Logger log, string path, Texture icon)
    {
        var set = adapter.SetWindowIcon(icon.Width, icon.Height, icon.Pixels);
        GC.KeepAlive(icon); // its pixels are read above
        if (!set)
        {
            // Most Wayland compositors take no icon from a window: they show the one of the desktop
            // entry that the window's app id names, so there this is no fault to report.
            var line = $"The window icon \"{path}\" could not be set: {SdlAdapter.LastError}";
            if (SdlAdapter.VideoDriver == "wayland")
            {
                log.Info(line);
            }
            else
            {
                log.Warning(line);
            }

            return false;
        }

        return true;
    }
}
