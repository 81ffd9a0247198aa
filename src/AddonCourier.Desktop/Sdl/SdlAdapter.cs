using System.Runtime.CompilerServices;
using AddonCourier.Engine.Rendering;
using SDL;
using static SDL.SDL3;

namespace AddonCourier.Desktop.Sdl;

/// <summary>
/// The only place that calls SDL: window, events, renderer, textures, screenshots and the audio
/// stream. Everything else talks to this class in the host's own types. All methods except
/// <see cref="Wake"/> run on the thread that created the window.
/// </summary>
/// <remarks>
/// One concern to a file: this one opens and closes the window; <c>.Window</c> its size, place and
/// icon; <c>.Events</c> the event queue; <c>.Drawing</c> and <c>.Textures</c> the renderer;
/// <c>.ReadBack</c> screenshots; <c>.Audio</c> the sound stream; <c>.Messages</c> what needs no window.
/// </remarks>
internal sealed unsafe partial class SdlAdapter : IDisposable
{
    private SDL_Window* window;
    private SDL_Renderer* renderer;
    private SDL_Palette* coveragePalette;
    private uint wakeEventType;
    private int wakePending;

    private SdlAdapter()
    {
    }

    public string RendererName { get; private set; } = "";

    /// <summary>
    /// Opens a window and its renderer; returns null after <paramref name="error"/> is set.
    /// <paramref name="appId"/>, when given, is the window's class on X11 and its app id on Wayland.
    /// </summary>
    public static SdlAdapter? Open(string title, string? appId, (int Width, int Height) size, (int Width, int Height) minimum, bool hidden, out string error)
    {
        if (Unsafe.SizeOf<Vertex>() != sizeof(SDL_Vertex))
        {
            throw new InvalidOperationException("Vertex no longer matches the renderer's vertex layout.");
        }

        // The app decides what the mouse means; no touch events synthesised from it or back.
        SDL_SetHint(SDL_HINT_MOUSE_TOUCH_EVENTS, "0");
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_VIDEO_ALLOW_SCREENSAVER, "1");
        PreferX11OutsideWayland();
        // Desktops tie a window to its menu entry (icon, dock entry) by this id, which the desktop
        // entry carries as its name and StartupWMClass; without it SDL takes the executable's name.
        if (appId is not null)
        {
            SDL_SetAppMetadata(title, null, appId);
        }

        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            error = $"SDL could not start: {SDL_GetError()}";
            return null;
        }

        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (hidden)
        {
            flags |= SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        }

        SDL_Window* createdWindow;
        SDL_Renderer* createdRenderer;
        if (!SDL_CreateWindowAndRenderer(title, size.Width, size.Height, flags, &createdWindow, &createdRenderer))
        {
            error = $"SDL could not open a window: {SDL_GetError()}";
            SDL_Quit();
            return null;
        }

        // Made once the window is there: a failed open has nothing to give back but SDL itself.
        var adapter = new SdlAdapter { window = createdWindow, renderer = createdRenderer };
        adapter.RendererName = SDL_GetRendererName(createdRenderer) ?? "";
        adapter.wakeEventType = SDL_RegisterEvents(1);
        SDL_SetWindowMinimumSize(createdWindow, minimum.Width, minimum.Height);
        XInputButtonCopies.Watch(createdWindow);
        SDL_SetRenderDrawBlendMode(createdRenderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        error = "";
        return adapter;
    }

    public void Dispose()
    {
        if (audioStream != null)
        {
            SDL_DestroyAudioStream(audioStream);
            audioStream = null;
            audioHandle.Free();
        }

        if (renderer != null)
        {
            SDL_DestroyRenderer(renderer);
            renderer = null;
        }

        if (coveragePalette != null)
        {
            SDL_DestroyPalette(coveragePalette);
            coveragePalette = null;
        }

        if (window != null)
        {
            XInputButtonCopies.Stop();
            SDL_DestroyWindow(window);
            window = null;
        }

        SDL_Quit();
    }
}
