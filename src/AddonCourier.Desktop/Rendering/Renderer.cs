using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using AddonCourier.Desktop.Sdl;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="DrawList"/> batch by batch. Textures go to the renderer on first use and again
/// when their version changes; those not drawn for a while are released. A large picture that can
/// be made again is uploaded at the size it is shown (halved while it is drawn at half its size or
/// less), and its pixels in memory are then let go: the renderer's copy is the one kept. A texture
/// changed a part at a time has only that part uploaded again. A picture let go
/// (<see cref="Texture.IsLetGo"/>) is released after the first frame that does not draw it.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    // Pictures smaller than this many pixels are uploaded as they are.
    private const int ScaledFromPixels = 256 * 256;

    private const int MaxLevel = 4;

    // The bytes of one band of a halved picture's rows: well under the C heap's mapping threshold.
    private const int HalvedBandBytes = 64 * 1024;

    private readonly SdlAdapter adapter;
    private readonly Dictionary<int, Uploaded> textures = [];
    private readonly List<int> releasing = [];
    private long drawCount;

    public Renderer(SdlAdapter adapter)
    {
        this.adapter = adapter;
        NativeHeap.Tune();
    }

    public int UploadedTextureCount => textures.Count;

    /// <summary>Draws the list into the back buffer; the caller presents or reads it.</summary>
    public void Draw(DrawList list)
    {
        drawCount++;
        adapter.Clear(list.ClearColor);
        var vertices = CollectionsMarshal.AsSpan(list.Vertices);
        var indices = CollectionsMarshal.AsSpan(list.Indices);
        var batches = list.Batches;
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.IndexCount <= 0 || batch.IndexStart + batch.IndexCount > indices.Length)
            {
                continue;
            }

            var batchIndices = indices.Slice(batch.IndexStart, batch.IndexCount);
            var handle = Upload(batch.Texture, LevelFor(batch.Texture, vertices, batchIndices));
            if (handle != 0)
            {
                adapter.DrawTriangles(handle, vertices, batchIndices, batch.Clip);
            }
        }

        ReleaseUnused(drawCount % 120 == 0);
    }

    /// <summary>How many times a picture can be halved and still be no smaller than it is drawn in this batch.</summary>
    internal static int LevelFor(Texture texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices)
    {
        // A texture written in parts (a glyph atlas) keeps one copy at its own size: its parts are
        // drawn at many sizes in one frame, and a smaller copy would be made whole again.
        if (!texture.CanReleasePixels || texture.IsWrittenInParts || texture.Width * texture.Height < ScaledFromPixels)
        {
            return 0;
        }

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float minU = float.MaxValue, minV = float.MaxValue, maxU = float.MinValue, maxV = float.MinValue;
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                return 0;
            }

            var v = vertices[index];
            (minX, maxX, minY, maxY) = (Math.Min(minX, v.Position.X), Math.Max(maxX, v.Position.X), Math.Min(minY, v.Position.Y), Math.Max(maxY, v.Position.Y));
            (minU, maxU, minV, maxV) = (Math.Min(minU, v.Uv.X), Math.Max(maxU, v.Uv.X), Math.Min(minV, v.Uv.Y), Math.Max(maxV, v.Uv.Y));
        }

        var texelsX = (maxU - minU) * texture.Width;
        var texelsY = (maxV - minV) * texture.Height;
        if (texelsX <= 0 || texelsY <= 0)
        {
            return 0;
        }

        // Window pixels per texel, the larger of the two directions.
        var shown = Math.Max((maxX - minX) / texelsX, (maxY - minY) / texelsY);
        var level = 0;
        while (level < MaxLevel && shown * (2 << level) <= 1.0001f && (texture.Width >> (level + 1)) > 0 && (texture.Height >> (level + 1)) > 0)
        {
            level++;
        }

        return level;
    }

    /// <summary>
    /// The pixels halved <paramref name="level"/> times, each new pixel the average of the two by two it
    /// covers. The first halving is written to <paramref name="into"/> (room for half the width by half
    /// the height) and the later ones over it; what is returned is the part of it that holds the result.
    /// </summary>
    internal static Span<byte> Halve(ReadOnlySpan<byte> pixels, int width, int height, int level, Span<byte> into)
    {
        if (level <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(level), level, "Halving needs at least one level.");
        }

        for (var l = 0; l < level; l++)
        {
            // In place after the first level: a pixel is written at an index no later than the first
            // of the four it is made from, and those of every later pixel lie beyond it.
            ReadOnlySpan<byte> source = l == 0 ? pixels : into;
            if (width >= 2 && height >= 2)
            {
                HalveOnce(source, width, height, into);
            }
            else
            {
                HalveLine(source, width, height, into);
            }

            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }

        return into[..(width * height * 4)];
    }

    // Two pixels of the upper row and the two below them make one. Rounding down the size means every
    // two by two lies inside the picture, so nothing is clamped; an odd last row or column is left out.
    private static void HalveOnce(ReadOnlySpan<byte> source, int width, int height, Span<byte> into)
    {
        int w = width / 2, h = height / 2, rowBytes = width * 4;
        for (var y = 0; y < h; y++)
        {
            var upper = source.Slice(2 * y * rowBytes, rowBytes);
            var lower = source.Slice(((2 * y) + 1) * rowBytes, rowBytes);
            var line = into.Slice(y * w * 4, w * 4);
            for (var x = 0; x < w; x++)
            {
                var average = Average(BinaryPrimitives.ReadUInt64LittleEndian(upper[(8 * x)..]), BinaryPrimitives.ReadUInt64LittleEndian(lower[(8 * x)..]));
                BinaryPrimitives.WriteUInt32LittleEndian(line[(4 * x)..], average);
            }
        }
    }

    // The average of four pixels, two from each row, all four channels at once: the even bytes and
    // the odd ones are summed in 16-bit lanes, where four bytes and the rounding never overflow.
    private static uint Average(ulong upper, ulong lower)
    {
        const ulong Bytes = 0x00FF_00FF_00FF_00FF;
        var even = (upper & Bytes) + (lower & Bytes);
        var odd = ((upper >> 8) & Bytes) + ((lower >> 8) & Bytes);
        even += even >> 32; // the right pixel's sums onto the left one's
        odd += odd >> 32;
        return (uint)(((even + 0x0002_0002) >> 2) & 0x00FF_00FF) | (uint)((((odd + 0x0002_0002) >> 2) & 0x00FF_00FF) << 8);
    }

    // A picture one pixel wide or high: the pixel beyond its edge is the edge's own.
    private static void HalveLine(ReadOnlySpan<byte> source, int width, int height, Span<byte> into)
    {
        int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
        for (var y = 0; y < h; y++)
        {
            int y0 = Math.Min(2 * y, height - 1) * width, y1 = Math.Min((2 * y) + 1, height - 1) * width;
            for (var x = 0; x < w; x++)
            {
                int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min((2 * x) + 1, width - 1);
                var to = ((y * w) + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    into[to + c] = (byte)((source[((y0 + x0) * 4) + c] + source[((y0 + x1) * 4) + c] + source[((y1 + x0) * 4) + c] + source[((y1 + x1) * 4) + c] + 2) / 4);
                }
            }
        }
    }

    /// <summary>The room <see cref="Halve"/> needs for a picture of this size.</summary>
    internal static int HalvingRoom(int width, int height) => Math.Max(1, width / 2) * Math.Max(1, height / 2) * 4;

    private nint Upload(Texture texture, int level)
    {
        texture.IsLetGo = false; // drawn again after all
        if (textures.TryGetValue(texture.Id, out var uploaded))
        {
            // Drawn no larger than the copy the renderer has: that copy serves.
            if (uploaded.Version == texture.Version && level >= uploaded.Level)
            {
                textures[texture.Id] = uploaded with { LastDrawn = drawCount };
                return uploaded.Handle;
            }

            if (uploaded.Level == 0 && level == 0)
            {
                if (texture.TryGetChangedArea(uploaded.Version, out var area))
                {
                    UploadArea(uploaded.Handle, texture, area);
                }
                else
                {
                    adapter.UpdateTexture(uploaded.Handle, texture.Width * texture.BytesPerPixel, texture.Pixels);
                    texture.ReleasePixels();
                }

                texture.ForgetChangedAreas();
                textures[texture.Id] = uploaded with { Version = texture.Version, LastDrawn = drawCount };
                return uploaded.Handle;
            }

            adapter.DestroyTexture(uploaded.Handle);
            textures.Remove(texture.Id);
        }

        var width = Math.Max(1, texture.Width >> level);
        var height = Math.Max(1, texture.Height >> level);
        var handle = texture.IsCoverage ? adapter.CreateCoverageTexture(width, height) : adapter.CreateTexture(width, height);
        if (handle == 0)
        {
            return 0;
        }

        if (level == 0)
        {
            adapter.UpdateTexture(handle, width * texture.BytesPerPixel, texture.Pixels);
        }
        else
        {
            UploadHalved(handle, texture, level);
        }

        textures[texture.Id] = new Uploaded(handle, texture.Version, drawCount, level, texture);
        texture.IsUploaded = true;
        texture.ForgetChangedAreas();
        texture.ReleasePixels();
        return handle;
    }

    // Halved a band of rows at a time and each band handed over at once, through a buffer that the
    // C heap keeps (under its mapping threshold): the halved picture is never held whole, neither
    // here nor in the managed heap. Each band is made from its own rows only (the last band also
    // from the odd rows that halving leaves out), so the result is the same as halving the whole picture.
    private unsafe void UploadHalved(nint handle, Texture texture, int level)
    {
        int width = texture.Width, height = texture.Height;
        int halvedWidth = width >> level, halvedHeight = height >> level; // the level leaves both at least 1
        var bandRows = Math.Clamp(HalvedBandBytes / (halvedWidth * 4), 1, halvedHeight);
        var mostRows = Math.Min(height, (bandRows << level) + (1 << level) - 1);
        var room = HalvingRoom(width, mostRows);
        var buffer = NativeMemory.Alloc((nuint)room);
        try
        {
            var pixels = texture.Pixels;
            for (var top = 0; top < halvedHeight; top += bandRows)
            {
                var rows = Math.Min(bandRows, halvedHeight - top);
                var from = top << level;
                var sourceRows = top + rows == halvedHeight ? height - from : rows << level;
                var halved = Halve(pixels.Slice(from * width * 4, sourceRows * width * 4), width, sourceRows, level, new Span<byte>(buffer, room));
                adapter.UpdateTexture(handle, new TextureArea(0, top, halvedWidth, rows), halvedWidth * 4, halved);
            }
        }
        finally
        {
            NativeMemory.Free(buffer);
        }
    }

    // Only the part that changed goes to the renderer's copy, through a buffer of that part's size.
    private void UploadArea(nint handle, Texture texture, TextureArea area)
    {
        var bytes = area.Width * area.Height * texture.BytesPerPixel;
        var buffer = ArrayPool<byte>.Shared.Rent(bytes);
        try
        {
            texture.CopyArea(area, buffer);
            adapter.UpdateTexture(handle, area, area.Width * texture.BytesPerPixel, buffer.AsSpan(0, bytes));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // Textures let go and not drawn in this frame go at once; those unseen for a while, when sweeping.
    private void ReleaseUnused(bool sweep)
    {
        releasing.Clear();
        foreach (var (id, uploaded) in textures)
        {
            var letGo = uploaded.Texture.IsLetGo && uploaded.Texture.CanReleasePixels && uploaded.LastDrawn != drawCount;
            if (letGo || (sweep && drawCount - uploaded.LastDrawn > UnusedFramesBeforeRelease))
            {
                releasing.Add(id);
            }
        }

        if (releasing.Count == 0)
        {
            return;
        }

        foreach (var id in releasing)
        {
            textures[id].Texture.IsUploaded = false;
            textures[id].Texture.IsLetGo = false;
            adapter.DestroyTexture(textures[id].Handle);
            textures.Remove(id);
        }

        NativeHeap.Trim();
    }

    public void Dispose()
    {
        foreach (var uploaded in textures.Values)
        {
            adapter.DestroyTexture(uploaded.Handle);
        }

        textures.Clear();
    }

    private readonly record struct Uploaded(nint Handle, int Version, long LastDrawn, int Level, Texture Texture);
}
