using System.Collections;

namespace Zelmar.Platform;

/// <summary>
/// Runs the routines of one screen. Time is game time accumulated from frames, so a caller that
/// steps frames controls every wait exactly.
/// </summary>
public sealed class RoutineRunner
{
    // Waits are compared with a small tolerance so that a wait of 0.5 s ends on the frame at 0.5 s
    // even when the frame times do not add up exactly in binary.
    private const double Tolerance = 1e-6;

    private readonly List<Routine> live = [];
    private readonly List<Routine> snapshot = [];

    /// <summary>Game time in seconds since the runner was made.</summary>
    public double Time { get; private set; }

    public int Count => live.Count;

    /// <summary>Starts a routine; its first step runs before this returns.</summary>
    public Routine Start(IEnumerator steps, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(steps, name ?? steps.GetType().Name);
        live.Add(routine);
        Step(routine);
        return routine;
    }

    /// <summary>Stops a routine; it takes no further step and counts as finished for its waiters.</summary>
    public void Stop(Routine? routine)
    {
        if (routine is null || routine.IsDone)
        {
            return;
        }

        Finish(routine);
    }

    /// <summary>Advances game time by one frame and runs every step that has become due.</summary>
    public void Tick(double elapsedSeconds)
    {
        Time += elapsedSeconds;
        snapshot.Clear();
        snapshot.AddRange(live);
        foreach (var routine in snapshot)
        {
            if (routine.IsDone || routine.AwaitedRoutine is not null)
            {
                continue;
            }

            if (routine.WaitsForFrame || routine.ResumeAt <= Time + Tolerance)
            {
                Step(routine);
            }
        }
    }

    /// <summary>
    /// Seconds of game time until some routine takes its next step: 0 when one waits for a frame,
    /// infinity when none waits on time. Lets an idle loop sleep instead of drawing.
    /// </summary>
    public double SecondsUntilNextStep()
    {
        var next = double.PositiveInfinity;
        foreach (var routine in live)
        {
            if (routine.AwaitedRoutine is not null)
            {
                continue;
            }

            if (routine.WaitsForFrame)
            {
                return 0;
            }

            next = Math.Min(next, Math.Max(0, routine.ResumeAt - Time));
        }

        return next;
    }

    private void Step(Routine routine)
    {
        routine.WaitsForFrame = false;
        routine.AwaitedRoutine = null;
        if (!routine.Steps.MoveNext())
        {
            Finish(routine);
            return;
        }

        if (routine.IsDone)
        {
            // The routine stopped itself during its step.
            return;
        }

        switch (routine.Steps.Current)
        {
            case WaitForSeconds wait:
                routine.ResumeAt = Time + wait.Seconds;
                break;
            case WaitForRoutine { Routine: var other }:
                if (other.IsDone)
                {
                    routine.WaitsForFrame = true;
                }
                else
                {
                    routine.AwaitedRoutine = other;
                    (other.Waiters ??= []).Add(routine);
                }

                break;
            default:
                // A frame wait, or anything else a routine might yield: resume next frame.
                routine.WaitsForFrame = true;
                break;
        }
    }

    private void Finish(Routine routine)
    {
        routine.IsDone = true;
        live.Remove(routine);
        if (routine.Waiters is not { } waiters)
        {
            return;
        }

        routine.Waiters = null;
        foreach (var waiter in waiters)
        {
            if (!waiter.IsDone && waiter.AwaitedRoutine == routine)
            {
                Step(waiter);
            }
        }
    }
}
