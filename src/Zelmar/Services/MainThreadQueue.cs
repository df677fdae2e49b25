using Zelmar.Platform;

namespace Zelmar.Services;

/// <summary>
/// Carries work from other threads (the ad and settings services call back on their own) onto
/// the main thread, where it runs at the start of the next frame.
/// </summary>
public sealed class MainThreadQueue : Component
{
    private readonly Queue<Action> jobs = new();
    private readonly Lock gate = new();

    /// <summary>The queue of the screen, set when the queue is created.</summary>
    public static MainThreadQueue? wkr { get; private set; }

    /// <summary>Appends a job; safe from any thread.</summary>
    public void AddJob(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        lock (gate)
        {
            jobs.Enqueue(job);
        }
    }

    /// <summary>Runs every queued job, including jobs appended while it drains.</summary>
    public void Drain()
    {
        while (true)
        {
            Action? job;
            lock (gate)
            {
                if (!jobs.TryDequeue(out job))
                {
                    return;
                }
            }

            job();
        }
    }

    protected internal override void OnCreate() => wkr = this;

    // Started before the other components of the screen, so that an answer that is already in
    // (the settings, read from a file) reaches them in the very first frame.
    protected internal override void OnStart() => Drain();

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(wkr, this))
        {
            wkr = null;
        }
    }

    protected internal override void OnUpdate(double elapsedSeconds) => Drain();
}
