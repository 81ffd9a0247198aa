using AddonCourier.Desktop.Sdl;
using AddonCourier.Engine.Input;

namespace AddonCourier.Desktop.Hosting;

/// <summary>Hands the window's pointer, wheel and key events to the world's input queue.</summary>
internal static class InputFeed
{
    /// <summary>
    /// Queues <paramref name="e"/> when it is input. Returns whether it was, and whether it was the
    /// user acting (a press, a scroll or a key, rather than the pointer moving or letting go).
    /// </summary>
    public static (bool Input, bool Acted) Feed(InputQueue input, HostEvent e)
    {
        switch (e.Kind)
        {
            case HostEventKind.PointerDown:
                input.PointerDown(e.X, e.Y, e.PointerId, e.Clicks);
                return (true, true);
            case HostEventKind.PointerUp:
                input.PointerUp(e.X, e.Y, e.PointerId);
                return (true, false);
            case HostEventKind.PointerMove:
                input.PointerMove(e.X, e.Y, e.PointerId);
                return (true, false);
            case HostEventKind.Wheel:
                input.Wheel(e.X, e.Y, e.WheelDelta);
                return (true, true);
            case HostEventKind.KeyDown:
                input.KeyDown(e.Key);
                return (true, true);
            default:
                return (false, false);
        }
    }
}
