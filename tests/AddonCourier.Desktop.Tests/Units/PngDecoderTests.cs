/*
 * Checks PngDecoder against StbImageSharp on PNGs built here byte by byte. Encode draws seeded
 * random rows, filters and compresses them, and WriteChunk frames each part with its length and
 * CRC. Decode gives the pixels, Size the dimensions, and Check only throws or returns. An
 * interlaced file gives null, upon which ImageLoader still gets its pixels, while a damaged one
 * throws, which ImageLoader turns into null. IndexOfChunk and Rechunk cut finished files apart for
 * the damage cases.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using AddonCourier.Desktop.Rendering;
using StbImageSharp;

namespace AddonCourier.Desktop.Tests.Units;

public sealed class PngDecoderTests
{
    // Odd sizes, so packed rows end inside a byte; seven rows, so every filter is used at least once.
    private const int Width = 13;
    /// <summary>
    /// At depth 1 a row of 13 pixels takes 2 bytes and leaves 3 bits unused. Rows 0 to 6 use
    /// filters 0, 1, 2, 3, 4, 0 and 1, unless the first is chosen otherwise.
    /// </summary>
    private const int Height = 7;

    // Colour type, bit depth, and whether a transparency chunk is added (a palette's covers part of it).
    public static TheoryData<int, int, bool> Kinds => new()
    {
        { 0, 1, false }, { 0, 2, true }, { 0, 4, false }, { 0, 8, false }, { 0, 8, true }, { 0, 16, false }, { 0, 16, true },
        { 2, 8, false }, { 2, 8, true }, { 2, 16, false }, { 2, 16, true },
        { 3, 1, false }, { 3, 2, false }, { 3, 4, true }, { 3, 8, false }, { 3, 8, true },
        { 4, 8, false }, { 4, 16, false }, { 6, 8, false }, { 6, 16, false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindOfPngNotInterlacedGivesTheRgbaOfStbImageSharp(int colourType, int depth, bool transparency)
    {
        // Three chunks cut the compressed stream at arbitrary bytes, so the decoder has to read
        // across their borders.
        var png = Encode(colourType, depth, transparency, idatPieces: 3);

        var expected = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        using var decoded = PngDecoder.Decode(png, out var width, out var height);

        Assert.NotNull(decoded);
        Assert.Equal((expected.Width, expected.Height), PngDecoder.Size(png));
        Assert.Equal((expected.Width, expected.Height), (width, height));
        // Check throws on damage, so returning at all is what is tested here.
        PngDecoder.Check(png);
        Assert.Equal(expected.Data, decoded.GetSpan().ToArray());

        // An empty image data chunk is allowed, though StbImageSharp stops at one.
        using var withEmptyChunk = PngDecoder.Decode(Encode(colourType, depth, transparency, idatPieces: 3, emptyIdat: true), out _, out _);
        Assert.Equal(expected.Data, withEmptyChunk!.GetSpan().ToArray());
        // Colour types 4 and 6 carry alpha in each pixel and take no transparency chunk.
        if (transparency && colourType != 4 && colourType != 6)
        {
            Assert.Contains(expected.Data.Where((_, i) => i % 4 == 3), a => a == 0); // the fixture does make clear pixels
        }
    }

    [Fact]
    public void InterlacedPngsAreLeftToTheOtherDecoderWhichTheLoaderThenUses()
    {
        var (pixels, png) = EncodeInterlaced();

        // Null stands for a PNG that this decoder does not handle, unlike damage, which throws.
        Assert.Null(PngDecoder.Decode(png, out _, out _));
        Assert.Null(PngDecoder.Size(png));
        var texture = new ImageLoader().Load(png, "interlaced");
        Assert.Equal(pixels, texture!.Pixels.ToArray());
    }

    [Theory]
    [InlineData("rows cut short")]
    [InlineData("rows damaged")]
    [InlineData("no image data")]
    [InlineData("chunk past the end")]
    [InlineData("unknown filter")]
    public void ADamagedPngIsNoPicture(string damage)
    {
        // All rows sit in a single image data chunk, so removing or cutting it hits the whole
        // picture. The unknown filter is written by Encode itself and needs no case in the switch.
        var png = Encode(2, 8, false, idatPieces: 1, firstFilter: damage == "unknown filter" ? (byte)7 : (byte)0);
        var idat = IndexOfChunk(png, "IDAT");
        var idatLength = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(idat));
        switch (damage)
        {
            case "rows cut short":
                // Rechunk gives the half stream a matching length and CRC, so only the compressed
                // data is damaged.
                png = Rechunk(png, idat, png.AsSpan(idat + 8, idatLength / 2).ToArray());
                break;
            case "rows damaged":
                // Skips 4 bytes of length, 4 of type and the 2 of the zlib header.
                png[idat + 8 + 2] ^= 0xFF; // the first compressed block's header
                png[idat + 8 + 3] ^= 0xFF;
                break;
            case "no image data":
                // A chunk is its body and 12 bytes more: length, type and CRC take 4 each.
                png = [.. png.AsSpan(0, idat), .. png.AsSpan(idat + 12 + idatLength)];
                break;
            case "chunk past the end":
                // Leaves 12 bytes of the body, while the length field still states all of it.
                png = png[..(idat + 20)];
                break;
        }

        Assert.Throws<InvalidOperationException>(() => PngDecoder.Decode(png, out _, out _));
        Assert.Throws<InvalidOperationException>(() => PngDecoder.Check(png));
        Assert.Null(new ImageLoader().Load(png, "damaged"));
    }

    // A PNG of pseudo-random samples, each row under the next of the five filters, its compressed rows
    // split over several image data chunks (and an empty one after the first, when asked).
    private static byte[] Encode(int colourType, int depth, bool transparency, int idatPieces, byte firstFilter = 0, bool emptyIdat = false)
    {
        // Samples per pixel: one for grey or a palette index, two for grey with alpha, three for
        // RGB, four for RGBA.
        var channels = colourType switch { 0 or 3 => 1, 4 => 2, 2 => 3, _ => 4 };
        // Rounded up to whole bytes: grey at depth 4 takes 52 bits, so 7 bytes.
        var rowBytes = ((Width * channels * depth) + 7) / 8;
        // Distance in bytes to the left neighbour that the filters use, which PNG sets to 1 when a
        // pixel is smaller than a byte; RGB at depth 16 gives 6.
        var step = Math.Max(1, channels * depth / 8);
        var random = new Random(colourType * 100 + depth);
        var rows = new byte[Height][];
        for (var y = 0; y < Height; y++)
        {
            rows[y] = new byte[rowBytes];
            random.NextBytes(rows[y]);
        }

        // Palette indices stay below the palette's 5 colours but one, which names a colour past its end.
        const int colours = 5;
        if (colourType == 3)
        {
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    // Index 5 needs three bits, so only depths 4 and 8 get it.
                    SetPacked(rows[y], x, depth, y == 0 && x == 0 && depth > 2 ? colours : (x + y) % colours);
                }
            }
        }

        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay 0: the standard compression and filter methods, and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = (byte)depth;
        header[9] = (byte)colourType;
        WriteChunk(file, "IHDR", header);
        // PNG wants the palette before the transparency chunk, and both before the image data.
        if (colourType == 3)
        {
            var palette = new byte[colours * 3];
            random.NextBytes(palette);
            WriteChunk(file, "PLTE", palette);
        }

        if (transparency)
        {
            // The palette's first three colours get alpha 0, 128 and 7; the other two have no
            // entry and stay opaque.
            WriteChunk(file, "tRNS", colourType == 3 ? [0, 128, 7] : Transparent(rows[0], colourType, depth));
        }

        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so that has to happen
        // before ToArray; leaveOpen keeps the memory stream usable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var above = new byte[rowBytes];
            for (var y = 0; y < Height; y++)
            {
                var filter = y == 0 ? firstFilter : (byte)(y % 5);
                zlib.WriteByte(filter);
                // Filters predict from the raw bytes of the row above, not from its filtered ones;
                // above the first row they see zeros.
                zlib.Write(Filter(filter, rows[y], above, step));
                above = rows[y];
            }
        }

        var data = compressed.ToArray();
        var cut = data.Length / idatPieces;
        for (var i = 0; i < idatPieces; i++)
        {
            // The last piece takes the remainder: 100 bytes in three pieces give 33, 33 and 34.
            var end = i == idatPieces - 1 ? data.Length : (i + 1) * cut;
            WriteChunk(file, "IDAT", data[(i * cut)..end]);
            if (i == 0 && emptyIdat)
            {
                WriteChunk(file, "IDAT", []);
            }
        }

        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    // RGBA pixels as the seven passes of Adam7, each of its rows unfiltered.
    private static (byte[] Pixels, byte[] Png) EncodeInterlaced()
    {
        var pixels = new byte[Width * Height * 4];
        new Random(7).NextBytes(pixels);
        (int X, int Y, int StepX, int StepY)[] passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            foreach (var (x0, y0, stepX, stepY) in passes)
            {
                // A pass without pixels must add nothing, not even a filter byte; at 13 by 7 no
                // pass is empty.
                if (x0 >= Width || y0 >= Height)
                {
                    continue;
                }

                // Each pass is a small picture of its own: the first is row 0 with columns 0 and
                // 8, the third is row 4 with columns 0, 4, 8 and 12.
                for (var y = y0; y < Height; y += stepY)
                {
                    zlib.WriteByte(0);
                    for (var x = x0; x < Width; x += stepX)
                    {
                        zlib.Write(pixels, ((y * Width) + x) * 4, 4);
                    }
                }
            }
        }

        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 8, 9 and 12 become depth 8, colour type 6 for RGBA, and interlace method 1 for
        // Adam7.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        (header[8], header[9], header[12]) = (8, 6, 1);
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", []);
        return (pixels, file.ToArray());
    }

    // The first pixel's value, so that the picture has clear pixels.
    private static byte[] Transparent(byte[] row, int colourType, int depth)
    {
        var samples = colourType == 0 ? 1 : 3;
        var value = new byte[samples * 2];
        for (var i = 0; i < samples; i++)
        {
            // The chunk stores each sample in two bytes whatever the depth. Below depth 8, which
            // only grey has here, the first pixel sits in the top bits: at depth 2 a first byte of
            // 0xB4 gives 0xB4 >> 6 = 2.
            var sample = depth == 16 ? (row[i * 2] << 8) | row[(i * 2) + 1] : depth == 8 ? row[i] : row[0] >> (8 - depth);
            BinaryPrimitives.WriteUInt16BigEndian(value.AsSpan(i * 2), (ushort)sample);
        }

        return value;
    }

    /// <summary>
    /// Subtracts from each byte the value that a decoder will predict and add again. Filter 0 and
    /// unknown numbers predict 0, so a row marked with filter 7 holds raw bytes under a number that
    /// PNG does not define.
    /// </summary>
    private static byte[] Filter(byte filter, byte[] row, byte[] above, int step)
    {
        var filtered = new byte[row.Length];
        for (var i = 0; i < row.Length; i++)
        {
            int left = i >= step ? row[i - step] : 0, up = above[i], upLeft = i >= step ? above[i - step] : 0;
            var predicted = filter switch
            {
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => 0,
            };
            // The cast wraps modulo 256, as PNG wants: 3 - 5 is stored as 254.
            filtered[i] = (byte)(row[i] - predicted);
        }

        return filtered;
    }

    /// <summary>
    /// Picks whichever of left, up and upper left lies nearest to a + b - c; ties go in that order,
    /// which the format fixes. For 10, 20 and 10 the estimate is 20, so b is taken.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Pixels are packed from the high bits down: pixel 5 at depth 2 starts at bit 10, which is
    /// byte 1 with a shift of 8 - 2 - 2 = 4 and a mask of 0x30.
    /// </summary>
    private static void SetPacked(byte[] row, int x, int depth, int value)
    {
        var bit = x * depth;
        var shift = 8 - depth - (bit & 7);
        var mask = ((1 << depth) - 1) << shift;
        row[bit >> 3] = (byte)((row[bit >> 3] & ~mask) | (value << shift));
    }

    /// <summary>
    /// The length counts the body alone, while the CRC covers type and body, hence the joined
    /// buffer. Both numbers are big-endian.
    /// </summary>
    private static void WriteChunk(Stream file, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        file.Write(word);
    }

    /// <summary>
    /// Inverts all the bits, the closing step of PNG's CRC-32.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> typeAndBody) => PngFile.Crc32.Of(typeAndBody) ^ 0xFFFFFFFF;

    /// <summary>
    /// Gives the position of the chunk's length field, not of its body. The walk starts after the
    /// 8-byte signature and steps over each body and 12 bytes more: the 13-byte header at 8 puts
    /// the next chunk at 33. The chunk has to exist, or the walk runs past the end and throws.
    /// </summary>
    private static int IndexOfChunk(byte[] png, string type)
    {
        var position = 8;
        while (System.Text.Encoding.ASCII.GetString(png, position + 4, 4) != type)
        {
            position += 12 + BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(position));
        }

        return position;
    }

    /// <summary>
    /// Replaces one chunk with an image data chunk of the given body, with a new length and CRC;
    /// the bytes before and after it are copied as they are.
    /// </summary>
    private static byte[] Rechunk(byte[] png, int chunk, byte[] body)
    {
        var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(chunk));
        using var file = new MemoryStream();
        file.Write(png, 0, chunk);
        WriteChunk(file, "IDAT", body);
        file.Write(png, chunk + 12 + length, png.Length - chunk - 12 - length);
        return file.ToArray();
    }
}
