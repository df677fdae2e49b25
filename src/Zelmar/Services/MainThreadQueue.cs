using Microsoft.Extensions.Logging;
using Zelmar.Platform;

namespace Zelmar.Services;

/// <summary>
/// Carries work from other threads (the ad and settings services call back on their own) onto
/// the main thread, where it runs at the start of the next frame. Each screen has its own queue,
/// handed to whatever calls back into that screen.
/// </summary>
public sealed class MainThreadQueue : Component
{
    private readonly Queue<Action> jobs = new();
    private readonly Lock gate = new();
    private readonly ILogger logger;
    private bool closed;

    public MainThreadQueue(ILogger<MainThreadQueue> logger)
    {
        this.logger = logger;
    }

    /// <summary>
    /// Raised on the thread that added a job, once it is queued: a host that sleeps between
    /// frames wakes for it.
    /// </summary>
    public event Action? JobAdded;

    /// <summary>Whether jobs wait for the next frame.</summary>
    public bool HasJobs
    {
        get
        {
            lock (gate)
            {
                return jobs.Count > 0;
            }
        }
    }

    /// <summary>
    /// Appends a job; safe from any thread. A job for a screen that is gone can never run: that
    /// is said in the log rather than lost without a word.
    /// </summary>
    public void AddJob(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        var queued = false;
        lock (gate)
        {
            if (!closed)
            {
                jobs.Enqueue(job);
                queued = true;
            }
        }

        if (queued)
        {
            JobAdded?.Invoke();
            return;
        }

        logger.LogError("A callback arrived after its screen was closed; its work is not done.");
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

    // Started before the other components of the screen, so that an answer that is already in
    // (the settings, read from a file) reaches them in the very first frame.
    protected internal override void OnStart() => Drain();

    protected internal override void OnDestroy()
    {
        lock (gate)
        {
            closed = true;
        }
    }

    protected internal override void OnUpdate(double elapsedSeconds) => Drain();
}
