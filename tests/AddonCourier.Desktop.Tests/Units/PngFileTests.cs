/*
 * Round-trips pixels through PngFile and an independent decoder, StbImageSharp, and compares its
 * two ways of writing: Write with the whole image at once, and Create, WriteRows and Finish with
 * bands of rows. Decoding proves the content of the one-call path; the banded path is then held to
 * byte equality with it, so it needs no decoding of its own. Both tests also list their temporary
 * folder, to catch files left beside the finished ones.
 */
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
                // Row-major RGBA, four bytes a pixel: at width 3, pixel (2, 1) starts at ((1 * 3)
                // + 2) * 4 = 20.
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
        // The image must be alone in its folder: a working file left behind by the write would
        // show up as a second name.
        Assert.Equal(["p.png"], Directory.GetFiles(folder.Combine("shots")).Select(Path.GetFileName));

        // The same rows, as SDL may hold them: padded to a longer stride.
        var stride = (width * 4) + 12;
        var padded = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            rgba.AsSpan(y * width * 4, width * 4).CopyTo(padded.AsSpan(y * stride));
            // The padding is not zero, so a writer that took it for pixels would change the
            // decoded data. At width 3 each row is 12 pixel bytes and 12 of these.
            padded.AsSpan((y * stride) + (width * 4), 12).Fill(0xAB);
        }

        // Written to the same path, so an existing file has to be replaced as well.
        PngFile.Write(path, width, height, padded, stride);
        Assert.Equal(rgba, ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha).Data);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(50)]
    public void RowsWrittenInBandsMakeTheSameFileAndOneLeftUnfinishedLeavesNone(int bandRows)
    {
        const int width = 37, height = 50, stride = (width * 4) + 8;
        var random = new Random(3);
        var rgba = new byte[height * stride];
        random.NextBytes(rgba);
        for (var y = 0; y < height; y += 2)
        {
            // Even rows become flat while odd ones stay noise. The 8 padding bytes of each row
            // stay random.
            rgba.AsSpan(y * stride, width * 4).Fill((byte)y);
        }

        using var folder = new TempFolder();
        var whole = folder.Combine("whole.png");
        PngFile.Write(whole, width, height, rgba, stride);

        var banded = folder.Combine("banded.png");
        using (var png = PngFile.Create(banded, width, height))
        {
            for (var top = 0; top < height; top += bandRows)
            {
                // The span runs on to the end of the buffer, so only the row count limits the
                // band. With bands of 7 the last one starts at row 49 and holds Math.Min(7, 1) = 1
                // row.
                png.WriteRows(rgba.AsSpan(top * stride), stride, Math.Min(bandRows, height - top));
            }

            png.Finish();
        }

        Assert.Equal(File.ReadAllBytes(whole), File.ReadAllBytes(banded));

        using (var png = PngFile.Create(folder.Combine("cut short.png"), width, height))
        {
            // One row short of the declared 50: Finish has to throw, and leaving the block must
            // not leave a file of this name, which the listing below checks.
            png.WriteRows(rgba, stride, height - 1);
            Assert.Throws<InvalidOperationException>(png.Finish);
        }

        Assert.Equal(["banded.png", "whole.png"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
    }
}
