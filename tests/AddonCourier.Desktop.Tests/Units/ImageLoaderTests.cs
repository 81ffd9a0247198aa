/*
 * Checks how picture data becomes textures. ImageLoader decodes it, while HeadlessTextureLoader
 * gives blank pixels of the same size. Small pictures hold their pixels once loaded; large ones
 * hold none until Pixels is read or Prefetch is called, unless a preload was told to keep them. A
 * preload serves the next load of its file and is then used up. Data that is no picture, or a
 * missing file, gives null instead of an exception.
 */
using AddonCourier.Desktop.Rendering;
using AddonCourier.Engine.Rendering;
using AddonCourier.TestSupport;
using StbImageWriteSharp;

namespace AddonCourier.Desktop.Tests.Units;

public sealed class ImageLoaderTests
{
    /// <summary>
    /// Three by two RGBA pixels, among them a partly clear one and a white one with alpha 0, whose
    /// colour has to survive decoding.
    /// </summary>
    private static readonly byte[] pixels =
    [
        255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
        10, 20, 30, 40, 255, 255, 255, 0, 0, 0, 0, 255,
    ];

    [Fact]
    public void PngIsDecodedToTheSameRgbaRows()
    {
        var texture = new ImageLoader().Load(Encode("png"), "p")!;

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(pixels, texture.Pixels.ToArray());
    }

    [Fact]
    public void APreloadedFileIsDecodedOnceForItsNextLoadAndAfreshAfterThat()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("p.png");
        File.WriteAllBytes(path, Encode("png"));
        var loader = new ImageLoader();

        loader.Preload(path, keepPixels: true);
        // The same file by another spelling of its path.
        var first = loader.LoadFile(Path.Combine(Path.GetDirectoryName(path)!, ".", "p.png"));
        File.Delete(path); // nothing is kept past the load that took the preload
        var second = loader.LoadFile(path);

        Assert.True(first?.HasPixels);
        Assert.Equal(pixels, first!.Pixels.ToArray());
        Assert.Null(second);
    }

    [Fact]
    public void ALargePicturePreloadedWithoutItsPixelsIsCheckedButHoldsNoneUntilPrefetched()
    {
        using var folder = new TempFolder();
        var (large, png) = LargePng();
        var path = folder.Combine("later.png");
        var broken = folder.Combine("broken.png");
        File.WriteAllBytes(path, png);
        // Half of the file: its header is whole but the image data breaks off, so reading the size
        // alone would not find the damage.
        File.WriteAllBytes(broken, png[..(png.Length / 2)]);
        var loader = new ImageLoader();

        loader.Preload(path, keepPixels: false);
        loader.Preload(broken, keepPixels: false);
        var later = loader.LoadFile(path)!;

        // The preload of the broken file did not throw; its failure shows as null at the load.
        Assert.Null(loader.LoadFile(broken));
        Assert.False(later.HasPixels);
        Assert.True(later.Prefetch());
        Assert.Equal(large, later.Pixels.ToArray());
    }

    [Fact]
    public void ALargePictureLoadedWithoutAPreloadHoldsNoPixelsButGivesThemWhenAsked()
    {
        var (large, png) = LargePng();
        var loader = new ImageLoader();
        var soon = loader.Load(png, "soon")!;
        var later = loader.Load(png, "later")!;
        var small = loader.Load(Encode("png"), "small")!;

        Assert.True(small.HasPixels);
        Assert.False(soon.HasPixels);
        // Reading Pixels decodes this texture on demand and leaves the other one without pixels.
        Assert.Equal(large, soon.Pixels.ToArray());
        Assert.False(later.HasPixels);
        Assert.Equal(large, later.Pixels.ToArray());
        Assert.True(soon.ReleasePixels() && later.ReleasePixels());
        // Pixels that were released can be had again by reading them.
        Assert.Equal(large, later.Pixels.ToArray());
    }

    [Theory]
    [InlineData("png")]
    [InlineData("jpg")]
    public void HeadlessLoaderReadsTheSameSizeAsTheDecoderAndDrawsNothing(string format)
    {
        var data = Encode(format);

        var decoded = new ImageLoader().Load(data)!;
        var blank = new HeadlessTextureLoader().Load(data)!;

        Assert.Equal((decoded.Width, decoded.Height), (blank.Width, blank.Height));
        Assert.All(blank.Pixels.ToArray(), b => Assert.Equal(0, b));
    }

    /// <summary>
    /// An empty array, bytes without a picture's signature, and a PNG signature with too little
    /// after it for a header.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0 })]
    public void WhatIsNoPictureGivesNull(byte[] data)
    {
        Assert.Null(new ImageLoader().Load(data));
        Assert.Null(new HeadlessTextureLoader().Load(data));
    }

    [Fact]
    public void MissingFileGivesNull()
    {
        Assert.Null(new ImageLoader().LoadFile("/nonexistent/picture.png"));
        Assert.Null(new HeadlessTextureLoader().LoadFile("/nonexistent/picture.png"));
    }

    // Larger than the pictures that keep their pixels when loaded.
    private static (byte[] Pixels, byte[] Png) LargePng()
    {
        // The pattern repeats every 251 bytes, which does not divide the row of 2160 bytes: each
        // row starts 152 steps further into it, so a shifted or swapped row would show.
        var large = new byte[540 * 960 * 4];
        for (var i = 0; i < large.Length; i++)
        {
            large[i] = (byte)(i % 251);
        }

        using var stream = new MemoryStream();
        new ImageWriter().WritePng(large, 540, 960, ColorComponents.RedGreenBlueAlpha, stream);
        return (large, stream.ToArray());
    }

    private static byte[] Encode(string format)
    {
        using var stream = new MemoryStream();
        var writer = new ImageWriter();
        if (format == "png")
        {
            writer.WritePng(pixels, 3, 2, ColorComponents.RedGreenBlueAlpha, stream);
        }
        else
        {
            // JPEG is lossy and has no alpha, so this fixture serves to compare sizes, not pixels.
            writer.WriteJpg(pixels, 3, 2, ColorComponents.RedGreenBlueAlpha, stream, 90);
        }

        return stream.ToArray();
    }
}
