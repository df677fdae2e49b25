using System.Runtime.InteropServices;

namespace Zelmar.Desktop.Linux;

/// <summary>
/// The C library's heap, which raylib, the graphics driver and the runtime allocate from. By
/// default glibc gives every thread that allocates at once an arena of its own and keeps what
/// is freed for later. The start-up, whose threads allocate side by side, keeps those ways;
/// once it is over, what it freed is given back, and the threads, which allocate little
/// afterwards, share one arena.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt's M_ARENA_MAX and M_MMAP_THRESHOLD.
    private const int ArenaMax = -8;
    private const int MmapThreshold = -3;

    // glibc's own starting point, which it raises to the size of every large block freed.
    private const int LargeBlockBytes = 128 * 1024;

    /// <summary>
    /// After the start-up: no new arenas, and large blocks (pictures on their way to the
    /// graphics driver, the driver's own buffers) always mapped on their own, so that freeing
    /// one gives it back at once rather than leaving a hole in the heap.
    /// </summary>
    public static void Settle() => Call(static () =>
    {
        _ = mallopt(ArenaMax, 1);
        _ = mallopt(MmapThreshold, LargeBlockBytes);
    });

    /// <summary>Gives the free pages of the heap back to the system.</summary>
    public static void Trim() => Call(static () => _ = malloc_trim(0));

    private static void Call(Action call)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library other than glibc keeps its own ways.
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int parameter, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
