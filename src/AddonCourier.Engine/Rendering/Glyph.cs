using System.Numerics;

namespace AddonCourier.Engine.Rendering;

/// <summary>
/// One rasterised character at one pixel size. Offsets place the bitmap's top-left corner relative
/// to the pen on the baseline, y down. A glyph without a bitmap (a space) has zero size.
/// </summary>
public readonly record struct Glyph(float Advance, float OffsetX, float OffsetY, float Width, float Height, Texture? Texture, Vector2 UvMin, Vector2 UvMax);
