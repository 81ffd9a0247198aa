using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using AddonCourier.Desktop.Devices;
using AddonCourier.Desktop.Hosting;
using AddonCourier.Desktop.Rendering;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Rendering;
using SDL;
using static SDL.SDL3;

namespace AddonCourier.Desktop.Sdl;

/// <summary>
/// The only place that calls SDL: window, events, renderer, textures, screenshots and the audio
/// stream. Everything else talks to this class in the host's own types. All methods except
/// <see cref="Wake"/> run on the thread that created the window.
/// </summary>
internal sealed unsafe class SdlAdapter : IDisposable
{
    // About 60 rows of a 540-pixel-wide window read back at a time.
    private const int ReadBackBandBytes = 128 * 1024;
    private static bool alsaQuieted;
    private SDL_Window* window;
    private SDL_Renderer* renderer;
    private SDL_Palette* coveragePalette;
    private SDL_AudioStream* audioStream;
    private GCHandle audioHandle;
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
    public static SdlAdapter? Open(string title, string? appId, int width, int height, bool hidden, out string error)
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

        var adapter = new SdlAdapter();
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (hidden)
        {
            flags |= SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        }

        SDL_Window* createdWindow;
        SDL_Renderer* createdRenderer;
        if (!SDL_CreateWindowAndRenderer(title, width, height, flags, &createdWindow, &createdRenderer))
        {
            error = $"SDL could not open a window: {SDL_GetError()}";
            SDL_Quit();
            return null;
        }

        adapter.window = createdWindow;
        adapter.renderer = createdRenderer;
        adapter.RendererName = SDL_GetRendererName(createdRenderer) ?? "";
        adapter.wakeEventType = SDL_RegisterEvents(1);
        SDL_SetRenderDrawBlendMode(createdRenderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        error = "";
        return adapter;
    }

    // ---- window ---------------------------------------------------------------------------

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

    // ---- events ---------------------------------------------------------------------------

    /// <summary>
    /// Waits for the next event, at most <paramref name="timeoutMs"/> milliseconds (negative: without
    /// limit; 0: only what is already there). Returns false when nothing arrived.
    /// </summary>
    public bool WaitEvent(int timeoutMs, out HostEvent hostEvent)
    {
        SDL_Event e;
        var got = timeoutMs == 0 ? SDL_PollEvent(&e) : SDL_WaitEventTimeout(&e, timeoutMs);
        hostEvent = got ? Translate(ref e) : default;
        return got;
    }

    /// <summary>Wakes <see cref="WaitEvent"/> from any thread; several wakes before one wait count once.</summary>
    public void Wake()
    {
        if (Interlocked.Exchange(ref wakePending, 1) == 1)
        {
            return;
        }

        SDL_Event e = default;
        e.type = wakeEventType;
        if (!SDL_PushEvent(&e))
        {
            // Not queued (the queue is full or SDL has stopped): let the next post try again.
            Volatile.Write(ref wakePending, 0);
        }
    }

    private HostEvent Translate(ref SDL_Event e)
    {
        if (e.type == wakeEventType)
        {
            Volatile.Write(ref wakePending, 0);
            return new HostEvent(HostEventKind.Wake);
        }

        var density = PixelDensity;
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                return new HostEvent(HostEventKind.Quit);
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.button == SDL_BUTTON_LEFT:
                // SDL counts the clicks of a series with the system's double-click time and distance.
                return new HostEvent(HostEventKind.PointerDown, e.button.x * density, e.button.y * density, Clicks: Math.Max(1, (int)e.button.clicks));
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.button == SDL_BUTTON_LEFT:
                return new HostEvent(HostEventKind.PointerUp, e.button.x * density, e.button.y * density);
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                return new HostEvent(HostEventKind.PointerMove, e.motion.x * density, e.motion.y * density);
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                return Finger(HostEventKind.PointerDown, ref e.tfinger);
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                return Finger(HostEventKind.PointerUp, ref e.tfinger);
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                return Finger(HostEventKind.PointerMove, ref e.tfinger);
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                var delta = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -e.wheel.y : e.wheel.y;
                return new HostEvent(HostEventKind.Wheel, e.wheel.mouse_x * density, e.wheel.mouse_y * density, delta);
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                // A held key repeats for moving and scrolling only: held Enter or Escape acts once.
                return MapKey(e.key.key, (e.key.mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0) is { } key && (!e.key.repeat || key is not (Key.Enter or Key.Space or Key.Escape))
                    ? new HostEvent(HostEventKind.KeyDown, Key: key)
                    : default;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                return new HostEvent(HostEventKind.Exposed);
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_SAFE_AREA_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                return new HostEvent(HostEventKind.Resized);
            default:
                return default;
        }
    }

    /// <summary>Touches come normalised to the window; pointer ids from 1 up keep them apart from the mouse (0).</summary>
    private HostEvent Finger(HostEventKind kind, ref SDL_TouchFingerEvent finger)
    {
        var (width, height) = PixelSize;
        var id = (int)((ulong)finger.fingerID % int.MaxValue) + 1;
        return new HostEvent(kind, finger.x * width, finger.y * height, PointerId: id);
    }

    private static Key? MapKey(SDL_Keycode key, bool shift) => key switch
    {
        SDL_Keycode.SDLK_TAB when shift => Key.BackTab,
        SDL_Keycode.SDLK_ESCAPE or SDL_Keycode.SDLK_AC_BACK => Key.Escape,
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => Key.Enter,
        SDL_Keycode.SDLK_SPACE => Key.Space,
        SDL_Keycode.SDLK_TAB => Key.Tab,
        SDL_Keycode.SDLK_UP => Key.Up,
        SDL_Keycode.SDLK_DOWN => Key.Down,
        SDL_Keycode.SDLK_LEFT => Key.Left,
        SDL_Keycode.SDLK_RIGHT => Key.Right,
        SDL_Keycode.SDLK_PAGEUP => Key.PageUp,
        SDL_Keycode.SDLK_PAGEDOWN => Key.PageDown,
        SDL_Keycode.SDLK_HOME => Key.Home,
        SDL_Keycode.SDLK_END => Key.End,
        _ => null,
    };

    // ---- drawing --------------------------------------------------------------------------

    public void Clear(Color color)
    {
        SDL_SetRenderClipRect(renderer, null);
        SDL_SetRenderDrawColorFloat(renderer, color.R, color.G, color.B, color.A);
        SDL_RenderClear(renderer);
    }

    /// <summary>Draws triangles; <paramref name="clip"/> null draws everywhere.</summary>
    public bool DrawTriangles(nint texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, PixelRect? clip)
    {
        if (clip is { } c)
        {
            var x = (int)MathF.Floor(c.X);
            var y = (int)MathF.Floor(c.Y);
            var rect = new SDL_Rect { x = x, y = y, w = Math.Max(0, (int)MathF.Ceiling(c.Right) - x), h = Math.Max(0, (int)MathF.Ceiling(c.Bottom) - y) };
            SDL_SetRenderClipRect(renderer, &rect);
        }
        else
        {
            SDL_SetRenderClipRect(renderer, null);
        }

        // Vertex has the same layout as SDL_Vertex (checked when the window opens), so no copy.
        fixed (Vertex* v = vertices)
        fixed (int* i = indices)
        {
            return SDL_RenderGeometry(renderer, (SDL_Texture*)texture, (SDL_Vertex*)v, vertices.Length, i, indices.Length);
        }
    }

    public void Present() => SDL_RenderPresent(renderer);

    /// <summary>Hands what was drawn so far to the driver without showing it.</summary>
    public void Flush() => SDL_FlushRenderer(renderer);

    /// <summary>Creates a texture for RGBA pixels (bytes R, G, B, A in memory), blended and linearly scaled.</summary>
    public nint CreateTexture(int width, int height)
    {
        var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, width, height);
        if (texture == null)
        {
            return 0;
        }

        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        return (nint)texture;
    }

    /// <summary>
    /// Creates a texture of coverage, one byte a pixel, drawn as white with that byte as its alpha:
    /// an 8-bit indexed texture over a palette that runs from clear to opaque white, blended and
    /// linearly scaled like the others (along that palette, scaling the colours is scaling the bytes).
    /// </summary>
    public nint CreateCoverageTexture(int width, int height)
    {
        var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_INDEX8, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, width, height);
        if (texture == null)
        {
            return 0;
        }

        if (!SDL_SetTexturePalette(texture, CoveragePalette()))
        {
            SDL_DestroyTexture(texture);
            return 0;
        }

        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        return (nint)texture;
    }

    /// <summary>Replaces all the pixels of <paramref name="texture"/>, rows of <paramref name="rowBytes"/> bytes one after another.</summary>
    public void UpdateTexture(nint texture, int rowBytes, ReadOnlySpan<byte> pixels)
    {
        fixed (byte* p = pixels)
        {
            SDL_UpdateTexture((SDL_Texture*)texture, null, (nint)p, rowBytes);
        }
    }

    /// <summary>Replaces the pixels of <paramref name="area"/> with <paramref name="pixels"/>, rows of <paramref name="rowBytes"/> bytes one after another.</summary>
    public void UpdateTexture(nint texture, TextureArea area, int rowBytes, ReadOnlySpan<byte> pixels)
    {
        var rect = new SDL_Rect { x = area.X, y = area.Y, w = area.Width, h = area.Height };
        fixed (byte* p = pixels)
        {
            SDL_UpdateTexture((SDL_Texture*)texture, &rect, (nint)p, rowBytes);
        }
    }

    // Made once and shared by every coverage texture; SDL keeps a reference for each.
    private SDL_Palette* CoveragePalette()
    {
        if (coveragePalette == null)
        {
            coveragePalette = SDL_CreatePalette(256);
            Span<SDL_Color> colors = stackalloc SDL_Color[256];
            for (var i = 0; i < colors.Length; i++)
            {
                colors[i] = new SDL_Color { r = 255, g = 255, b = 255, a = (byte)i };
            }

            fixed (SDL_Color* c = colors)
            {
                SDL_SetPaletteColors(coveragePalette, c, 0, colors.Length);
            }
        }

        return coveragePalette;
    }

    public void DestroyTexture(nint texture) => SDL_DestroyTexture((SDL_Texture*)texture);

    /// <summary>Reads what has been drawn since the last present as RGBA rows from the top, or null.</summary>
    public (int Width, int Height, byte[] Pixels)? ReadPixels()
    {
        (int Width, int Height, byte[] Pixels)? frame = null;
        var read = ReadPixels((width, height, top, rows, rgba, stride) =>
        {
            frame ??= (width, height, new byte[width * height * 4]);
            for (var row = 0; row < rows; row++)
            {
                rgba.Slice(row * stride, width * 4).CopyTo(frame.Value.Pixels.AsSpan((top + row) * width * 4));
            }
        });
        return read ? frame : null;
    }

    /// <summary>
    /// Reads what has been drawn since the last present and hands it to <paramref name="reader"/>
    /// as bands of RGBA rows from the top, where SDL holds them; false when nothing could be read.
    /// </summary>
    public bool ReadPixels(PixelBandReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        SDL_SetRenderClipRect(renderer, null);
        int width, height;
        if (!SDL_GetCurrentRenderOutputSize(renderer, &width, &height) || width <= 0 || height <= 0)
        {
            return false;
        }

        // Read back a band at a time: the whole frame at once costs a frame's size several times
        // over for a moment (the driver's copy, SDL's surface and its conversion).
        var bandRows = Math.Clamp(ReadBackBandBytes / (width * 4), 1, height);
        for (var top = 0; top < height; top += bandRows)
        {
            var rows = Math.Min(bandRows, height - top);
            var rect = new SDL_Rect { x = 0, y = top, w = width, h = rows };
            var surface = SDL_RenderReadPixels(renderer, &rect);
            if (surface == null)
            {
                return false;
            }

            try
            {
                if (surface->w != width || surface->h != rows || !HandBand(surface, height, top, reader))
                {
                    return false;
                }
            }
            finally
            {
                SDL_DestroySurface(surface);
            }
        }

        return true;
    }

    // A band's pixels are four bytes each in another order: they are put in RGBA order where they
    // lie, rather than in a second copy.
    private static bool HandBand(SDL_Surface* surface, int height, int top, PixelBandReader reader)
    {
        if (surface->format == SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888
            || (SDL_BYTESPERPIXEL(surface->format) == 4
                && SDL_ConvertPixels(surface->w, surface->h, surface->format, surface->pixels, surface->pitch, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, surface->pixels, surface->pitch)))
        {
            HandRows(surface, height, top, reader);
            return true;
        }

        var rgba = SDL_ConvertSurface(surface, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        if (rgba == null)
        {
            return false;
        }

        try
        {
            HandRows(rgba, height, top, reader);
            return true;
        }
        finally
        {
            SDL_DestroySurface(rgba);
        }
    }

    private static void HandRows(SDL_Surface* rgba, int height, int top, PixelBandReader reader) =>
        reader(rgba->w, height, top, rgba->h, new ReadOnlySpan<byte>((void*)rgba->pixels, ((rgba->h - 1) * rgba->pitch) + (rgba->w * 4)), rgba->pitch);

    public static string LastError => SDL_GetError() ?? "";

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

    // ---- audio ----------------------------------------------------------------------------

    /// <summary>Opens the default playback device as a mono float stream fed by <paramref name="mixer"/>.</summary>
    public bool OpenAudio(OneShotMixer mixer, out string error)
    {
        QuietAlsa();
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            error = SDL_GetError() ?? "no audio";
            return false;
        }

        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = mixer.SampleRate };
        audioHandle = GCHandle.Alloc(mixer);
        audioStream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &FillAudio, GCHandle.ToIntPtr(audioHandle));
        if (audioStream == null)
        {
            error = SDL_GetError() ?? "no audio device";
            audioHandle.Free();
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return false;
        }

        SDL_ResumeAudioStreamDevice(audioStream);
        error = "";
        return true;
    }

    // Without a sound card, libasound prints a line of its own to standard error for each step of
    // its configuration that fails (nine of them); SDL's error says the same, once. The library is
    // kept loaded, so SDL's own load of it finds the handler in place.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || alsaQuieted)
        {
            return;
        }

        alsaQuieted = true;
        if (NativeLibrary.TryLoad("libasound.so.2", out var alsa) && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&DropAlsaError);
        }
    }

    // ALSA's handler is variadic; the fixed arguments come first, and the rest are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void DropAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillAudio(nint userdata, SDL_AudioStream* stream, int additionalAmount, int totalAmount)
    {
        if (additionalAmount <= 0)
        {
            return;
        }

        var mixer = (OneShotMixer)GCHandle.FromIntPtr(userdata).Target!;
        var samples = additionalAmount / sizeof(float);
        const int chunk = 1024;
        var buffer = stackalloc float[chunk];
        while (samples > 0)
        {
            var count = Math.Min(samples, chunk);
            var span = new Span<float>(buffer, count);
            mixer.Mix(span);
            SDL_PutAudioStreamData(stream, (nint)buffer, count * sizeof(float));
            samples -= count;
        }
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
            SDL_DestroyWindow(window);
            window = null;
        }

        SDL_Quit();
    }
}
