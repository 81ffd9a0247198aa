using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void PixelsWithASourceAreMadeOnFirstUseAndAgainAfterRelease()
    {
        var made = 0;
        var texture = new Texture(2, 1, () => { made++; return [1, 2, 3, 4, 5, 6, 7, 8]; }, "made");
        Assert.False(texture.HasPixels);
        Assert.Equal(5, texture.Pixels[4]);
        Assert.True(texture.ReleasePixels());
        Assert.False(texture.HasPixels);
        Assert.Equal(8, texture.Pixels[7]);
        Assert.Equal(2, made);
    }

    [Fact]
    public void PixelsWithoutASourceAreKeptAndASourceOfTheWrongSizeIsRefused()
    {
        var written = new Texture(1, 1, [9, 9, 9, 9]);
        Assert.False(written.ReleasePixels());
        Assert.Equal(9, written.Pixels[0]);
        var wrong = new Texture(2, 2, () => new byte[4]);
        Assert.Throws<ArgumentException>(() => wrong.Pixels);
    }
}
