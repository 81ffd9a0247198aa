using System.Buffers;
using System.Diagnostics.CodeAnalysis;

namespace AddonCourier.Desktop.Rendering;

/// <summary>
/// A decoded picture's pixels in native memory, given back the moment the texture lets them go.
/// In the managed heap their megabytes, dropped once the renderer has its copy, would lie until a
/// collection came by, and the heap would keep the room committed after. Collected unreleased, the
/// block is given back then.
/// </summary>
internal sealed unsafe class NativePixels : MemoryManager<byte>
{
    private readonly int length;
    private readonly delegate*<nint, void> free;
    private nint block;

    /// <summary>Takes <paramref name="block"/>, which <paramref name="free"/> gives back.</summary>
    public NativePixels(nint block, int length, delegate*<nint, void> free)
    {
        ArgumentOutOfRangeException.ThrowIfZero(block);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        this.block = block;
        this.length = length;
        this.free = free;
    }

    // A texture holds its pixels for as long as their span is in use (the renderer uploading them, the
    // texture itself reachable from the frame's draw list); a block collected unreleased is one that
    // no texture holds any more, and is given back then instead of never.
    [SuppressMessage("Reliability", "CA2015:Do not define finalizers for types derived from MemoryManager<T>", Justification = "Only blocks no texture holds are collected; see above.")]
    ~NativePixels() => Dispose(false);

    public bool IsDisposed => Volatile.Read(ref block) == 0;

    /// <summary>Gives the block back now.</summary>
    public void Free() => ((IDisposable)this).Dispose();

    public override Span<byte> GetSpan() => new(Start, length);

    // The block never moves.
    public override MemoryHandle Pin(int elementIndex = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(elementIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(elementIndex, length);
        return new MemoryHandle((byte*)Start + elementIndex);
    }

    public override void Unpin()
    {
    }

    protected override void Dispose(bool disposing)
    {
        var held = Interlocked.Exchange(ref block, 0);
        if (held != 0)
        {
            free(held);
        }
    }

    private void* Start
    {
        get
        {
            var held = Volatile.Read(ref block);
            ObjectDisposedException.ThrowIf(held == 0, this);
            return (void*)held;
        }
    }
}
