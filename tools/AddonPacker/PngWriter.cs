using System.Buffers.Binary;
using System.IO.Compression;

namespace AddonPacker;

/// <summary>
/// Encodes an RGBA picture as an 8-bit truecolour-with-alpha PNG. The output depends only on the
/// pixels, so the same picture always gives the same bytes.
/// </summary>
/// <remarks>
/// Kept in place of StbImageWriteSharp's writer: its own deflate makes the 29 generated pictures
/// 320 KB instead of 156 KB, and its other bytes would change every shipped picture and the packed
/// addon, whose icons are these PNGs.
/// </remarks>
public static class PngWriter
{
    private static readonly byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(Canvas canvas)
    {
        using var output = new MemoryStream();
        output.Write(signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), canvas.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), canvas.Height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", CompressRows(canvas));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static byte[] CompressRows(Canvas canvas)
    {
        var stride = canvas.Width * 4;
        var previous = new byte[stride];
        var current = new byte[stride];
        var candidate = new byte[stride];
        var best = new byte[stride];
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < canvas.Height; y++)
            {
                canvas.CopyRow(y, current);

                // Pick the filter with the smallest sum of absolute values, the usual heuristic.
                byte bestFilter = 0;
                var bestScore = long.MaxValue;
                for (byte filter = 0; filter <= 2; filter++)
                {
                    ApplyFilter(filter, current, previous, candidate);
                    var score = Score(candidate);
                    if (score < bestScore)
                    {
                        bestScore = score;
                        bestFilter = filter;
                        candidate.CopyTo(best, 0);
                    }
                }

                zlib.WriteByte(bestFilter);
                zlib.Write(best);
                (previous, current) = (current, previous);
            }
        }

        return compressed.ToArray();
    }

    private static void ApplyFilter(byte filter, byte[] row, byte[] above, byte[] result)
    {
        for (var i = 0; i < row.Length; i++)
        {
            var left = i >= 4 ? row[i - 4] : (byte)0;
            result[i] = filter switch
            {
                1 => (byte)(row[i] - left),
                2 => (byte)(row[i] - above[i]),
                _ => row[i],
            };
        }
    }

    private static long Score(byte[] filtered)
    {
        long sum = 0;
        foreach (var b in filtered)
        {
            sum += b < 128 ? b : 256 - b;
        }

        return sum;
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        var crc = new System.IO.Hashing.Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        output.Write(word);
    }
}
