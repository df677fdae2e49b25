/*
 * Checks in which frame RoutineRunner resumes a routine for the different things it can yield, and
 * what stopping one does. Test routines write "name@frame" into steps as they run, and Frames
 * moves the frame number and the runner on together. The expected lists therefore fix both the
 * order of steps and their frames. xUnit makes a new instance for each case, so runner, steps and
 * frame start fresh.
 */
using System.Collections;
using Xunit;
using Zelmar.Platform;

namespace Zelmar.Tests.Platform;

public sealed class RoutineRunnerTests
{
    private const double FrameSeconds = 1.0 / 60;

    private readonly RoutineRunner runner = new();
    private readonly List<string> steps = [];
    private int frame;

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            frame++;
            runner.Tick(FrameSeconds);
        }
    }

    private IEnumerator Recorded(string name, params object?[] waits)
    {
        steps.Add($"{name}@{frame}");
        foreach (var wait in waits)
        {
            yield return wait;
            steps.Add($"{name}@{frame}");
        }
    }

    /// <summary>
    /// With no waits the routine ends inside Start. Its "done@0" is cleared so that it does not
    /// show among the steps of the routine under test.
    /// </summary>
    private Routine Finished()
    {
        var done = runner.Start(Recorded("done"));
        Assert.True(done.IsDone);
        steps.Clear();
        return done;
    }

    [Theory]
    [InlineData("a frame", 1)]
    [InlineData("nothing", 1)]
    [InlineData("0 s", 1)]
    [InlineData("1/60 s", 1)]
    [InlineData("0.25 s", 15)]
    [InlineData("0.5 s", 30)]
    [InlineData("1 s", 60)]
    [InlineData("10 s", 600)]
    [InlineData("a finished routine", 1)]
    public void A_routine_takes_its_first_step_at_start_and_the_next_in_the_frame_its_wait_ends(string wait, int resumeFrame)
    {
        object? yielded = wait switch
        {
            "a frame" => WaitForFrame.Instance,
            "nothing" => null,
            "0 s" => new WaitForSeconds(0),
            "1/60 s" => new WaitForSeconds(FrameSeconds),
            "0.25 s" => new WaitForSeconds(0.25),
            "0.5 s" => new WaitForSeconds(0.5),
            "1 s" => new WaitForSeconds(1),
            "10 s" => new WaitForSeconds(10),
            "a finished routine" => new WaitForRoutine(Finished()),
            _ => throw new ArgumentOutOfRangeException(nameof(wait)),
        };

        // As yielded is typed object?, params wraps even a null in a one-element array, so
        // "nothing" still yields once.
        var routine = runner.Start(Recorded("r", yielded));
        Assert.Equal(["r@0"], steps);

        // Five frames past the expected one would show a late or repeated step.
        Frames(resumeFrame + 5);

        Assert.Equal(["r@0", $"r@{resumeFrame}"], steps);
        Assert.True(routine.IsDone);
        Assert.Equal(0, runner.Count);
    }

    [Fact]
    public void A_waiting_routine_resumes_in_the_same_frame_as_the_routine_it_waits_for_ends()
    {
        var awaited = runner.Start(Recorded("awaited", new WaitForSeconds(0.5)));
        runner.Start(Waiter(awaited));

        Frames(40);

        Assert.Equal(["awaited@0", "waiter@0", "awaited@30", "waiter@30"], steps);
    }

    [Fact]
    public void A_stopped_routine_takes_no_further_step_and_releases_its_waiters_at_once()
    {
        var stopped = runner.Start(Recorded("stopped", new WaitForSeconds(0.5), WaitForFrame.Instance));
        runner.Start(Waiter(stopped));
        Frames(10);

        // No tick runs between this and the check, so "waiter@10" must be written inside Stop
        // itself.
        runner.Stop(stopped);

        Assert.True(stopped.IsDone);
        Assert.Equal(["stopped@0", "waiter@0", "waiter@10"], steps);

        // Runs well past frame 30, where the stopped wait of 0.5 s would have ended.
        Frames(60);

        Assert.Equal(["stopped@0", "waiter@0", "waiter@10"], steps);
        Assert.Equal(0, runner.Count);
    }

    private IEnumerator Waiter(Routine awaited)
    {
        steps.Add($"waiter@{frame}");
        yield return new WaitForRoutine(awaited);
        steps.Add($"waiter@{frame}");
    }
}
