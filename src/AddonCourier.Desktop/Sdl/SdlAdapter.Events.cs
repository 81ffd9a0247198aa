using AddonCourier.Engine.Input;
using SDL;
using static SDL.SDL3;

namespace AddonCourier.Desktop.Sdl;

/// <summary>Events: waiting for them, waking the wait from another thread, and their translation into the host's own.</summary>
internal sealed unsafe partial class SdlAdapter
{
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
}
