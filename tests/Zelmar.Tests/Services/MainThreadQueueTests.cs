/*
 * Checks the queue that carries callbacks from other threads to the main thread: AddJob puts a job
 * in, and a frame of the owning screen drains the queue and runs it. The tests cover the waking of
 * a resting host, count and order under load, jobs that add jobs, a destroyed view, and two
 * screens side by side. Frames are driven by hand, so the test's own thread is the main thread.
 */
using System.Collections.Concurrent;
using Xunit;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Services;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void A_job_from_another_thread_wakes_a_resting_host_and_asks_for_a_frame_at_once()
    {
        using var game = new GameHarness(new HarnessOptions { AdsReady = true });
        game.Advance(3);
        game.Ads.FinishLoad();
        game.Advance(1);
        // A precondition: the screen must be at rest. If a frame were already due here, the zero
        // after the job would prove nothing.
        Assert.True(game.Screen.SecondsUntilNextFrameIsNeeded() > 0);
        var woken = 0;
        game.Screen.Queue.JobAdded += () => Interlocked.Increment(ref woken);
        var ran = false;

        // Join ensures that the job is queued before the checks, while no frame has run it yet.
        var worker = new Thread(() => game.Screen.Queue.AddJob(() => ran = true));
        worker.Start();
        worker.Join();

        Assert.Equal(1, woken);
        Assert.Equal(0, game.Screen.SecondsUntilNextFrameIsNeeded());
        game.Frame();
        Assert.True(ran);
        Assert.True(game.Screen.SecondsUntilNextFrameIsNeeded() > 0);
    }

    [Fact]
    public void Jobs_appended_from_several_threads_while_frames_drain_each_run_once_on_the_main_thread_in_each_threads_order()
    {
        const int Threads = 8;
        const int JobsPerThread = 4000;
        using var game = new GameHarness();
        var queue = game.Screen.Queue;
        var main = Environment.CurrentManagedThreadId;
        var ran = new ConcurrentQueue<(int Thread, int Job, int RanOn)>();
        using var go = new Barrier(Threads);

        // Halfway through, each thread waits until frames have drained some jobs, so that the
        // second half is appended while the main thread goes on draining.
        using var drained = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            go.SignalAndWait();
            for (var j = 0; j < JobsPerThread; j++)
            {
                // A for loop has a single j for its whole run; the copy gives each job its own
                // number.
                var job = j;
                queue.AddJob(() => ran.Enqueue((t, job, Environment.CurrentManagedThreadId)));
                // Tested after the append, so 2001 of a thread's 4000 jobs are in before it waits
                // and 1999 follow.
                if (j == JobsPerThread / 2)
                {
                    drained.Wait();
                }
            }
        })
        { IsBackground = true }).ToList();
        workers.ForEach(static w => w.Start());

        var frames = 0;
        // Frames must go on while the workers live: they wait for drained, which is set here once
        // a job has run, so joining them first would hang.
        while (workers.Any(static w => w.IsAlive))
        {
            game.Frame();
            frames++;
            if (!ran.IsEmpty)
            {
                drained.Set();
            }
        }

        workers.ForEach(static w => w.Join());
        // Picks up jobs added after the last drain in the loop.
        game.Frame();

        var jobs = ran.ToArray();
        Assert.Equal(Threads * JobsPerThread, jobs.Length);
        Assert.All(jobs, job => Assert.Equal(main, job.RanOn));
        // GroupBy keeps the order of arrival within a group, so each thread's own order is
        // compared and the mixing of threads is left free.
        foreach (var thread in jobs.GroupBy(static j => j.Thread))
        {
            Assert.Equal(Enumerable.Range(0, JobsPerThread), thread.Select(static j => j.Job));
        }

        Assert.True(frames > 0);
    }

    [Fact]
    public void A_job_appended_by_a_job_runs_in_the_same_frame_and_nothing_runs_between_frames()
    {
        using var game = new GameHarness();
        var queue = game.Screen.Queue;
        var ran = new List<string>();

        ScriptedRewardedAdService.OnAnotherThread(() => queue.AddJob(() =>
        {
            ran.Add("first");
            queue.AddJob(() => ran.Add("appended by the first"));
        }));
        queue.AddJob(() => ran.Add("second"));
        Assert.Empty(ran);

        // The job added by the first lands behind the second, and the drain goes on until it has
        // run too.
        game.Frame();

        Assert.Equal(["first", "second", "appended by the first"], ran);
        game.Frame();
        Assert.Equal(3, ran.Count);
    }

    [Fact]
    public void A_callback_that_arrives_after_its_screen_is_gone_is_logged_as_an_error_and_not_run()
    {
        using var game = new GameHarness();
        var queue = game.Screen.Queue;
        var ran = false;
        queue.View.Destroy();

        ScriptedRewardedAdService.OnAnotherThread(() => queue.AddJob(() => ran = true));
        // Drained by hand to show that the late job is not run at this point either.
        queue.Drain();

        Assert.False(ran);
        Assert.Equal(["A callback arrived after its screen was closed; its work is not done."], game.Log.Errors);
    }

    [Fact]
    public void Two_screens_at_once_each_drain_only_their_own_queue()
    {
        using var first = new GameHarness();
        using var second = new GameHarness();
        var ran = new List<string>();

        first.Screen.Queue.AddJob(() => ran.Add("first"));
        second.Frame();
        Assert.Empty(ran);

        first.Frame();
        Assert.Equal(["first"], ran);
    }
}
