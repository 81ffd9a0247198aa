namespace AddonCourier.Engine.Rendering;

/// <summary>A run of triangles that share one texture and one clip rectangle (null: no clipping).</summary>
public readonly record struct DrawBatch(Texture Texture, int IndexStart, int IndexCount, PixelRect? Clip);
