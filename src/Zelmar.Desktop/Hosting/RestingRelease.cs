using Zelmar.Desktop.Linux;

namespace Zelmar.Desktop.Hosting;

/// <summary>
/// What play leaves behind, given back when the window comes to rest.
/// <para>
/// Play allocates a little with every frame and key, and the collector's first generation is
/// given room in proportion to the processor's cache (tens of megabytes): left alone, a game
/// played for a quarter of an hour commits all of that room before its first collection. So
/// when the window rests after enough was allocated, the first generation is collected there,
/// a fraction of a millisecond, and play goes on in the memory it already has.
/// </para>
/// <para>
/// Every frame the software renderer draws takes blocks of the C heap for its work and frees
/// them when the frame is done; the smaller, lasting allocations made between them keep the
/// heap from shrinking, so its freed pages add up. They are given back once the window has
/// rested a while after its last busy frame (one that answered input or moved), whatever quiet
/// frames came since (a countdown's ticks), or, in play that never pauses that long, at a
/// rest after enough frames.
/// </para>
/// </summary>
internal sealed class RestingRelease(TimeProvider time, Action trimNativeHeap)
{
    /// <summary>What may be allocated between two collections at rest.</summary>
    public const long AllowanceBytes = 1024 * 1024;

    /// <summary>The frames drawn between two trims of the C heap at short rests: ten seconds of motion.</summary>
    public const int FrameAllowance = 600;

    /// <summary>How long after its last busy frame a resting window trims the C heap.</summary>
    public static readonly TimeSpan Pause = TimeSpan.FromSeconds(2);

    private long allocatedAtLast = GC.GetTotalAllocatedBytes();
    private int framesSinceTrim;
    private bool busySinceTrim;
    private long lastBusyFrame = time.GetTimestamp();

    public RestingRelease()
        : this(TimeProvider.System, NativeHeap.Trim)
    {
    }

    /// <summary>A frame went up; <paramref name="busy"/> when it answered input or something on it moves.</summary>
    public void FrameDrawn(bool busy)
    {
        framesSinceTrim++;
        if (busy)
        {
            busySinceTrim = true;
            lastBusyFrame = time.GetTimestamp();
        }
    }

    /// <summary>Called as the window comes to rest.</summary>
    public void Rested()
    {
        if (GC.GetTotalAllocatedBytes() - allocatedAtLast >= AllowanceBytes)
        {
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            allocatedAtLast = GC.GetTotalAllocatedBytes();
        }

        if (framesSinceTrim >= FrameAllowance || (busySinceTrim && time.GetElapsedTime(lastBusyFrame) >= Pause))
        {
            trimNativeHeap();
            framesSinceTrim = 0;
            busySinceTrim = false;
        }
    }
}
