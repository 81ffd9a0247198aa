namespace AddonCourier.Desktop.Sdl;

/// <summary>What the window reported, in the host's own terms.</summary>
internal enum HostEventKind
{
    None,
    Quit,
    PointerDown,
    PointerUp,
    PointerMove,
    Wheel,
    KeyDown,
    Exposed,
    Resized,
    Wake,
}
