namespace AddonCourier.Engine.Rendering;

/// <summary>A rectangle of a texture's pixels, from its top-left corner.</summary>
public readonly record struct TextureArea(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// <summary>The smallest area that holds both.</summary>
    public TextureArea Union(TextureArea other)
    {
        var x = Math.Min(X, other.X);
        var y = Math.Min(Y, other.Y);
        return new TextureArea(x, y, Math.Max(Right, other.Right) - x, Math.Max(Bottom, other.Bottom) - y);
    }
}
