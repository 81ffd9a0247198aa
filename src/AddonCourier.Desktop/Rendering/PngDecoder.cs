using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace AddonCourier.Desktop.Rendering;

/// <summary>
/// Decodes a PNG straight into its RGBA pixels, a row at a time: the compressed rows are inflated as
/// they are read and unfiltered against the row above, so the picture costs its pixels and two rows,
/// not its pixels and its whole inflated image as well. Every colour type and bit depth of a
/// PNG that is not interlaced is read, as StbImageSharp reads it: 16-bit samples keep their
/// high byte, grey levels below 8 bits are scaled to the full range, a palette or a transparent
/// colour (tRNS) gives the alpha. Interlaced pictures and Apple's variant are left to StbImageSharp.
/// A picture larger than <see cref="PictureLimits"/> is refused from its header, before anything is
/// allocated, interlaced or not. Chunks out of their order, or that StbImageSharp would refuse (a
/// second header or palette, a palette after the transparency or the image data, a transparency
/// chunk of the wrong length or in a picture with alpha, an unknown critical chunk), and damage
/// anywhere in the compressed rows, even past the last row, refuse the picture: what this decoder
/// takes decodes to StbImageSharp's pixels.
/// </summary>
internal static unsafe class PngDecoder
{
    // Chunk types, as their four letters read big-endian.
    private const uint Ihdr = 0x49484452, Plte = 0x504C5445, Trns = 0x74524E53, Idat = 0x49444154, Iend = 0x49454E44, CgBI = 0x43674249;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>True when <paramref name="data"/> starts as a PNG does.</summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    /// <summary>
    /// The size of the PNG in <paramref name="data"/>, from its header, or null when it is one this
    /// decoder leaves to another (interlaced, or Apple's). Throws <see cref="InvalidOperationException"/>
    /// when its chunks are damaged or it is not a PNG.
    /// </summary>
    public static (int Width, int Height)? Size(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var header = ReadChunks(data);
        return header.Interlaced || header.Apple ? null : (header.Width, header.Height);
    }

    /// <summary>
    /// The pixels of the PNG in <paramref name="data"/>, or null when it is one this decoder leaves
    /// to another. Throws <see cref="InvalidOperationException"/> when it is damaged or not a PNG.
    /// </summary>
    public static NativePixels? Decode(byte[] data, out int width, out int height)
    {
        ArgumentNullException.ThrowIfNull(data);
        var header = ReadChunks(data);
        if (header.Interlaced || header.Apple)
        {
            width = height = 0;
            return null;
        }

        (width, height) = (header.Width, header.Height);
        var length = checked((long)width * height * 4); // within the limits, so well inside an int

        var block = (byte*)NativeMemory.Alloc((nuint)length);
        try
        {
            Inflate(data, header, new Span<byte>(block, (int)length));
        }
        catch
        {
            Free((nint)block);
            throw;
        }

        return new NativePixels((nint)block, (int)length, &Free);
    }

    /// <summary>
    /// Reads every row of a PNG that <see cref="Size"/> measured, keeping none: a picture that is
    /// decoded only when drawn is known to decode, at the cost of two rows. Throws
    /// <see cref="InvalidOperationException"/> when it is damaged.
    /// </summary>
    public static void Check(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var header = ReadChunks(data);
        if (header.Interlaced || header.Apple)
        {
            throw new ArgumentException("The PNG is one this decoder leaves to another.", nameof(data));
        }

        Inflate(data, header, []);
    }

    private static void Free(nint block) => NativeMemory.Free((void*)block);

    // The chunks before the image data: the header, the palette and the transparency; the image data's
    // chunks are only listed, to be inflated one after the other.
    private static Header ReadChunks(byte[] data)
    {
        if (!IsPng(data))
        {
            throw new InvalidOperationException("Not a PNG.");
        }

        var header = new Header();
        var position = Signature.Length;
        var seenHeader = false;
        while (true)
        {
            if (position > data.Length - 12)
            {
                throw new InvalidOperationException("The PNG ends before its last chunk.");
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(position));
            var type = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(position + 4));
            var start = position + 8;
            if (length > (uint)(data.Length - start - 4))
            {
                throw new InvalidOperationException("A PNG chunk runs past the end of the file.");
            }

            var body = data.AsSpan(start, (int)length);
            if (!seenHeader && type != Ihdr && type != CgBI)
            {
                throw new InvalidOperationException("The PNG does not start with its header.");
            }

            switch (type)
            {
                case CgBI:
                    header.Apple = true;
                    break;
                case Ihdr:
                    Refuse(seenHeader, "The PNG has a second header.");
                    ReadHeader(body, header);
                    seenHeader = true;
                    break;
                case Plte:
                    Refuse(header.Palette is not null, "The PNG has a second palette.");
                    Refuse(header.Transparency is not null || header.ImageData.Count > 0, "The PNG's palette comes after its transparency or its image data.");
                    Refuse(body.Length == 0 || body.Length % 3 != 0 || body.Length > 256 * 3, "The PNG's palette is damaged.");
                    header.Palette = body.ToArray();
                    break;
                case Trns:
                    Refuse(header.Transparency is not null || header.ImageData.Count > 0, "The PNG's transparency comes twice or after its image data.");
                    Refuse(!TransparencyFits(header, body.Length), "The PNG's transparency does not fit its colours.");
                    header.Transparency = body.ToArray();
                    break;
                case Idat:
                    header.ImageData.Add((start, (int)length));
                    break;
                case Iend:
                    if (header.ImageData.Count == 0 && !header.Apple)
                    {
                        throw new InvalidOperationException("The PNG has no image data.");
                    }

                    return header;
                default:
                    // A chunk whose first letter is a capital must be understood to read the picture.
                    Refuse((type & (1u << 29)) == 0, "The PNG has a critical chunk this decoder does not know.");
                    break;
            }

            position = start + (int)length + 4;
        }
    }

    private static void Refuse(bool damaged, string reason)
    {
        if (damaged)
        {
            throw new InvalidOperationException(reason);
        }
    }

    // A palette's transparency names at most its colours; a grey or RGB one is one 16-bit sample per
    // channel; a picture with its own alpha has none.
    private static bool TransparencyFits(Header header, int length) => header.ColourType switch
    {
        3 => header.Palette is { } palette && length <= palette.Length / 3,
        0 => length == 2,
        2 => length == 6,
        _ => false,
    };

    private static void ReadHeader(ReadOnlySpan<byte> body, Header header)
    {
        if (body.Length != 13)
        {
            throw new InvalidOperationException("The PNG's header is not 13 bytes long.");
        }

        header.Width = BinaryPrimitives.ReadInt32BigEndian(body);
        header.Height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
        header.Depth = body[8];
        header.ColourType = body[9];
        header.Interlaced = body[12] != 0;
        var depthFits = header.ColourType switch
        {
            0 => header.Depth is 1 or 2 or 4 or 8 or 16,
            3 => header.Depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => header.Depth is 8 or 16,
            _ => false,
        };
        if (header.Width <= 0 || header.Height <= 0 || !depthFits || body[10] != 0 || body[11] != 0 || body[12] > 1)
        {
            throw new InvalidOperationException("The PNG's header is not one of a picture.");
        }

        PictureLimits.Check(header.Width, header.Height);
    }

    // The rows into rgba, or only read when it is empty.
    private static void Inflate(byte[] data, Header header, Span<byte> rgba)
    {
        try
        {
            InflateRows(data, header, rgba);
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or OverflowException)
        {
            throw new InvalidOperationException("The picture's compressed rows are damaged or cut short.", ex);
        }
    }

    private static void InflateRows(byte[] data, Header header, Span<byte> rgba)
    {
        var channels = header.ColourType switch { 0 or 3 => 1, 4 => 2, 2 => 3, _ => 4 };
        var bitsPerPixel = channels * header.Depth;
        var rowBytes = checked((int)(((long)header.Width * bitsPerPixel + 7) / 8));
        var step = Math.Max(1, bitsPerPixel / 8); // the bytes a filter looks back by
        var palette = header.ColourType == 3 ? PaletteColours(header) : null;
        var transparent = TransparentSample(header);

        // The row read and the one above it, each with its filter byte first; they swap after each row.
        // Rows of a picture within the limits are at most 128 KiB; those of a damaged one are not
        // given back to the pool, so nothing of a refused picture stays there.
        var row = ArrayPool<byte>.Shared.Rent(checked(rowBytes + 1));
        var above = ArrayPool<byte>.Shared.Rent(rowBytes + 1);
        var whole = false;
        try
        {
            Array.Clear(above, 0, rowBytes + 1);
            using var zlib = new ZLibStream(new ChunkReader(data, header.ImageData), CompressionMode.Decompress);
            var rowLength = checked(header.Width * 4);
            for (var y = 0; y < header.Height; y++)
            {
                zlib.ReadExactly(row, 0, rowBytes + 1);
                var current = row.AsSpan(1, rowBytes);
                Unfilter(row[0], current, above.AsSpan(1, rowBytes), step);
                if (!rgba.IsEmpty)
                {
                    var into = rgba.Slice(checked(y * rowLength), rowLength);
                    if (palette is not null)
                    {
                        FromPalette(current, header.Depth, palette, into);
                    }
                    else
                    {
                        Expand(current, header, channels, transparent, into);
                    }
                }

                (row, above) = (above, row);
            }

            ReadToTheEnd(zlib, row);
            whole = true;
        }
        finally
        {
            if (whole)
            {
                ArrayPool<byte>.Shared.Return(row);
                ArrayPool<byte>.Shared.Return(above);
            }
        }
    }

    // StbImageSharp inflates the whole stream and refuses a picture damaged anywhere in it, so the
    // rest is read too: the data past the last row (a few zeros some encoders add) up to a bound.
    private static void ReadToTheEnd(ZLibStream zlib, byte[] scratch)
    {
        const int MostExtra = 1024 * 1024;
        var extra = 0;
        int read;
        while ((read = zlib.Read(scratch)) > 0)
        {
            extra += read;
            if (extra > MostExtra)
            {
                throw new InvalidOperationException("The PNG holds far more image data than its picture.");
            }
        }
    }

    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int step)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (var i = step; i < row.Length; i++)
                {
                    row[i] += row[i - step];
                }

                break;
            case 2:
                for (var i = 0; i < row.Length; i++)
                {
                    row[i] += above[i];
                }

                break;
            case 3:
                for (var i = 0; i < row.Length; i++)
                {
                    var left = i >= step ? row[i - step] : 0;
                    row[i] += (byte)((left + above[i]) >> 1);
                }

                break;
            case 4:
                for (var i = 0; i < row.Length; i++)
                {
                    int left = i >= step ? row[i - step] : 0, up = above[i], upLeft = i >= step ? above[i - step] : 0;
                    row[i] += Paeth(left, up, upLeft);
                }

                break;
            default:
                throw new InvalidOperationException("A PNG row has an unknown filter.");
        }
    }

    private static byte Paeth(int left, int up, int upLeft)
    {
        var p = left + up - upLeft;
        int pa = Math.Abs(p - left), pb = Math.Abs(p - up), pc = Math.Abs(p - upLeft);
        return (byte)(pa <= pb && pa <= pc ? left : pb <= pc ? up : upLeft);
    }

    // Grey, grey and alpha, RGB and RGBA of 8 or 16 bits, and grey of fewer bits.
    private static void Expand(ReadOnlySpan<byte> row, Header header, int channels, int[]? transparent, Span<byte> into)
    {
        var width = header.Width;
        if (header.Depth < 8)
        {
            var depth = header.Depth;
            var scale = 255 / ((1 << depth) - 1);
            for (var x = 0; x < width; x++)
            {
                var sample = Packed(row, x, depth);
                var grey = (byte)(sample * scale);
                into[x * 4] = into[(x * 4) + 1] = into[(x * 4) + 2] = grey;
                into[(x * 4) + 3] = transparent is not null && sample == transparent[0] ? (byte)0 : (byte)255;
            }

            return;
        }

        var bytes = header.Depth / 8; // 1 or 2; the high byte comes first
        if (bytes == 1 && channels == 4)
        {
            row[..into.Length].CopyTo(into);
            return;
        }

        if (bytes == 1 && channels == 3 && transparent is null)
        {
            for (int x = 0, i = 0, o = 0; x < width; x++, i += 3, o += 4)
            {
                into[o] = row[i];
                into[o + 1] = row[i + 1];
                into[o + 2] = row[i + 2];
                into[o + 3] = 255;
            }

            return;
        }

        var pixelBytes = channels * bytes;
        for (var x = 0; x < width; x++)
        {
            var p = row.Slice(x * pixelBytes, pixelBytes);
            var o = into.Slice(x * 4, 4);
            switch (channels)
            {
                case 1:
                    o[0] = o[1] = o[2] = p[0];
                    o[3] = transparent is not null && Sample(p, 0, bytes) == transparent[0] ? (byte)0 : (byte)255;
                    break;
                case 2:
                    o[0] = o[1] = o[2] = p[0];
                    o[3] = p[bytes];
                    break;
                case 3:
                    o[0] = p[0];
                    o[1] = p[bytes];
                    o[2] = p[2 * bytes];
                    o[3] = transparent is not null && Sample(p, 0, bytes) == transparent[0] && Sample(p, 1, bytes) == transparent[1]
                        && Sample(p, 2, bytes) == transparent[2] ? (byte)0 : (byte)255;
                    break;
                default:
                    o[0] = p[0];
                    o[1] = p[bytes];
                    o[2] = p[2 * bytes];
                    o[3] = p[3 * bytes];
                    break;
            }
        }
    }

    private static void FromPalette(ReadOnlySpan<byte> row, int depth, ReadOnlySpan<uint> palette, Span<byte> into)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(into);
        for (var x = 0; x < pixels.Length; x++)
        {
            pixels[x] = palette[depth == 8 ? row[x] : Packed(row, x, depth)];
        }
    }

    // The palette as RGBA words in memory order, its alpha from the transparency chunk (opaque past
    // its end), and clear black for the indices past its end, as StbImageSharp gives them.
    private static uint[] PaletteColours(Header header)
    {
        if (header.Palette is not { Length: >= 3 } entries)
        {
            throw new InvalidOperationException("The PNG's palette is missing.");
        }

        var colours = new uint[256];
        var alpha = header.Transparency ?? [];
        Span<byte> rgba = stackalloc byte[4];
        for (var i = 0; i < entries.Length / 3; i++)
        {
            rgba[0] = entries[i * 3];
            rgba[1] = entries[(i * 3) + 1];
            rgba[2] = entries[(i * 3) + 2];
            rgba[3] = i < alpha.Length ? alpha[i] : (byte)255;
            colours[i] = MemoryMarshal.Read<uint>(rgba);
        }

        return colours;
    }

    // The grey level or the RGB samples that stand for a clear pixel, as stored (the chunk's 16-bit
    // values hold the sample in their low bits, of which StbImageSharp reads the low byte below 16
    // bits); null without the chunk.
    private static int[]? TransparentSample(Header header)
    {
        if (header.Transparency is not { } chunk || header.ColourType is not (0 or 2))
        {
            return null;
        }

        var count = header.ColourType == 0 ? 1 : 3;
        if (chunk.Length < count * 2)
        {
            return null;
        }

        var samples = new int[count];
        for (var i = 0; i < count; i++)
        {
            var value = BinaryPrimitives.ReadUInt16BigEndian(chunk.AsSpan(i * 2));
            samples[i] = header.Depth == 16 ? value : value & 0xFF;
        }

        return samples;
    }

    private static int Packed(ReadOnlySpan<byte> row, int x, int depth)
    {
        var bit = x * depth;
        return (row[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
    }

    private static int Sample(ReadOnlySpan<byte> pixel, int channel, int bytes) =>
        bytes == 1 ? pixel[channel] : (pixel[channel * 2] << 8) | pixel[(channel * 2) + 1];

    private sealed class Header
    {
        public int Width { get; set; }

        public int Height { get; set; }

        public int Depth { get; set; }

        public int ColourType { get; set; }

        public bool Interlaced { get; set; }

        public bool Apple { get; set; }

        public byte[]? Palette { get; set; }

        public byte[]? Transparency { get; set; }

        public List<(int Start, int Length)> ImageData { get; } = [];
    }

    // The image data chunks read as one stream, where they lie in the file.
    private sealed class ChunkReader(byte[] data, List<(int Start, int Length)> chunks) : Stream
    {
        private int chunk;
        private int offset;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (chunk < chunks.Count)
            {
                var (start, length) = chunks[chunk];
                var left = length - offset;
                if (left > 0)
                {
                    var n = Math.Min(left, buffer.Length);
                    data.AsSpan(start + offset, n).CopyTo(buffer);
                    offset += n;
                    return n;
                }

                chunk++;
                offset = 0;
            }

            return 0;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
