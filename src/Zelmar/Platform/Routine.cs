using System.Collections;

namespace Zelmar.Platform;

/// <summary>
/// A cooperative task advanced by the frame loop: an iterator that yields <see cref="Wait"/>s.
/// The handle is what its owner keeps to stop it or to wait for it.
/// </summary>
public sealed class Routine
{
    internal Routine(IEnumerator steps, string name)
    {
        Steps = steps;
        Name = name;
    }

    public string Name { get; }

    public bool IsDone { get; internal set; }

    internal IEnumerator Steps { get; }

    internal double ResumeAt { get; set; }

    internal Routine? AwaitedRoutine { get; set; }

    internal bool WaitsForFrame { get; set; }

    internal List<Routine>? Waiters { get; set; }

    public override string ToString() => Name;
}
