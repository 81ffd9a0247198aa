using System.Runtime.InteropServices;

namespace AddonCourier.Desktop.Rendering;

/// <summary>
/// The C library's allocator on Linux, where the software renderer keeps its textures and the
/// decoders their work buffers. By default glibc raises its threshold for giving large blocks their
/// own mapping each time such a block is freed, after which textures and buffers of a few hundred
/// kilobytes to a few megabytes come from the heap and stay there once freed. A fixed threshold gives
/// them back to the system when freed, and fewer arenas keep other threads' small blocks together.
/// The heap's free top is kept up to 1 MiB: the renderer takes and frees about a quarter of that in
/// every frame it presents, and giving it back each time costs the main thread a wait on every core
/// that ran one of the process's threads (to drop the unmapped pages from their caches), several
/// milliseconds when one of them is slow to answer. <see cref="Trim"/> still gives all of it back
/// after large releases. Elsewhere nothing is done.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int ArenaMax = -8; // M_ARENA_MAX

    private static int tuned;

    /// <summary>Sets the allocator's thresholds once per process; true when the C library took them.</summary>
    public static bool Tune()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref tuned, 1) != 0)
        {
            return false;
        }

        try
        {
            return MallOpt(MmapThreshold, 128 * 1024) == 1 && MallOpt(TrimThreshold, 1024 * 1024) == 1 && MallOpt(ArenaMax, 2) == 1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // a C library without these (musl)
        }
    }

    /// <summary>Hands the free pages inside the heaps back to the system, after large releases.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref tuned) == 0)
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
