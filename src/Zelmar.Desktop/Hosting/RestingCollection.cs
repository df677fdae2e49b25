namespace Zelmar.Desktop.Hosting;

/// <summary>
/// Play allocates a little with every frame and key, and the collector's first generation is
/// given room in proportion to the processor's cache (tens of megabytes): left alone, a game
/// played for a quarter of an hour commits all of that room before its first collection. So
/// when the window comes to rest after enough was allocated, the first generation is collected
/// there, a fraction of a millisecond, and play goes on in the memory it already has.
/// </summary>
internal sealed class RestingCollection
{
    /// <summary>What may be allocated between two collections at rest.</summary>
    public const long AllowanceBytes = 1024 * 1024;

    private long allocatedAtLast = GC.GetTotalAllocatedBytes();

    /// <summary>Called as the window comes to rest; true when it collected.</summary>
    public bool Rested()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        if (allocated - allocatedAtLast < AllowanceBytes)
        {
            return false;
        }

        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        allocatedAtLast = GC.GetTotalAllocatedBytes();
        return true;
    }
}
