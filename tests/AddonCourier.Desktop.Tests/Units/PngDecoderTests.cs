/*
 * Checks PngDecoder against StbImageSharp, and ImageLoader on top of them, with pictures built in
 * memory. Encode filters, compresses and chunks pseudo-random samples, while EncodeInterlaced and
 * Blank make the interlaced and oversized files. Split and Join take a file apart and put it
 * together again with fresh lengths and checksums, so WithFault can spoil one thing and leave the
 * rest sound. The tests hold Decode, Check and the loader to the same verdict: a refusal is an
 * InvalidOperationException from the decoder and a null from the loader.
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
        // Three pieces make the compressed stream cross chunk borders, which the decoder has to
        // join without a gap.
        var png = Encode(colourType, depth, transparency, idatPieces: 3);

        var expected = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        using var decoded = PngDecoder.Decode(png, out var width, out var height);

        Assert.NotNull(decoded);
        Assert.Equal((expected.Width, expected.Height), PngDecoder.Size(png));
        Assert.Equal((expected.Width, expected.Height), (width, height));
        // Check reports by throwing, so coming back from it is the whole assertion.
        PngDecoder.Check(png);
        Assert.Equal(expected.Data, decoded.GetSpan().ToArray());

        // An empty image data chunk is allowed, though StbImageSharp stops at one.
        using var withEmptyChunk = PngDecoder.Decode(Encode(colourType, depth, transparency, idatPieces: 3, emptyIdat: true), out _, out _);
        Assert.Equal(expected.Data, withEmptyChunk!.GetSpan().ToArray());
        if (transparency && colourType != 4 && colourType != 6)
        {
            Assert.Contains(expected.Data.Where((_, i) => i % 4 == 3), a => a == 0); // the fixture does make clear pixels
        }
    }

    [Fact]
    public void InterlacedPngsAreLeftToTheOtherDecoderWhichTheLoaderThenUses()
    {
        var (pixels, png) = EncodeInterlaced();

        // Null means a picture this decoder leaves to another, unlike the exception it throws for
        // a damaged one.
        Assert.Null(PngDecoder.Decode(png, out _, out _));
        Assert.Null(PngDecoder.Size(png));
        var texture = new ImageLoader().Load(png, "interlaced");
        // Compared with the encoder's own pixels, so the test does not rest on StbImageSharp being
        // right.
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
        // Filters run from 0 to 4, so 7 is unknown. Encode writes it before compressing, which
        // leaves the stream and the checksums valid.
        var png = Encode(2, 8, false, idatPieces: 1, firstFilter: damage == "unknown filter" ? (byte)7 : (byte)0);
        // The position of the chunk's length field: its body starts 8 bytes on, and the next chunk
        // 12 bytes plus the body's length on.
        var idat = IndexOfChunk(png, "IDAT");
        var idatLength = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(idat));
        switch (damage)
        {
            case "rows cut short":
                // The shortened chunk gets a matching length and checksum, so the fault shows only
                // when the compressed stream ends early.
                png = Rechunk(png, idat, png.AsSpan(idat + 8, idatLength / 2).ToArray());
                break;
            case "rows damaged":
                // The first two bytes of the body are the zlib header, so the block header follows
                // at offset 2.
                png[idat + 8 + 2] ^= 0xFF; // the first compressed block's header
                png[idat + 8 + 3] ^= 0xFF;
                break;
            case "no image data":
                png = [.. png.AsSpan(0, idat), .. png.AsSpan(idat + 12 + idatLength)];
                break;
            case "chunk past the end":
                // Keeps the length, the type and 12 bytes of the body, while the length field
                // still promises all of it.
                png = png[..(idat + 20)];
                break;
        }

        Assert.Throws<InvalidOperationException>(() => PngDecoder.Decode(png, out _, out _));
        Assert.Throws<InvalidOperationException>(() => PngDecoder.Check(png));
        Assert.Null(new ImageLoader().Load(png, "damaged"));
    }

    // Width, height, colour type, bit depth, interlaced, and whether the rest of the file is whole
    // (rows of zeros that decode, so only the size refuses it).
    public static TheoryData<int, int, int, int, bool, bool> TooLarge => new()
    {
        { 268_435_455, 1, 6, 8, false, false },  // 69 bytes asking for a gigabyte of row
        { 268_435_455, 1, 6, 16, false, false },
        { 1_073_741_825, 1, 0, 8, false, false }, // its RGBA row length wraps round
        { 16_385, 1, 0, 8, false, true },
        { 1, 16_385, 0, 1, false, true },
        { 16_384, 16_384, 0, 1, false, true },    // each side within bounds, 256 megapixels in all
        { 8_193, 8_193, 0, 1, false, true },
        { 30_000, 30_000, 6, 8, true, false },    // interlaced, so for StbImageSharp
        { 16_385, 2, 0, 8, true, true },
    };

    /// <summary>
    /// The cases are refused for different reasons. A width of 1,073,741,825 times 4 bytes is
    /// 4,294,967,300, which wraps to 4 in 32 bits, so a check made after such a multiplication
    /// would pass it. At 8,193 by 8,193 each side is allowed and the 67,125,249 pixels are what is
    /// too much.
    /// </summary>
    [Theory]
    [MemberData(nameof(TooLarge))]
    public void APictureLargerThanTheProgramTakesIsRefusedFromItsHeaderWithNothingAllocated(int width, int height, int colourType, int depth, bool interlaced, bool whole)
    {
        var png = Blank(width, height, colourType, depth, interlaced, whole);
        var loader = new ImageLoader();

        // Read after the file and the loader are made, so the count covers just the four calls
        // below. It takes in managed memory of this thread, and the exceptions thrown have to fit
        // in the allowance too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(loader.Load(png, "large"));
        Assert.Throws<InvalidOperationException>(() => PngDecoder.Decode(png, out _, out _));
        Assert.Throws<InvalidOperationException>(() => PngDecoder.Check(png));
        // A smaller interlaced picture gives null here, but an oversized one throws, so the size
        // is judged before the interlacing.
        Assert.Throws<InvalidOperationException>(() => PngDecoder.Size(png));

        // Nothing sized by the picture was taken, so nothing of it can stay in a pool either.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 256 * 1024);
    }

    [Fact]
    public void AJpegLargerThanTheProgramTakesIsRefusedFromItsHeader()
    {
        // Start of image, a baseline frame header of 60000 x 60000 pixels in three components, end of image.
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xC0, 0, 17, 8, 0xEA, 0x60, 0xEA, 0x60, 3, 1, 0x11, 0, 2, 0x11, 0, 3, 0x11, 0, 0xFF, 0xD9];
        // 0xEA60 is 60000. Reading the header with StbImageSharp first shows that it is well
        // formed, so the loader's null below comes from the size.
        Assert.Equal((60000, 60000), (ImageInfo.FromStream(new MemoryStream(jpeg))!.Value.Width, ImageInfo.FromStream(new MemoryStream(jpeg))!.Value.Height));

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(new ImageLoader().Load(jpeg, "large.jpg"));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 256 * 1024);
    }

    [Fact]
    public void APictureAtTheLimitsIsStillTaken()
    {
        // The widest side allowed, one less than the 16,385 refused above. One-bit samples and
        // four rows keep the picture small.
        var png = Blank(PictureLimits.MaxSide, 4, 0, 1, interlaced: false, whole: true);

        using var decoded = PngDecoder.Decode(png, out var width, out var height);

        Assert.Equal((PictureLimits.MaxSide, 4), (width, height));
        Assert.NotNull(new ImageLoader().Load(png, "wide"));
    }

    // What is done to a palette picture with transparency (or, where named, to an RGB or RGBA one),
    // and whether this decoder then refuses it: null where either is sound, so long as a picture it
    // takes gives StbImageSharp's pixels.
    public static TheoryData<string, bool?> ChunkFaults => new()
    {
        { "second palette after the transparency", true },
        { "second palette before the transparency", true },
        { "transparency before the palette", true },
        { "palette after the image data", true },
        { "transparency after the image data", true },
        { "second transparency", true },
        { "second header", true },
        { "header of 14 bytes", true },
        { "palette of 4 bytes", true },
        { "transparency longer than the palette", true },
        { "RGB transparency of 4 bytes", true },
        { "RGB transparency of 8 bytes", true },
        { "RGBA with transparency", true },
        { "unknown critical chunk", true },
        { "unknown ancillary chunk", false },
        { "unknown ancillary chunk between the image data", false },
        { "RGB with a suggested palette", false },
        { "zeros after the last row", false },
        { "checksum of the compressed rows wrong", null },
        { "nothing", false },
    };

    [Theory]
    [MemberData(nameof(ChunkFaults))]
    public void AChunkFaultEitherDecodesToStbImageSharpsPixelsOrIsRefused(string fault, bool? refused)
    {
        var png = WithFault(fault);

        var ours = Outcome(() => PngDecoder.Decode(png, out _, out _));
        var check = Outcome(() =>
        {
            // Check returns nothing, so null stands for a picture accepted without pixels, and
            // Outcome can treat both calls alike.
            PngDecoder.Check(png);
            return null;
        });
        var texture = new ImageLoader().Load(png, fault);

        Assert.Equal(ours.Refused, check.Refused); // Check and Decode agree
        Assert.Equal(ours.Refused, texture is null);
        // Where the table holds null either verdict passes, but the pixels are still compared
        // below if the picture was taken.
        if (refused is { } expected)
        {
            Assert.Equal(expected, ours.Refused);
        }

        if (!ours.Refused)
        {
            var stb = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(stb.Data, ours.Pixels);
            Assert.Equal(stb.Data, texture!.Pixels.ToArray());
        }
    }

    /// <summary>
    /// Turns a decoder call into a value that can be compared. InvalidOperationException alone
    /// counts as a refusal, and any other exception fails the test. The pixels are copied out
    /// before the native block is given back.
    /// </summary>
    private static (bool Refused, byte[]? Pixels) Outcome(Func<NativePixels?> decode)
    {
        try
        {
            using var pixels = decode();
            return (false, pixels?.GetSpan().ToArray());
        }
        catch (InvalidOperationException)
        {
            return (true, null);
        }
    }

    /// <summary>
    /// Builds the picture a row of ChunkFaults names. The names must match the cases letter for
    /// letter, since one without a case, such as "nothing", gives the picture unchanged.
    /// </summary>
    private static byte[] WithFault(string fault)
    {
        // RGBA is tried first because those names also start with RGB. Names with neither prefix
        // get a palette picture.
        var colourType = fault.StartsWith("RGBA", StringComparison.Ordinal) ? 6 : fault.StartsWith("RGB", StringComparison.Ordinal) ? 2 : 3;
        // A palette picture splits into IHDR, PLTE, tRNS, IDAT, IDAT and IEND.
        var chunks = Split(Encode(colourType, 8, colourType == 3, idatPieces: 2));
        // Searches the list as it stands at each call, so a position asked for after a removal is
        // right. It finds the first chunk of the type, or gives -1.
        int At(string type) => chunks.FindIndex(c => c.Type == type);
        var palette = colourType == 3 ? chunks[At("PLTE")] : ("PLTE", []);
        var transparency = colourType == 3 ? chunks[At("tRNS")] : ("tRNS", []);
        // The XOR changes every byte, so a decoder that took the second palette would give other
        // colours.
        byte[] otherColours = [.. palette.Body.Select(b => (byte)(b ^ 0x5A))];
        switch (fault)
        {
            case "second palette after the transparency":
                chunks.Insert(At("tRNS") + 1, ("PLTE", otherColours));
                break;
            case "second palette before the transparency":
                chunks.Insert(At("tRNS"), ("PLTE", otherColours));
                break;
            case "transparency before the palette":
                chunks.RemoveAt(At("tRNS"));
                // The position is looked up after the removal and lands the transparency just
                // ahead of the palette.
                chunks.Insert(At("PLTE"), transparency);
                break;
            case "palette after the image data":
                chunks.RemoveAt(At("PLTE"));
                chunks.Insert(At("IEND"), palette);
                break;
            case "transparency after the image data":
                chunks.RemoveAt(At("tRNS"));
                chunks.Insert(At("IEND"), transparency);
                break;
            case "second transparency":
                chunks.Insert(At("tRNS"), ("tRNS", [255, 0]));
                break;
            case "second header":
                chunks.Insert(At("IDAT"), chunks[0]);
                break;
            case "header of 14 bytes":
                // Join writes 14 as the length with a right checksum, so the header's size is the
                // one thing wrong.
                chunks[0] = ("IHDR", [.. chunks[0].Body, 0]);
                break;
            case "palette of 4 bytes":
                // Four bytes are not a whole number of three-byte colours.
                chunks[At("PLTE")] = ("PLTE", palette.Body[..4]);
                break;
            case "transparency longer than the palette":
                // The palette has 15 bytes, so 5 colours, and this gives 6 alphas.
                chunks[At("tRNS")] = ("tRNS", new byte[(palette.Body.Length / 3) + 1]);
                break;
            case "RGB transparency of 4 bytes":
                // An RGB transparent colour is three 16-bit samples, 6 bytes; this one is too
                // short and the next case too long.
                chunks.Insert(At("IDAT"), ("tRNS", [0, 1, 0, 2]));
                break;
            case "RGB transparency of 8 bytes":
                chunks.Insert(At("IDAT"), ("tRNS", [0, 1, 0, 2, 0, 3, 0, 4]));
                break;
            case "RGBA with transparency":
                // Six bytes would be right for RGB, so the refusal must come from the colour type,
                // which has its own alpha.
                chunks.Insert(At("IDAT"), ("tRNS", [0, 1, 0, 2, 0, 3]));
                break;
            case "unknown critical chunk":
                // In PNG a capital first letter marks a chunk a decoder must understand, and a
                // small one a chunk it may skip, as in the next case.
                chunks.Insert(At("IDAT"), ("ABCD", [1, 2, 3]));
                break;
            case "unknown ancillary chunk":
                chunks.Insert(At("IDAT"), ("abCd", [1, 2, 3]));
                break;
            case "unknown ancillary chunk between the image data":
                // One past the first IDAT is between the two, which is why the picture is encoded
                // in two pieces.
                chunks.Insert(At("IDAT") + 1, ("teXt", "a\0b"u8.ToArray()));
                break;
            case "RGB with a suggested palette":
                chunks.Insert(At("IDAT"), ("PLTE", [1, 2, 3, 4, 5, 6]));
                break;
            case "zeros after the last row":
            case "checksum of the compressed rows wrong":
                // The bodies are joined before inflating because they are pieces of one zlib
                // stream. It holds 7 rows of 1 filter byte and 13 indices, 98 bytes, to which the
                // zeros add 40.
                var rows = Inflate(chunks.Where(c => c.Type == "IDAT").SelectMany(c => c.Body).ToArray());
                var data = Deflate(fault == "zeros after the last row" ? [.. rows, .. new byte[40]] : rows);
                if (fault != "zeros after the last row")
                {
                    // The last byte belongs to the checksum that ends the zlib stream. Join works
                    // out the chunk's own checksum afterwards, so that one is right.
                    data[^1] ^= 0xFF;
                }

                chunks.RemoveAll(c => c.Type == "IDAT");
                chunks.Insert(At("IEND"), ("IDAT", data));
                break;
        }

        return Join(chunks);
    }

    // A picture of zero rows (all of them when whole, else one compressed row, as a small hostile file would have).
    private static byte[] Blank(int width, int height, int colourType, int depth, bool interlaced, bool whole)
    {
        var channels = colourType switch { 0 or 3 => 1, 4 => 2, 2 => 3, _ => 4 };
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9], header[12]) = ((byte)depth, (byte)colourType, interlaced ? (byte)1 : (byte)0);
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // A whole row is its packed samples rounded up to bytes, plus a filter byte: 16,384
            // one-bit samples take 2,048 + 1. The product is taken as a long so that it cannot
            // overflow an int.
            var row = new byte[whole ? (int)((((long)width * channels * depth) + 7) / 8) + 1 : 16];
            // An interlaced picture has more, shorter rows, so twice the height is written: for
            // 16,385 by 2 that is 65,544 bytes, where the seven passes need 32,775. Zeros serve
            // for both, as a zero filter byte means unfiltered.
            for (var y = 0; y < (whole ? height * (interlaced ? 2 : 1) : 1); y++)
            {
                zlib.Write(row);
            }
        }

        return Join([("IHDR", header), ("IDAT", compressed.ToArray()), ("IEND", [])]);
    }

    /// <summary>
    /// Starts after the 8-byte signature and steps over 12 bytes a chunk besides its body: length,
    /// type and checksum. The checksums are dropped, because Join makes new ones.
    /// </summary>
    private static List<(string Type, byte[] Body)> Split(byte[] png)
    {
        var chunks = new List<(string Type, byte[] Body)>();
        for (var position = 8; position < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(position));
            chunks.Add((System.Text.Encoding.ASCII.GetString(png, position + 4, 4), png.AsSpan(position + 8, length).ToArray()));
            position += 12 + length;
        }

        return chunks;
    }

    /// <summary>
    /// Writes the chunks in the order given without judging them, so a list in the wrong order
    /// becomes a file in the wrong order.
    /// </summary>
    private static byte[] Join(IEnumerable<(string Type, byte[] Body)> chunks)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        foreach (var (type, body) in chunks)
        {
            WriteChunk(file, type, body);
        }

        return file.ToArray();
    }

    private static byte[] Inflate(byte[] data)
    {
        using var zlib = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress);
        using var rows = new MemoryStream();
        zlib.CopyTo(rows);
        return rows.ToArray();
    }

    private static byte[] Deflate(byte[] rows)
    {
        using var compressed = new MemoryStream();
        // Closed before the result is read, because closing writes the last block and the stream's
        // checksum; leaveOpen keeps the memory stream usable after that.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            zlib.Write(rows);
        }

        return compressed.ToArray();
    }

    // A PNG of pseudo-random samples, each row under the next of the five filters, its compressed rows
    // split over several image data chunks (and an empty one after the first, when asked).
    private static byte[] Encode(int colourType, int depth, bool transparency, int idatPieces, byte firstFilter = 0, bool emptyIdat = false)
    {
        var channels = colourType switch { 0 or 3 => 1, 4 => 2, 2 => 3, _ => 4 };
        // Rounded up to whole bytes: 13 one-bit samples take 2 bytes, with 3 bits left over.
        var rowBytes = ((Width * channels * depth) + 7) / 8;
        // The distance in bytes to the same sample of the pixel on the left, which the filters
        // work from. It is 6 for 16-bit RGB and at least 1 where several pixels share a byte.
        var step = Math.Max(1, channels * depth / 8);
        // Seeded from the kind, so the same arguments give the same picture; the test with an
        // empty chunk relies on that to reuse its expected pixels.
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
                    // Index 5 takes three bits, so the pictures of 4 and 8 bits get it and those
                    // of 1 and 2 bits do not.
                    SetPacked(rows[y], x, depth, y == 0 && x == 0 && depth > 2 ? colours : (x + y) % colours);
                }
            }
        }

        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = (byte)depth;
        header[9] = (byte)colourType;
        WriteChunk(file, "IHDR", header);
        if (colourType == 3)
        {
            var palette = new byte[colours * 3];
            random.NextBytes(palette);
            WriteChunk(file, "PLTE", palette);
        }

        if (transparency)
        {
            // Three alphas for five colours: the first is clear, the next two partly so, and PNG
            // takes the colours without an entry as opaque.
            WriteChunk(file, "tRNS", colourType == 3 ? [0, 128, 7] : Transparent(rows[0], colourType, depth));
        }

        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var above = new byte[rowBytes];
            for (var y = 0; y < Height; y++)
            {
                // Rows 1 to 4 take filters 1 to 4, row 5 takes 0 and row 6 takes 1.
                var filter = y == 0 ? firstFilter : (byte)(y % 5);
                zlib.WriteByte(filter);
                zlib.Write(Filter(filter, rows[y], above, step));
                // Filters predict from the row as it was before filtering, so the raw row is kept.
                // The first row is predicted from zeros.
                above = rows[y];
            }
        }

        var data = compressed.ToArray();
        var cut = data.Length / idatPieces;
        for (var i = 0; i < idatPieces; i++)
        {
            // The last piece takes what the division leaves over: 100 bytes in three pieces are
            // 33, 33 and 34.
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
                // A pass without pixels has no rows in the stream, not even filter bytes. At 13 by
                // 7 all seven passes have some.
                if (x0 >= Width || y0 >= Height)
                {
                    continue;
                }

                for (var y = y0; y < Height; y += stepY)
                {
                    // Filter 0, so the bytes that follow are the pixels themselves.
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
        // One grey sample or three of RGB; palette pictures do not come here.
        var samples = colourType == 0 ? 1 : 3;
        var value = new byte[samples * 2];
        for (var i = 0; i < samples; i++)
        {
            // The value is stored in 16 bits whatever the depth, without scaling. Below 8 bits the
            // first pixel sits in the top bits of its byte: at depth 2 the byte 10110100 gives 2.
            var sample = depth == 16 ? (row[i * 2] << 8) | row[(i * 2) + 1] : depth == 8 ? row[i] : row[0] >> (8 - depth);
            BinaryPrimitives.WriteUInt16BigEndian(value.AsSpan(i * 2), (ushort)sample);
        }

        return value;
    }

    /// <summary>
    /// Stores each byte as its difference from a prediction out of its neighbours. A number without
    /// a case, such as the 7 of the damaged picture, leaves the bytes as they are.
    /// </summary>
    private static byte[] Filter(byte filter, byte[] row, byte[] above, int step)
    {
        var filtered = new byte[row.Length];
        for (var i = 0; i < row.Length; i++)
        {
            // Neighbours beyond the left edge count as zero, and they come from the raw rows,
            // which is what a decoder has at that point.
            int left = i >= step ? row[i - step] : 0, up = above[i], upLeft = i >= step ? above[i - step] : 0;
            var predicted = filter switch
            {
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => 0,
            };
            // The cast wraps round at 256: 3 less a prediction of 5 is stored as 254, and adding 5
            // again gives 3.
            filtered[i] = (byte)(row[i] - predicted);
        }

        return filtered;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. For 10, 20 and 12 the estimate is 18, so b wins
    /// with a distance of 2. Ties go to a, then b, and the order matters, as the decoder must
    /// choose the same.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The leftmost pixel takes the highest bits. At depth 4, pixel 1 starts at bit 4, so the shift
    /// is 0 and the mask 0x0F, and its neighbour in the high half is kept. Depths of 1, 2, 4 and 8
    /// divide a byte evenly, so no sample straddles two.
    /// </summary>
    private static void SetPacked(byte[] row, int x, int depth, int value)
    {
        var bit = x * depth;
        var shift = 8 - depth - (bit & 7);
        var mask = ((1 << depth) - 1) << shift;
        row[bit >> 3] = (byte)((row[bit >> 3] & ~mask) | (value << shift));
    }

    private static void WriteChunk(Stream file, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the body alone, while the checksum covers the type and the body. Both
        // are big-endian, and one buffer serves for both because the length is already written
        // when it is reused.
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        file.Write(word);
    }

    private static uint Crc(ReadOnlySpan<byte> typeAndBody) => System.IO.Hashing.Crc32.HashToUInt32(typeAndBody);

    /// <summary>
    /// Gives the place of the first such chunk's length field, not of its type or body. The chunk
    /// must exist: without it the walk runs off the end and throws.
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
    /// Replaces the chunk at the given position with an IDAT holding the new body. The old length
    /// is read first, to know where the rest of the file goes on.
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
