namespace AddonCourier.Engine.Rendering;

/// <summary>
/// How a small texture stands for a larger picture of <see cref="Width"/> x <see cref="Height"/>
/// texels whose four <see cref="Corner"/> x <see cref="Corner"/> squares are its own corners and
/// whose rest is one colour: the texture is (2 x Corner + 2) texels a side, its two middle rows and
/// columns that colour, and so are the inner row and column of each corner, so that the stretched
/// middle meets the corners as the whole picture would. A rounded rectangle costs a few kilobytes
/// this way, whatever its size.
/// </summary>
/// <param name="Width">The width of the picture stood for, in texels.</param>
/// <param name="Height">The height of the picture stood for, in texels.</param>
/// <param name="Corner">The side of each corner square, in texels.</param>
public readonly record struct NineSlice(int Width, int Height, int Corner)
{
    /// <summary>The side of the texture that holds the corners and the middle.</summary>
    public int Side => (2 * Corner) + 2;

    /// <summary>Whether a picture of this size can be sliced so: each side longer than the texture's.</summary>
    public bool Fits => Corner > 0 && Width > Side && Height > Side;

    /// <summary>The texel of the small texture that shows texel <paramref name="x"/>, <paramref name="y"/> of the picture stood for.</summary>
    public (int X, int Y) Source(int x, int y) => (Axis(x, Width), Axis(y, Height));

    private int Axis(int t, int length) => t < Corner ? t : t >= length - Corner ? t - (length - Corner) + Corner + 2 : Corner;
}
