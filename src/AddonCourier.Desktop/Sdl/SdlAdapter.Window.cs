using AddonCourier.Desktop.Hosting;
using AddonCourier.Engine.Rendering;
using SDL;
using static SDL.SDL3;

namespace AddonCourier.Desktop.Sdl;

/// <summary>The window: its size in pixels and coordinates, the display it is on, its place, its icon.</summary>
internal sealed unsafe partial class SdlAdapter
{
    public (int Width, int Height) PixelSize
    {
        get
        {
            int w, h;
            SDL_GetRenderOutputSize(renderer, &w, &h);
            return (w, h);
        }
    }

    /// <summary>Window pixels per window coordinate (2 on a doubled display).</summary>
    public float PixelDensity
    {
        get
        {
            var density = SDL_GetWindowPixelDensity(window);
            return density > 0 ? density : 1;
        }
    }

    /// <summary>The display's content scale for this window (1 at 96 dots per inch).</summary>
    public float DisplayScale
    {
        get
        {
            var scale = SDL_GetWindowDisplayScale(window);
            return scale > 0 ? scale : 1;
        }
    }

    /// <summary>The display's refresh rate, or 0 when it is unknown.</summary>
    public float RefreshRate
    {
        get
        {
            var display = SDL_GetDisplayForWindow(window);
            var mode = display == 0 ? null : SDL_GetCurrentDisplayMode(display);
            return mode == null ? 0 : mode->refresh_rate;
        }
    }

    /// <summary>The safe area in window pixels with the origin at the top-left corner, or null when unknown.</summary>
    public PixelRect? SafeAreaTopLeft
    {
        get
        {
            SDL_Rect rect;
            if (!SDL_GetWindowSafeArea(window, &rect))
            {
                return null;
            }

            var density = PixelDensity;
            return new PixelRect(rect.x * density, rect.y * density, rect.w * density, rect.h * density);
        }
    }

    /// <summary>Sizes the window so that it has this many pixels (on a dense display it has fewer coordinates).</summary>
    public void SetPixelSize(int width, int height)
    {
        var density = PixelDensity;
        if (Math.Abs(density - 1) > 0.01f)
        {
            SDL_SetWindowSize(window, (int)MathF.Round(width / density), (int)MathF.Round(height / density));
        }
    }

    /// <summary>
    /// Where the window is and how large, in the display's coordinates (window coordinates, not
    /// pixels); null while it is maximised, minimised or full-screen, when there is nothing to keep.
    /// </summary>
    public WindowPlacement? Placement
    {
        get
        {
            if ((SDL_GetWindowFlags(window) & (SDL_WindowFlags.SDL_WINDOW_MAXIMIZED | SDL_WindowFlags.SDL_WINDOW_MINIMIZED | SDL_WindowFlags.SDL_WINDOW_FULLSCREEN)) != 0)
            {
                return null;
            }

            int x, y, w, h;
            return SDL_GetWindowPosition(window, &x, &y) && SDL_GetWindowSize(window, &w, &h) ? new WindowPlacement(x, y, w, h) : null;
        }
    }

    /// <summary>Moves the window; <paramref name="keepSize"/> leaves its size alone.</summary>
    public void Place(WindowPlacement placement, bool keepSize)
    {
        if (!keepSize)
        {
            SDL_SetWindowSize(window, placement.Width, placement.Height);
        }

        SDL_SetWindowPosition(window, placement.X, placement.Y);
    }

    /// <summary>The bounds of every display there is now, in the same coordinates as <see cref="Placement"/>.</summary>
    public IReadOnlyList<WindowPlacement> DisplayBounds()
    {
        var bounds = new List<WindowPlacement>();
        int count;
        var displays = SDL_GetDisplays(&count);
        if (displays == null)
        {
            return bounds;
        }

        for (var i = 0; i < count; i++)
        {
            SDL_Rect rect;
            if (SDL_GetDisplayBounds(displays[i], &rect))
            {
                bounds.Add(new WindowPlacement(rect.x, rect.y, rect.w, rect.h));
            }
        }

        SDL_free(displays);
        return bounds;
    }

    /// <summary>Shows a window that was opened hidden.</summary>
    public void Show() => SDL_ShowWindow(window);

    /// <summary>Sets the window's icon from RGBA pixels (bytes R, G, B, A in memory, rows from the top).</summary>
    public bool SetWindowIcon(int width, int height, ReadOnlySpan<byte> pixels)
    {
        fixed (byte* p = pixels)
        {
            var surface = SDL_CreateSurfaceFrom(width, height, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, (nint)p, width * 4);
            if (surface == null)
            {
                return false;
            }

            // SDL keeps a copy of the icon, so the surface over our pixels can go at once.
            var set = SDL_SetWindowIcon(window, surface);
            SDL_DestroySurface(surface);
            return set;
        }
    }
}
