/*
 * Drives RestingRelease through its two calls, FrameDrawn for each frame and Rested for each rest,
 * and checks when a rest collects garbage or trims the native heap. A fake clock and a counting
 * callback stand in for time and the trim, so a pause passes without waiting. A trim comes due in
 * two ways: by a full allowance of busy frames, or by a pause after drawing.
 */
using Microsoft.Extensions.Time.Testing;
using Xunit;
using Zelmar.Desktop.Hosting;

namespace Zelmar.Desktop.Tests.Hosting;

public sealed class RestingReleaseTests
{
    private readonly FakeTimeProvider clock = new();
    private int trims;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the count of trims starts at zero
    /// every time.
    /// </summary>
    private RestingRelease NewRelease() => new(clock, () => trims++);

    [Fact]
    public void A_rest_collects_the_first_generation_once_play_has_allocated_its_allowance()
    {
        var release = NewRelease();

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
    public void Unbroken_play_trims_the_native_heap_once_per_allowance_of_frames()
    {
        var release = NewRelease();
        // Counting from 1 leaves the loop one frame short of the allowance. The clock stands
        // still, so no pause can bring a trim.
        for (var frame = 1; frame < RestingRelease.FrameAllowance; frame++)
        {
            release.FrameDrawn(busy: true);
        }

        release.Rested();
        Assert.Equal(0, trims);

        // This frame completes the allowance. The second rest shows that the first one used it up.
        release.FrameDrawn(busy: true);
        release.Rested();
        release.Rested();
        Assert.Equal(1, trims);
    }

    [Fact]
    public void A_pause_after_drawing_trims_the_native_heap_once()
    {
        var release = NewRelease();
        // A minute without any frame leaves nothing to trim.
        clock.Advance(TimeSpan.FromMinutes(1));
        release.Rested();
        Assert.Equal(0, trims);

        release.FrameDrawn(busy: true);
        clock.Advance(RestingRelease.Pause - TimeSpan.FromMilliseconds(1));
        release.Rested();
        Assert.Equal(0, trims);

        clock.Advance(TimeSpan.FromMilliseconds(1));
        release.Rested();
        Assert.Equal(1, trims);

        clock.Advance(TimeSpan.FromMinutes(1));
        release.Rested();
        Assert.Equal(1, trims);
    }

    [Fact]
    public void A_countdown_ticking_after_play_neither_holds_off_the_trim_nor_repeats_it()
    {
        var release = NewRelease();
        release.FrameDrawn(busy: true);
        // Were idle frames to count as drawing, they would put the trim off or earn another one.
        for (var tick = 0; tick < 10; tick++)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            release.FrameDrawn(busy: false);
            release.Rested();
        }

        Assert.Equal(1, trims);
    }
}
