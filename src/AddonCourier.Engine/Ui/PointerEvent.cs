namespace AddonCourier.Engine.Ui;

/// <summary>A pointer event as the UI routes it: which pointer (0 the mouse, touches their own ids) and where, in window pixels from the top-left corner.</summary>
public readonly record struct PointerEvent(int PointerId, float X, float Y);
