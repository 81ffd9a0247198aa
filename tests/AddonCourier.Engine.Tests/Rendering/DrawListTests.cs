using System.Numerics;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Tests.Rendering;

public sealed class DrawListTests
{
    // The corners of a 100 x 50 picture, 10 texels each, in a 22 x 22 texture.
    private static Texture Sliced() => new(22, 22, name: "corners") { Slices = new NineSlice(100, 50, 10) };

    [Theory]
    // Drawn at twice its size: corners of 20 pixels, the middle stretched between them.
    [InlineData(0, 0, 200, 100, 1, new float[] { 0, 20, 180, 200 }, new float[] { 0, 20, 80, 100 }, new float[] { 0, 10, 11, 11, 12, 22 })]
    // Its own size, placed off the origin.
    [InlineData(5, 7, 100, 50, 1, new float[] { 5, 15, 95, 105 }, new float[] { 7, 17, 47, 57 }, new float[] { 0, 10, 11, 11, 12, 22 })]
    // The left half only (a fill of one half): the right corner is empty, the middle stops at the cut.
    [InlineData(0, 0, 100, 100, 0.5f, new float[] { 0, 20, 100, 100 }, new float[] { 0, 20, 80, 100 }, new float[] { 0, 10, 11, 11 })]
    // Up to within the right corner: its part shown, at the corners' scale.
    [InlineData(0, 0, 95, 50, 0.95f, new float[] { 0, 10, 90, 95 }, new float[] { 0, 10, 40, 50 }, new float[] { 0, 10, 11, 11, 12, 17 })]
    public void ASlicedTextureIsNineQuadsWithCornersAtTheWholePicturesScale(float x, float y, float width, float height, float fill, float[] xs, float[] ys, float[] texelsU)
    {
        var list = new DrawList();
        list.AddQuad(Sliced(), new PixelRect(x, y, width, height), Vector2.Zero, new Vector2(fill, 1), Color.White);

        var v = list.Vertices;
        Assert.Equal(36, v.Count);
        Assert.Single(list.Batches);
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var quad = ((row * 3) + column) * 4;
                Assert.Equal((xs[column], ys[row]), (v[quad].Position.X, v[quad].Position.Y));
                Assert.Equal((xs[column + 1], ys[row + 1]), (v[quad + 2].Position.X, v[quad + 2].Position.Y));
                if (row == 0 && (column * 2) + 1 < texelsU.Length)
                {
                    Assert.Equal((texelsU[column * 2], texelsU[(column * 2) + 1]), (v[quad].Uv.X * 22, v[quad + 2].Uv.X * 22));
                }
            }
        }

        // The top corners from the top texel, the middle row from the texture's uniform middle.
        Assert.Equal(0, v[0].Uv.Y);
        Assert.Equal(11f / 22, v[12].Uv.Y);
        Assert.Equal(11f / 22, v[14].Uv.Y);
    }

    [Theory]
    [InlineData(10, 10, 20, 20, true)] // inside
    [InlineData(-15, 40, 20, 20, true)] // across the left edge
    [InlineData(90, 90, 20, 20, true)] // across the bottom-right corner
    [InlineData(-20, 40, 20, 20, false)] // touching the left edge from outside
    [InlineData(40, 100, 20, 20, false)] // just below
    [InlineData(200, -50, 20, 20, false)] // far off
    public void AQuadWhollyOutsideItsClipIsLeftOut(float x, float y, float width, float height, bool kept)
    {
        var list = new DrawList();
        var clip = new PixelRect(0, 0, 100, 100);
        list.AddQuad(Texture.White, new PixelRect(x, y, width, height), Vector2.Zero, Vector2.One, Color.White, clip);
        list.AddQuad(Sliced(), new PixelRect(x, y, width, height), Vector2.Zero, Vector2.One, Color.White, clip);
        list.AddQuad(Texture.White, new PixelRect(x, y, width, height), Vector2.Zero, Vector2.One, Color.White); // no clip: always drawn

        Assert.Equal(kept ? 4 + 36 + 4 : 4, list.Vertices.Count);
        Assert.Equal(kept ? 6 + 54 + 6 : 6, list.Indices.Count);
    }

    [Fact]
    public void SlicesMustMatchTheTexture()
    {
        Assert.Throws<ArgumentException>(() => new Texture(20, 22) { Slices = new NineSlice(100, 50, 10) });
        Assert.Throws<ArgumentException>(() => new Texture(22, 22) { Slices = new NineSlice(22, 50, 10) }); // no room for a middle
    }
}
