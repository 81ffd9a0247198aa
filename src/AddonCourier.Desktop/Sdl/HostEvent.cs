using AddonCourier.Engine.Input;

namespace AddonCourier.Desktop.Sdl;

/// <summary>One window event translated out of SDL: positions in window pixels, the wheel in notches, a press's place in a series of quick clicks.</summary>
internal readonly record struct HostEvent(HostEventKind Kind, float X = 0, float Y = 0, float WheelDelta = 0, Key Key = Key.Escape, int PointerId = 0, int Clicks = 1);
