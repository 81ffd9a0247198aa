/*
 * Computes point tests and overlaps from Right and Bottom, which are derived from position and
 * size on each read.
 */
namespace AddonCourier.Engine.Rendering;

/// <summary>A rectangle in window pixels, from the top-left corner.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    /// <summary>
    /// The right and bottom edges are excluded, so a point on the edge between two adjoining
    /// rectangles belongs to only one.
    /// </summary>
    public bool Contains(float px, float py) => px >= X && px < Right && py >= Y && py < Bottom;

    public PixelRect Intersect(PixelRect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var right = Math.Min(Right, other.Right);
        var bottom = Math.Min(Bottom, other.Bottom);
        // Clamped because rectangles that are apart would give a negative size: spans 0 to 10 and
        // 15 to 20 give x 15 and right 10, so width 0 instead of -5.
        return new PixelRect(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }
}
