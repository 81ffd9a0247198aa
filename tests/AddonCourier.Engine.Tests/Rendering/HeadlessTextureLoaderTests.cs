/*
 * Checks that the headless loader reads a picture's size from its PNG or JPEG header without
 * decoding it, gives a blank texture of that size, and gives null where it finds no size. The last
 * test checks that the headless host registers this loader as its ITextureLoader service.
 */
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Tests.Rendering;

public sealed class HeadlessTextureLoaderTests
{
    /// <summary>
    /// The expected sizes follow from the big-endian pairs: 0x0438 is 1080 and 0x0780 is 1920;
    /// 0x012C is 300 and 0x0190 is 400. The JPEG case expects 400 x 300 although its height comes
    /// first. Neither array holds any picture data.
    /// </summary>
    public static TheoryData<byte[], int, int> Headers => new()
    {
        // PNG: signature, then the IHDR chunk with width and height big-endian.
        { [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0x04, 0x38, 0, 0, 0x07, 0x80, 8, 6, 0, 0, 0], 1080, 1920 },
        // JPEG: start of image, an APP0 segment to skip, then a baseline frame header (height, then width).
        { [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 11, 8, 0x01, 0x2C, 0x01, 0x90, 3, 0, 0, 0], 400, 300 },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void SizeComesFromTheHeaderAndTheTextureIsBlank(byte[] data, int width, int height)
    {
        var texture = new HeadlessTextureLoader().Load(data, "picture")!;

        Assert.Equal((width, height, "picture"), (texture.Width, texture.Height, texture.Name));
        Assert.All(texture.Pixels.ToArray(), b => Assert.Equal(0, b));
    }

    /// <summary>
    /// In order: a PNG signature cut short, a JPEG that ends before any frame header, and a GIF
    /// header, which is neither format.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xD9 })]
    [InlineData(new byte[] { (byte)'G', (byte)'I', (byte)'F', (byte)'8', (byte)'9', (byte)'a', 1, 0, 1, 0 })]
    public void TruncatedOrOtherFormatsGiveNull(byte[] data)
    {
        Assert.Null(new HeadlessTextureLoader().Load(data));
    }

    [Fact]
    public void TheHeadlessHostOffersIt()
    {
        Assert.IsType<HeadlessTextureLoader>(new HeadlessHost().World.GetService<ITextureLoader>());
    }
}
