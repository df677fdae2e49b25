/*
 * Allocates the allowance, then checks that Rested reports a collection and that the collector's
 * own count has risen.
 */
using Xunit;
using Zelmar.Desktop.Hosting;

namespace Zelmar.Desktop.Tests.Hosting;

public sealed class RestingCollectionTests
{
    [Fact]
    public void A_rest_collects_the_first_generation_once_play_has_allocated_its_allowance()
    {
        var collection = new RestingCollection();

        var kept = new List<byte[]>();
        // Each array counts as 1024 bytes: 1000 of data plus 24 of object overhead on 64-bit.
        while (kept.Count * 1024L < RestingCollection.AllowanceBytes)
        {
            kept.Add(new byte[1000]);
        }

        var before = GC.CollectionCount(0);
        Assert.True(collection.Rested());
        Assert.True(GC.CollectionCount(0) > before, "The rest did not collect.");
        GC.KeepAlive(kept);
    }
}
