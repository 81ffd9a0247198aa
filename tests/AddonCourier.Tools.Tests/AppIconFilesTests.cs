/*
 * Checks the icon files from AppIconFiles.All by decoding their PNGs with StbImageSharp, a reader
 * separate from the tool's own writer. The tests take the files by name from one static dictionary
 * and find the pictures inside the icns and ico files by parsing their stored lengths and offsets.
 * The last test needs no files: it pins how Canvas.Resized averages colour and alpha.
 */
using System.Buffers.Binary;
using System.Text;
using AddonPacker;
using StbImageSharp;

namespace AddonCourier.Tools.Tests;

public class AppIconFilesTests
{
    /// <summary>
    /// Built once and shared by the tests, which only read it. ToDictionary throws if two files
    /// have the same name.
    /// </summary>
    private static readonly Dictionary<string, byte[]> files = AppIconFiles.All().ToDictionary(f => f.Name, f => f.Data);

    [Theory]
    [InlineData("icon-48.png", 48)]
    [InlineData("icon-128.png", 128)]
    [InlineData("icon-256.png", 256)]
    public void ThemePicturesHaveTheirSize(string name, int size)
    {
        var picture = ImageResult.FromMemory(files[name], ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((size, size), (picture.Width, picture.Height));

        // The corners of the rounded icon stay transparent, its middle opaque, at every size.
        Assert.Equal(0, picture.Data[3]);
        // Four bytes a pixel with alpha last: for size 48 the middle pixel is 24 * 48 + 24 = 1176,
        // so its alpha is byte 4707.
        Assert.Equal(255, picture.Data[(((size / 2 * size) + (size / 2)) * 4) + 3]);
    }

    [Fact]
    public void AppleIconFileHoldsAPngOfTheRightSizeInEachElement()
    {
        var icns = files["AppIcon.icns"];
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // The stored length covers the whole file, including the 8 bytes of type and length at its
        // start.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var sizes = new Dictionary<string, int>();
        foreach (var (type, data) in IcnsElements(icns))
        {
            var picture = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(picture.Width, picture.Height);
            sizes[type] = picture.Width;
        }

        Assert.Equal(new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024, ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512 }, sizes);
    }

    [Fact]
    public void LargestAppleElementIsTheIconDrawnAtFourTimesTheSize()
    {
        // Without an "ic10" element this yields a default tuple whose Data is null, which the next
        // line reports.
        var large = IcnsElements(files["AppIcon.icns"]).LastOrDefault(e => e.Type == "ic10").Data;
        Assert.NotNull(large);
        var big = ImageResult.FromMemory(large, ColorComponents.RedGreenBlueAlpha);
        var small = ImageResult.FromMemory(files["icon-256.png"], ColorComponents.RedGreenBlueAlpha);

        // Pixel for pixel alike away from the edges.
        var same = 0;
        for (var y = 0; y < 256; y++)
        {
            for (var x = 0; x < 256; x++)
            {
                var s = ((y * 256) + x) * 4;
                // Each small pixel matches a 4 x 4 block of the 1024 px picture, sampled at offset
                // 2, 2 to keep off the block's border. Small pixel (10, 20) is compared with large
                // pixel (42, 82).
                var b = ((((y * 4) + 2) * 1024) + (x * 4) + 2) * 4;
                same += small.Data.AsSpan(s, 4).SequenceEqual(big.Data.AsSpan(b, 4)) ? 1 : 0;
            }
        }

        // Integer arithmetic puts the limit at 62259 of 65536 pixels, which leaves room for
        // softened edges to differ.
        Assert.True(same > 256 * 256 * 95 / 100, $"{same} of {256 * 256} pixels alike");

        // And sharp: its soft edge is about a pixel wide as in the small one, about four times as
        // many pixels in all, where the small picture enlarged would have sixteen times as many.
        static int PartlyCovered(byte[] rgba) => Enumerable.Range(0, rgba.Length / 4).Count(i => rgba[(i * 4) + 3] is > 0 and < 255);
        var ratio = (double)PartlyCovered(big.Data) / PartlyCovered(small.Data);
        // The range allows a factor of two either side of the expected 4 and still excludes 16.
        Assert.InRange(ratio, 2, 8);
    }

    [Fact]
    public void WindowsIconFileListsEachPngWithItsSizeAndPlace()
    {
        var ico = files["AppIcon.ico"];
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // One byte cannot hold 256, so the directory writes that size as 0.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            // Offsets count from the start of the file, so with four entries the first picture
            // begins at 6 + 4 * 16 = 70.
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var picture = ImageResult.FromMemory(ico[offset..(offset + length)], ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((size, size), (picture.Width, picture.Height));
            sizes.Add(size);
        }

        Assert.Equal([16, 32, 48, 256], sizes);
    }

    [Fact]
    public void ResizingAveragesTheCoveredAreaWeightedByAlpha()
    {
        var canvas = new Canvas(4, 2);
        canvas.FillRect(0, 0, 1, 2, new Rgba(255, 0, 0));
        canvas.FillRect(1, 0, 1, 2, new Rgba(0, 0, 255));
        // Each result pixel covers a 2 x 2 block. The left block has two red and two blue pixels,
        // so both channels average 127.5 and round to 128.
        var small = canvas.Resized(2, 1);

        // Left: half red, half blue, all opaque. Right: wholly transparent, so no colour at all.
        Assert.Equal(new Rgba(128, 0, 128, 255), small[0, 0]);
        Assert.Equal(Rgba.Transparent, small[1, 0]);
    }

    /// <summary>The elements of an Apple icon file in order: each one's type and data.</summary>
    private static IEnumerable<(string Type, byte[] Data)> IcnsElements(byte[] icns)
    {
        // Starts behind the 8-byte file header. An element's length counts its own header, so
        // adding it lands on the next element.
        for (var at = 8; at < icns.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            yield return (Encoding.ASCII.GetString(icns, at, 4), icns[(at + 8)..(at + length)]);
            at += length;
        }
    }
}
