using Microsoft.Extensions.Logging;

namespace Zelmar.Desktop.Services;

/// <summary>
/// Runs slow work (files, other programs) one piece after another on the thread pool, so that
/// the frame loop only hands it over and never waits. Nobody waits on a piece for its outcome,
/// so a piece that fails is logged here, with its exception whole, and the next one runs.
/// </summary>
internal sealed class BackgroundLane(ILogger logger)
{
    private readonly Lock gate = new();
    private Task tail = Task.CompletedTask;

    public void Post(Action work)
    {
        lock (gate)
        {
            tail = tail.ContinueWith(_ => Run(work), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Waits until everything posted so far has run; false when the time ran out first.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        Task last;
        lock (gate)
        {
            last = tail;
        }

        return Task.WhenAny(last, Task.Delay(limit)).Result == last;
    }

    private void Run(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            logger.LogError(e, "Work left to the background failed: {Reason}", e.Message);
        }
    }
}
