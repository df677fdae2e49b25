using Xunit;
using Zelmar.Desktop.Hosting;

namespace Zelmar.Desktop.Tests.Hosting;

public sealed class RestingReleaseTests
{
    [Fact]
    public void A_rest_collects_the_first_generation_once_play_has_allocated_its_allowance()
    {
        var release = new RestingRelease(() => { });

        // Twice the allowance: the runtime's count of allocated bytes leaves out what is still
        // in the threads' current allocation blocks.
        var kept = new List<byte[]>();
        while (kept.Count * 1024L < 2 * RestingRelease.AllowanceBytes)
        {
            kept.Add(new byte[1000]);
        }

        var before = GC.CollectionCount(0);
        release.Rested();
        Assert.True(GC.CollectionCount(0) > before, "The rest did not collect.");
        GC.KeepAlive(kept);
    }

    [Fact]
    public void A_rest_trims_the_native_heap_once_per_allowance_of_frames()
    {
        var trims = 0;
        var release = new RestingRelease(() => trims++);

        for (var frame = 1; frame < RestingRelease.FrameAllowance; frame++)
        {
            release.FrameDrawn();
        }

        release.Rested();
        Assert.Equal(0, trims);

        release.FrameDrawn();
        release.Rested();
        release.Rested();
        Assert.Equal(1, trims);
    }
}
