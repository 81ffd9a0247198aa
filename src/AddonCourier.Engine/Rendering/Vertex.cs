using System.Numerics;
using System.Runtime.InteropServices;

namespace AddonCourier.Engine.Rendering;

/// <summary>A vertex of the draw list: position in window pixels from the top-left corner, colour, texture coordinate.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex
{
    public Vector2 Position;
    public Color Color;
    public Vector2 Uv;

    public Vertex(Vector2 position, Color color, Vector2 uv)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }
}
