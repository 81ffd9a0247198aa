using System.Numerics;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.TextGraphic;

/// <summary>
/// A vertex of a text graphic's mesh: a position in the graphic's own rectangle (canvas units, y up,
/// relative to its pivot), a colour and a texture coordinate. The default value is the all-zero
/// vertex: at the origin, fully transparent.
/// </summary>
public struct UIVertex
{
    public Vector3 Position;
    public Color Color;
    public Vector2 Uv0;

    public UIVertex(Vector3 position, Color color, Vector2 uv0)
    {
        Position = position;
        Color = color;
        Uv0 = uv0;
    }
}
