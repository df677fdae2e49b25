namespace Zelmar.Platform.Effects;

/// <summary>
/// One timed part of a <see cref="FeedbackPlayer"/>: it starts <see cref="Delay"/> seconds after
/// the player starts and runs for <see cref="Duration"/> seconds.
/// </summary>
public abstract class FeedbackStep
{
    public double Delay { get; init; }

    public double Duration { get; init; } = 0.3;

    /// <summary>The view the step moves; the player's own view when not set.</summary>
    public View? Target { get; init; }

    /// <summary>Called as the player starts, before the step is first applied.</summary>
    public virtual void Begin()
    {
    }

    /// <summary>Applies the step at progress 0..1 of its own duration.</summary>
    public abstract void Apply(View target, float progress);

    /// <summary>Puts back the transient state the step changed, when the player stops or ends.</summary>
    public virtual void Reset(View target)
    {
    }
}
