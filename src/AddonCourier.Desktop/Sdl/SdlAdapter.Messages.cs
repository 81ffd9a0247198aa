using SDL;
using static SDL.SDL3;

namespace AddonCourier.Desktop.Sdl;

/// <summary>SDL's last error and the error box, which need no window.</summary>
internal sealed unsafe partial class SdlAdapter
{
    public static string LastError => SDL_GetError() ?? "";

    /// <summary>The video driver SDL runs on ("x11", "wayland", "windows", "cocoa"), or null before it starts.</summary>
    public static string? VideoDriver => SDL_GetCurrentVideoDriver();

    /// <summary>Shows a modal error box with one button, with or without a window; false when none can be shown.</summary>
    public static bool ShowErrorBox(string title, string message)
    {
        PreferX11OutsideWayland();
        return SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_ERROR, title, message, null);
    }

    // Outside a Wayland session (no WAYLAND_DISPLAY) SDL would still try Wayland first, and the
    // Wayland library prints a line of its own about XDG_RUNTIME_DIR on the way to X11. SDL_VIDEO_DRIVER
    // in the environment still wins over this hint.
    private static void PreferX11OutsideWayland()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "x11");
        }
    }
}
