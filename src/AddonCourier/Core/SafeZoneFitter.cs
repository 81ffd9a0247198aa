/*
 * Divides the safe area's edges by the screen's size, so the anchors hold fractions of the screen.
 */
using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;

namespace AddonCourier.Core;

/// <summary>Fits its rectangle to the screen's safe area once, when created.</summary>
public sealed class SafeZoneFitter : Component
{
    protected override void Awake()
    {
        var screen = World.RequireService<IScreenMetrics>();
        var area = screen.SafeArea;
        float width = screen.Width;
        float height = screen.Height;
        Rect.AnchorMin = new Vector2(area.X / width, area.Y / height);
        // The far edge is start plus size: X 100 and width 800 on a 1000-wide screen give 0.9.
        Rect.AnchorMax = new Vector2((area.X + area.Width) / width, (area.Y + area.Height) / height);
    }
}
