using System.Numerics;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// A rectangle placed in canvas space (canvas units, y up, origin at the root canvas's bottom-left
/// corner): where its pivot lies, how much it is scaled, and its size in its own units.
/// </summary>
internal readonly record struct RectFrame(Vector2 PivotWorld, Vector2 Scale, Vector2 Size, Vector2 Pivot)
{
    public Vector2 WorldSize => new(MathF.Abs(Scale.X * Size.X), MathF.Abs(Scale.Y * Size.Y));

    public Vector2 Min => PivotWorld - (Scale * Pivot * Size);

    public static RectFrame ForRoot(RectTransform rect)
    {
        var size = rect.Size;
        return new RectFrame(rect.Pivot * size, Vector2.One, size, rect.Pivot);
    }

    public static RectFrame ForChild(in RectFrame parent, RectTransform rect)
    {
        var size = ((rect.AnchorMax - rect.AnchorMin) * parent.Size) + rect.SizeDelta;
        var local = rect.LocalPosition;
        var scale = rect.LocalScale;
        return new RectFrame(
            parent.PivotWorld + (parent.Scale * new Vector2(local.X, local.Y)),
            parent.Scale * new Vector2(scale.X, scale.Y),
            size,
            rect.Pivot);
    }
}
