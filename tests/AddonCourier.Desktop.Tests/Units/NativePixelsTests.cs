/*
 * Checks that NativePixels passes its unmanaged block to the given free function once, whether
 * freed by hand or let go to the finalizer, with CountedFree doing the counting.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using AddonCourier.Desktop.Rendering;

namespace AddonCourier.Desktop.Tests.Units;

public sealed unsafe class NativePixelsTests
{
    /// <summary>
    /// Static because a function pointer needs a static method. Finalizers run on their own thread,
    /// hence the interlocked and volatile access, and tests compare with a count taken beforehand.
    /// </summary>
    private static int freed;

    [Fact]
    public void ABlockIsGivenBackOnceWhenFreedAndItsBytesAreNotReachedAfter()
    {
        var before = Volatile.Read(ref freed);
        using var pixels = new NativePixels((nint)NativeMemory.Alloc(8), 8, &CountedFree);
        pixels.GetSpan().Fill(7);
        Assert.Equal(7, pixels.Memory.Span[7]);

        pixels.Free();
        pixels.Free();

        Assert.Equal(before + 1, Volatile.Read(ref freed));
        Assert.True(pixels.IsDisposed);
        // A span cannot be boxed as the lambda's result, so its length is returned instead.
        Assert.Throws<ObjectDisposedException>(() => pixels.GetSpan().Length);
    }

    [Fact]
    public void ABlockNoTextureHoldsAnyMoreIsGivenBackWhenCollected()
    {
        var before = Volatile.Read(ref freed);
        Abandon();
        // One collection need not be enough, so up to ten are tried, stopping at the first free.
        for (var i = 0; i < 10 && Volatile.Read(ref freed) == before; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.True(Volatile.Read(ref freed) > before);
    }

    /// <summary>
    /// Kept out of line so that no reference to the block lingers in the caller's frame and keeps
    /// it alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    [SuppressMessage("Reliability", "CA2000:Dispose objects before losing scope", Justification = "Let go undisposed on purpose: the test is of what the collector gives back.")]
    private static void Abandon() => _ = new NativePixels((nint)NativeMemory.Alloc(16), 16, &CountedFree);

    private static void CountedFree(nint block)
    {
        NativeMemory.Free((void*)block);
        Interlocked.Increment(ref freed);
    }
}
