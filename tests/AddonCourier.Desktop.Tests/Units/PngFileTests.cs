using AddonCourier.Desktop.Rendering;
using AddonCourier.TestSupport;
using StbImageSharp;

namespace AddonCourier.Desktop.Tests.Units;

public sealed class PngFileTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(540, 960)] // a screenshot, past one IDAT chunk
    public void WhatIsWrittenDecodesToTheSamePixels(int width, int height)
    {
        // Flat areas, gradients and noise, so that every filter is chosen somewhere.
        var random = new Random(7);
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = ((y * width) + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (y % 3) switch
                {
                    0 => ((byte)x, (byte)y, (byte)40, (byte)255),
                    1 => ((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)),
                    _ => ((byte)200, (byte)30, (byte)(x ^ y), (byte)128),
                };
            }
        }

        using var folder = new TempFolder();
        var path = folder.Combine("shots", "p.png");
        PngFile.Write(path, width, height, rgba);

        var decoded = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.Data);
        Assert.Equal(["p.png"], Directory.GetFiles(folder.Combine("shots")).Select(Path.GetFileName));

        // The same rows, as SDL may hold them: padded to a longer stride.
        var stride = (width * 4) + 12;
        var padded = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            rgba.AsSpan(y * width * 4, width * 4).CopyTo(padded.AsSpan(y * stride));
            padded.AsSpan((y * stride) + (width * 4), 12).Fill(0xAB);
        }

        PngFile.Write(path, width, height, padded, stride);
        Assert.Equal(rgba, ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha).Data);
    }
}
