using System.Buffers;

namespace AddonCourier.Engine.Rendering;

/// <summary>
/// A picture in memory: RGBA, 8 bits a channel, rows from the top; or, for a <see cref="Coverage"/>
/// texture (a glyph atlas), one byte a pixel, the alpha of white. The window host uploads it on
/// first use and again whenever <see cref="Version"/> changes. A texture made with a source of its
/// pixels (a decoded file, a drawn shape) may drop them once uploaded and make them again when asked,
/// or ahead of time on the thread pool (<see cref="Prefetch"/>), so that a picture about to be shown
/// is not decoded in the frame that first draws it. A texture written a part at a time (a glyph
/// atlas) says which part changed, so that only that part is uploaded again. A source may make its
/// pixels in memory of its own (native memory for a decoded picture), which the texture disposes as
/// soon as it lets them go.
/// </summary>
public sealed class Texture
{
    private static int lastId;

    private readonly Func<IMemoryOwner<byte>>? source;
    private readonly AreaSource? areaSource;
    private readonly Lock gate = new();
    private IMemoryOwner<byte>? pixels;
    private Task<IMemoryOwner<byte>>? prefetch;
    private NineSlice? slices;

    // Every change after version changedFrom lies inside changedArea; null when not known.
    private int? changedFrom;
    private TextureArea changedArea;

    /// <summary>Writes the pixels of <paramref name="area"/>, its rows one after another, into <paramref name="into"/>.</summary>
    public delegate void AreaSource(TextureArea area, Span<byte> into);

    public Texture(int width, int height, byte[]? pixels = null, string? name = null)
        : this(width, height, new ArrayPixels(pixels ?? new byte[width * height * 4]), null, name)
    {
    }

    /// <summary>A texture whose pixels <paramref name="source"/> makes again after <see cref="ReleasePixels"/>; <paramref name="pixels"/> are the first ones, when already made.</summary>
    public Texture(int width, int height, Func<byte[]> source, string? name = null, byte[]? pixels = null)
        : this(width, height, pixels is null ? null : new ArrayPixels(pixels), Wrap(source), name)
    {
    }

    /// <summary>
    /// A texture whose pixels <paramref name="source"/> makes again after <see cref="ReleasePixels"/>,
    /// each time in memory of its own that the texture owns from then on and disposes when it lets them
    /// go; <paramref name="pixels"/> are the first ones, when already made.
    /// </summary>
    public Texture(int width, int height, Func<IMemoryOwner<byte>> source, string? name = null, IMemoryOwner<byte>? pixels = null)
        : this(width, height, pixels, source ?? throw new ArgumentNullException(nameof(source)), name)
    {
    }

    /// <summary>
    /// A texture whose pixels are made again by <paramref name="source"/>, and those of a part of it
    /// by <paramref name="areaSource"/>, so that a change to one part costs that part only.
    /// </summary>
    public Texture(int width, int height, Func<byte[]> source, AreaSource areaSource, string? name = null)
        : this(width, height, null, Wrap(source), name)
    {
        this.areaSource = areaSource ?? throw new ArgumentNullException(nameof(areaSource));
    }

    private Texture(int width, int height, IMemoryOwner<byte>? pixels, Func<IMemoryOwner<byte>>? source, string? name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        this.source = source;
        this.pixels = pixels is null ? null : Checked(pixels);
        Name = name;
        Id = Interlocked.Increment(ref lastId);
    }

    /// <summary>
    /// A texture of coverage alone, one byte a pixel: white, with that byte as its alpha. Its pixels are
    /// <paramref name="coverage"/> itself, which its owner writes a part at a time and reports with
    /// <see cref="MarkChanged(TextureArea)"/>, so that a change to one part costs that part only. It
    /// takes a quarter of the memory of the same in RGBA, here and in the renderer.
    /// </summary>
    public static Texture Coverage(int width, int height, byte[] coverage, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(coverage);
        return new(width, height, () => coverage, (area, into) => CopyRows(coverage, width, 1, area, into), name) { IsCoverage = true };
    }

    /// <summary>A process-wide one-pixel white texture, for plain coloured quads.</summary>
    public static Texture White { get; } = new(1, 1, [255, 255, 255, 255], "white");

    public int Id { get; }

    public string? Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>True when the pixels are coverage alone, one byte each (see <see cref="Coverage"/>).</summary>
    public bool IsCoverage { get; private init; }

    /// <summary>The bytes of one pixel: 1 for coverage, 4 for RGBA.</summary>
    public int BytesPerPixel => IsCoverage ? 1 : 4;

    /// <summary>
    /// The pixels, made again from the source when they were released. Those of a <see cref="Prefetch"/>
    /// are taken, waiting for it if it still runs, rather than made a second time. Safe from any thread;
    /// the span lasts until the pixels are released or marked changed, which the drawing thread does.
    /// </summary>
    public Span<byte> Pixels => Held.Memory.Span;

    private IMemoryOwner<byte> Held
    {
        get
        {
            while (true)
            {
                Task<IMemoryOwner<byte>>? running;
                lock (gate)
                {
                    if (pixels is not null)
                    {
                        return pixels;
                    }

                    running = prefetch;
                }

                // A fault of the source shows here, as it would had the pixels been made on this thread.
                var made = running is null ? Checked(source!()) : running.GetAwaiter().GetResult();
                lock (gate)
                {
                    if (running is null || prefetch == running)
                    {
                        // Made here, or the first to take the prefetch: the texture owns them now.
                        prefetch = null;
                        if (pixels is null)
                        {
                            return pixels = made;
                        }
                    }
                    else if (pixels == made)
                    {
                        return made; // another thread waiting for the same prefetch took it first
                    }
                    else
                    {
                        continue; // dropped while waiting: the drop disposes these, so they are made again
                    }
                }

                made.Dispose(); // made here while another thread made the texture's own
            }
        }
    }

    /// <summary>True while the pixels are in memory (those of a finished <see cref="Prefetch"/> too).</summary>
    public bool HasPixels
    {
        get
        {
            lock (gate)
            {
                return pixels is not null || prefetch is { IsCompletedSuccessfully: true };
            }
        }
    }

    /// <summary>True from a <see cref="Prefetch"/> that started until its pixels are taken or released.</summary>
    public bool HasPrefetch
    {
        get
        {
            lock (gate)
            {
                return prefetch is not null;
            }
        }
    }

    /// <summary>
    /// Set by the window host while its renderer keeps a copy of this texture: the pixels are not
    /// needed for drawing then, so <see cref="Prefetch"/> does nothing.
    /// </summary>
    public bool IsUploaded { get; set; }

    /// <summary>
    /// Set when the picture has left the screen and is not expected back soon (a closed full-screen
    /// ad): the window host's renderer then lets its copy go after the next frame that does not draw
    /// it, instead of keeping it for a while in case it comes back. A frame that draws it again
    /// clears this. A texture without a source keeps its copy, since nothing could make it again.
    /// </summary>
    public bool IsLetGo { get; set; }

    /// <summary>True when the texture is written a part at a time and can make the pixels of a part alone.</summary>
    public bool IsWrittenInParts => areaSource is not null;

    /// <summary>True when the pixels can be dropped and made again.</summary>
    public bool CanReleasePixels => source is not null;

    /// <summary>
    /// When set, this texture holds only the corners of a larger picture of one colour elsewhere, and
    /// is drawn as nine quads over a rectangle (see <see cref="DrawList.AddQuad(Texture, PixelRect, System.Numerics.Vector2, System.Numerics.Vector2, Color, PixelRect?)"/>).
    /// </summary>
    public NineSlice? Slices
    {
        get => slices;
        init => slices = value is not { } given || (given.Fits && given.Side == Width && given.Side == Height)
            ? value
            : throw new ArgumentException("The slices do not match the texture's size.", nameof(value));
    }

    /// <summary>Bumped by <see cref="MarkChanged()"/> or <see cref="MarkChanged(TextureArea)"/> after the pixels were written.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Version++;
        changedFrom = null;
    }

    /// <summary>
    /// Bumped after only <paramref name="area"/> was written. For a texture with a source the source
    /// is the truth: pixels held from before are dropped, to be made again when asked.
    /// </summary>
    public void MarkChanged(TextureArea area)
    {
        RequireInside(area);

        if (source is not null)
        {
            Drop();
        }

        changedArea = changedFrom is null ? area : changedArea.Union(area);
        changedFrom ??= Version;
        Version++;
    }

    /// <summary>The part written since <paramref name="version"/>, when only parts were (false when the whole may have changed).</summary>
    public bool TryGetChangedArea(int version, out TextureArea area)
    {
        area = changedArea;
        return changedFrom is { } from && version >= from && version < Version;
    }

    /// <summary>Forgets the parts written so far, once a copy has them all: later parts are then told apart from these.</summary>
    public void ForgetChangedAreas() => changedFrom = null;

    /// <summary>Copies the pixels of <paramref name="area"/>, its rows one after another, into <paramref name="into"/>.</summary>
    public void CopyArea(TextureArea area, Span<byte> into)
    {
        RequireInside(area);

        if (pixels is null && areaSource is not null)
        {
            areaSource(area, into[..(area.Width * area.Height * BytesPerPixel)]);
            return;
        }

        CopyRows(Pixels, Width, BytesPerPixel, area, into);
    }

    /// <summary>
    /// Starts making the pixels on the thread pool, for a picture that will be drawn soon; returns
    /// whether it did. Nothing is started when the pixels are in memory or on their way, when the
    /// renderer has its copy, or when there is no source to make them from. Safe from any thread.
    /// </summary>
    public bool Prefetch()
    {
        if (source is null || IsUploaded)
        {
            return false;
        }

        lock (gate)
        {
            if (pixels is not null || prefetch is not null)
            {
                return false;
            }

            prefetch = Task.Run(() => Checked(source()));
            return true;
        }
    }

    /// <summary>
    /// Drops the pixels, and those of a <see cref="Prefetch"/> not yet taken, if they can be made
    /// again (the renderer keeps its own copy); returns whether it did.
    /// </summary>
    public bool ReleasePixels()
    {
        if (source is null)
        {
            return false;
        }

        Drop();
        return true;
    }

    public override string ToString() => Name ?? $"texture {Id} ({Width}x{Height})";

    private void Drop()
    {
        IMemoryOwner<byte>? held;
        Task<IMemoryOwner<byte>>? running;
        lock (gate)
        {
            (held, running) = (pixels, prefetch);
            (pixels, prefetch) = (null, null);
        }

        held?.Dispose();

        // No one takes a prefetch dropped on its way: its pixels go back as soon as they are made.
        running?.ContinueWith(static made => made.Result.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // The rows of area, out of the whole picture, one after another.
    private static void CopyRows(ReadOnlySpan<byte> all, int width, int bytesPerPixel, TextureArea area, Span<byte> into)
    {
        var rowBytes = area.Width * bytesPerPixel;
        for (var row = 0; row < area.Height; row++)
        {
            all.Slice((((area.Y + row) * width) + area.X) * bytesPerPixel, rowBytes).CopyTo(into.Slice(row * rowBytes, rowBytes));
        }
    }

    private static Func<IMemoryOwner<byte>> Wrap(Func<byte[]> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return () => new ArrayPixels(source());
    }

    private void RequireInside(TextureArea area)
    {
        if (area.X < 0 || area.Y < 0 || area.Width <= 0 || area.Height <= 0 || area.Right > Width || area.Bottom > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(area), area, "The area is not inside the texture.");
        }
    }

    private IMemoryOwner<byte> Checked(IMemoryOwner<byte> made)
    {
        if (made.Memory.Length == Width * Height * BytesPerPixel)
        {
            return made;
        }

        made.Dispose();
        throw new ArgumentException("The pixel data does not match the size.", nameof(made));
    }

    // A managed array needs no disposing: the garbage collector takes it back.
    private sealed class ArrayPixels(byte[] array) : IMemoryOwner<byte>
    {
        public Memory<byte> Memory { get; } = array ?? throw new ArgumentNullException(nameof(array));

        public void Dispose()
        {
        }
    }
}
