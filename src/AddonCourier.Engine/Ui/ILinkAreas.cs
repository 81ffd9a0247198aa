using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// A component whose text carries clickable links and can say where each one is drawn, in window
/// pixels: the box of its first character (a point to click) with the link's id. The UI dump lists them.
/// </summary>
public interface ILinkAreas
{
    IEnumerable<(string Id, PixelRect Rect)> GetLinkAreas();
}
