using System.Globalization;
using AddonCourier.Desktop.Sdl;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Settings;

namespace AddonCourier.Desktop.Hosting;

/// <summary>
/// The window's size and position, kept in the settings store at exit and put back at the next
/// start when a display there still holds the window's top. With <c>--screen</c> the size is the
/// emulated one: only the position is kept and put back. A hidden window keeps nothing.
/// </summary>
public static class WindowPlacementMemory
{
    /// <summary>The settings key; the value is "x,y,width,height" in the desktop's coordinates.</summary>
    public const string SettingsKey = "WindowPlacement";

    // This much of the window's top edge must lie on one display for the user to grab it there.
    private const int GrabSize = 48;

    public static string Format(WindowPlacement placement) =>
        string.Create(CultureInfo.InvariantCulture, $"{placement.X},{placement.Y},{placement.Width},{placement.Height}");

    /// <summary>The placement in <paramref name="text"/>, or null when it is not one.</summary>
    public static WindowPlacement? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split(',');
        var numbers = new int[4];
        var read = parts.Length == 4 && parts.Select((p, i) => int.TryParse(p, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i])).All(ok => ok);
        return read && numbers[2] > 0 && numbers[3] > 0 ? new WindowPlacement(numbers[0], numbers[1], numbers[2], numbers[3]) : null;
    }

    /// <summary>
    /// Whether a window at <paramref name="placement"/> can be reached: a strip along its top, as
    /// wide as a title bar's grip and as tall, lies on one of <paramref name="displays"/>.
    /// </summary>
    public static bool IsOnADisplay(WindowPlacement placement, IReadOnlyList<WindowPlacement> displays)
    {
        ArgumentNullException.ThrowIfNull(displays);
        var grip = Math.Min(GrabSize, placement.Width);
        return displays.Any(d =>
            placement.Y >= d.Y && placement.Y + Math.Min(GrabSize, placement.Height) <= d.Y + d.Height
            && Math.Min(placement.X + placement.Width, d.X + d.Width) - Math.Max(placement.X, d.X) >= grip);
    }

    /// <summary>Where the window was at the end of the last run, from the settings in <paramref name="settingsFolder"/>.</summary>
    internal static WindowPlacement? Read(string settingsFolder) =>
        SettingsStore.PeekString(settingsFolder, SettingsKey) is { } text ? Parse(text) : null;

    /// <summary>Whether <paramref name="placement"/> is at least as large as a window of <paramref name="options"/> may be.</summary>
    public static bool IsLargeEnough(WindowPlacement placement, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var (width, height) = options.MinimumSize;
        return placement.Width >= width && placement.Height >= height;
    }

    /// <summary>
    /// Puts the window, still hidden, where it was last time, when that is still on a display and
    /// no smaller than the window may be (without a window manager, X lets a window be shrunk below it).
    /// </summary>
    internal static void Restore(SdlAdapter adapter, HostOptions options, WindowPlacement saved, Logger log)
    {
        if (!options.EmulatesScreen && !IsLargeEnough(saved, options))
        {
            log.Info($"The window's last size ({Format(saved)}) is below its minimum; it opens at its own size");
        }
        else if (IsOnADisplay(saved, adapter.DisplayBounds()))
        {
            adapter.Place(saved, keepSize: options.EmulatesScreen);
        }
        else
        {
            log.Info($"The window's last place ({Format(saved)}) is on no display now; it opens where the system puts it");
        }
    }

    /// <summary>Keeps where the window is now, for the next start.</summary>
    internal static void Remember(WindowHost host, SettingsStore settings)
    {
        if (host.Options.Hidden || host.Adapter.Placement is not { } now)
        {
            return;
        }

        // The emulated size is not the user's choice: the one kept from a normal run stays.
        if (host.Options.EmulatesScreen)
        {
            if (Parse(settings.GetString(SettingsKey)) is not { } kept)
            {
                return;
            }

            now = now with { Width = kept.Width, Height = kept.Height };
        }

        var text = Format(now);
        if (text != settings.GetString(SettingsKey))
        {
            settings.SetString(SettingsKey, text);
            settings.Save();
        }
    }
}
