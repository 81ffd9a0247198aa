using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace AddonCourier.Desktop.Sdl;

/// <summary>
/// Drops the second copy of each mouse button event that the X server sends through XInput2.
/// </summary>
/// <remarks>
/// SDL asks XInput2 for button events from every device, so each press comes twice: once from
/// the physical (slave) pointer and once from the master pointer it drives, with the same X time.
/// SDL folds the copies by the button's state, which works while they arrive interleaved (press,
/// press, release, release). A window manager that grabs the button to focus or raise windows
/// (openbox does, synchronously, and replays the press) holds the master's events back until the
/// slave's press and release are through, so SDL sees press, release, press, release: two clicks,
/// the second counted as a double click. Here the copy is recognised by what cannot differ between
/// the two (the kind of event, the physical device and the X time) while the delivering device does.
/// </remarks>
internal static unsafe class XInputButtonCopies
{
    private const int GenericEvent = 35;
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;

    // The XInput extension's major opcode on the window's display; -1 until it is known.
    private static int xinputOpcode = -1;
    private static ButtonCopyFilter filter = new();

    /// <summary>Starts watching the X events of the window's display; does nothing outside X11.</summary>
    public static void Watch(SDL_Window* window)
    {
        if (SDL_GetCurrentVideoDriver() != "x11" || !OperatingSystem.IsLinux())
        {
            return;
        }

        var display = SDL_GetPointerProperty(SDL_GetWindowProperties(window), SDL_PROP_WINDOW_X11_DISPLAY_POINTER, 0);
        if (display == 0 || XInputOpcode(display) is not { } opcode)
        {
            return;
        }

        xinputOpcode = opcode;
        filter = new ButtonCopyFilter();
        SDL_SetX11EventHook(&Filter, 0);
    }

    /// <summary>Stops watching, before the window goes.</summary>
    public static void Stop()
    {
        if (xinputOpcode >= 0)
        {
            SDL_SetX11EventHook(null, 0);
            xinputOpcode = -1;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static SDLBool Filter(nint userdata, nint xevent)
    {
        // Xlib's layouts, with longs and pointers of the platform's word size: the generic event
        // cookie (type, serial, send_event, display, extension, evtype, cookie, data) and, in its
        // data, the device event (the same head, then time, deviceid, sourceid).
        var word = sizeof(nint);
        var bytes = (byte*)xevent;
        if (*(int*)bytes != GenericEvent || *(int*)(bytes + (4 * word)) != xinputOpcode)
        {
            return true;
        }

        var evtype = *(int*)(bytes + (4 * word) + 4);
        if (evtype is not (ButtonPress or ButtonRelease))
        {
            return true;
        }

        var data = *(byte**)(bytes + Align((4 * word) + 12, word));
        if (data == null)
        {
            return true;
        }

        var time = word == 8 ? *(ulong*)(data + (4 * word) + 8) : *(uint*)(data + (4 * word) + 8);
        var deviceId = *(int*)(data + (5 * word) + 8);
        var sourceId = *(int*)(data + (5 * word) + 12);
        return filter.Admit(evtype == ButtonPress, deviceId, sourceId, time);
    }

    private static int Align(int offset, int word) => (offset + word - 1) / word * word;

    private static int? XInputOpcode(nint display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query))
        {
            return null;
        }

        int opcode, firstEvent, firstError;
        var name = "XInputExtension\0"u8;
        fixed (byte* n = name)
        {
            var present = ((delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)query)(display, n, &opcode, &firstEvent, &firstError);
            return present != 0 ? opcode : null;
        }
    }
}
