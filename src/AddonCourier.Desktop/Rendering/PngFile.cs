using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace AddonCourier.Desktop.Rendering;

/// <summary>
/// Writes RGBA pixels as a PNG file, atomically (a temporary file renamed into place). Rows are
/// filtered one at a time and compressed straight into the file, so a screenshot costs a few rows
/// of memory besides its pixels; <see cref="Create"/> takes them a band at a time, so that the
/// whole picture need never be held.
/// </summary>
public static class PngFile
{
    private const int ChunkSize = 64 * 1024;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static void Write(string path, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        Write(path, width, height, rgba, width * 4);
    }

    /// <summary>Writes rows <paramref name="stride"/> bytes apart, as SDL may hold them.</summary>
    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgba, int stride)
    {
        Check(width, height, rgba, stride);
        using var png = Create(path, width, height);
        png.WriteRows(rgba, stride, height);
        png.Finish();
    }

    /// <summary>Writes the PNG of <paramref name="rgba"/> (rows from the top, <paramref name="stride"/> bytes apart) to <paramref name="output"/>.</summary>
    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgba, int stride)
    {
        ArgumentNullException.ThrowIfNull(output);
        Check(width, height, rgba, stride);
        using var png = new Rows(output, width, height);
        png.WriteRows(rgba, stride, height);
        png.Finish();
    }

    /// <summary>
    /// Starts the PNG file at <paramref name="path"/>, written as a temporary file until
    /// <see cref="Rows.Finish"/> has had every row; disposed before then, the temporary file is removed.
    /// </summary>
    public static Rows Create(string path, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        var file = File.Create(temp);
        try
        {
            return new Rows(file, width, height, (temp, full));
        }
        catch
        {
            file.Dispose();
            File.Delete(temp);
            throw;
        }
    }

    /// <summary>One PNG being written, its rows taken from the top a few at a time; only the row above is kept.</summary>
    public sealed class Rows : IDisposable
    {
        private readonly Stream output;
        private readonly (string Temp, string Final)? file;
        private readonly int width, height;
        private ChunkStream? chunks;
        private ZLibStream? zlib;
        private byte[]? filtered, best, previous;
        private int written;
        private bool finished;

        internal Rows(Stream output, int width, int height, (string Temp, string Final)? file = null)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
            this.output = output;
            (this.width, this.height, this.file) = (width, height, file);
            output.Write(Signature);
            Span<byte> header = stackalloc byte[13];
            BinaryPrimitives.WriteInt32BigEndian(header, width);
            BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
            header[8] = 8; // bits a channel
            header[9] = 6; // RGBA
            WriteChunk(output, "IHDR"u8, header);

            // Borrowed, as the chunk buffer is: a tour writes one screenshot after another.
            var rowBytes = (width * 4) + 1;
            filtered = ArrayPool<byte>.Shared.Rent(rowBytes);
            best = ArrayPool<byte>.Shared.Rent(rowBytes);
            previous = ArrayPool<byte>.Shared.Rent(width * 4);
            chunks = new ChunkStream(output);
            zlib = new ZLibStream(chunks, CompressionLevel.Optimal, leaveOpen: true);
        }

        /// <summary>Filters and compresses the next <paramref name="count"/> rows, <paramref name="stride"/> bytes apart.</summary>
        public void WriteRows(ReadOnlySpan<byte> rgba, int stride, int count)
        {
            ObjectDisposedException.ThrowIf(zlib is null, this);
            ArgumentOutOfRangeException.ThrowIfNegative(count);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(count, height - written);
            if (count == 0)
            {
                return;
            }

            Check(width, count, rgba, stride);
            var rowLength = width * 4;
            var rowBytes = rowLength + 1;
            for (var y = 0; y < count; y++)
            {
                var row = rgba.Slice(y * stride, rowLength);
                var above = y > 0 ? rgba.Slice((y - 1) * stride, rowLength)
                    : written > 0 ? previous.AsSpan(0, rowLength) : default;

                // The filter whose bytes sum smallest (as signed), the usual choice.
                var bestScore = long.MaxValue;
                for (byte filter = 0; filter <= 4; filter++)
                {
                    var score = Filter(filter, row, above, filtered.AsSpan(0, rowBytes));
                    if (score < bestScore)
                    {
                        (bestScore, best, filtered) = (score, filtered, best);
                    }
                }

                zlib.Write(best!, 0, rowBytes);
            }

            // The next band's first row is filtered against this one's last.
            rgba.Slice((count - 1) * stride, rowLength).CopyTo(previous);
            written += count;
        }

        /// <summary>Ends the PNG once every row has been written, and puts a file in place.</summary>
        public void Finish()
        {
            ObjectDisposedException.ThrowIf(zlib is null, this);
            if (written != height)
            {
                throw new InvalidOperationException($"Only {written} of the {height} rows have been written.");
            }

            zlib.Dispose();
            zlib = null;
            chunks!.Dispose();
            chunks = null;
            WriteChunk(output, "IEND"u8, []);
            if (file is var (temp, final))
            {
                output.Dispose();
                File.Move(temp, final, overwrite: true);
            }

            finished = true;
        }

        /// <summary>Lets the buffers go; before <see cref="Finish"/>, what was written is given up and a temporary file removed.</summary>
        public void Dispose()
        {
            // Given up: nothing more reaches the output, which may be what failed.
            chunks?.Abandon();
            zlib?.Dispose();
            zlib = null;
            chunks?.Dispose();
            chunks = null;
            Return(ref filtered);
            Return(ref best);
            Return(ref previous);
            if (file is var (temp, _) && !finished)
            {
                finished = true;
                output.Dispose();
                File.Delete(temp);
            }
        }

        private static void Return(ref byte[]? buffer)
        {
            if (buffer is not null)
            {
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = null;
            }
        }
    }

    private static void Check(int width, int height, ReadOnlySpan<byte> rgba, int stride)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfLessThan(stride, width * 4);
        if (rgba.Length < ((long)(height - 1) * stride) + (width * 4))
        {
            throw new ArgumentException("The pixel data does not match the size.", nameof(rgba));
        }
    }

    // Fills result with the filter byte and the filtered row; returns its score.
    private static long Filter(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> result)
    {
        result[0] = filter;
        long score = 0;
        for (var i = 0; i < row.Length; i++)
        {
            int a = i >= 4 ? row[i - 4] : 0, b = above.IsEmpty ? 0 : above[i], c = i >= 4 && !above.IsEmpty ? above[i - 4] : 0;
            var value = (byte)(row[i] - filter switch
            {
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => 0,
            });
            result[i + 1] = value;
            score += value < 128 ? value : 256 - value;
        }

        return score;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        output.Write(word);
    }

    /// <summary>The compressed rows, cut into IDAT chunks as they come.</summary>
    private sealed class ChunkStream(Stream output) : Stream
    {
        private byte[]? buffer = ArrayPool<byte>.Shared.Rent(ChunkSize);
        private int filled;
        private bool abandoned;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(byte[] data, int offset, int count) => Write(data.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> data)
        {
            if (abandoned)
            {
                return;
            }

            while (!data.IsEmpty)
            {
                var taken = Math.Min(data.Length, ChunkSize - filled);
                data[..taken].CopyTo(buffer.AsSpan(filled));
                filled += taken;
                data = data[taken..];
                if (filled == ChunkSize)
                {
                    Flush();
                }
            }
        }

        /// <summary>From now on what comes is dropped.</summary>
        public void Abandon() => abandoned = true;

        public override void Flush()
        {
            if (filled > 0 && !abandoned)
            {
                WriteChunk(output, "IDAT"u8, buffer.AsSpan(0, filled));
                filled = 0;
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing && buffer is not null)
            {
                Flush();
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = null;
            }

            base.Dispose(disposing);
        }

        public override int Read(byte[] data, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
