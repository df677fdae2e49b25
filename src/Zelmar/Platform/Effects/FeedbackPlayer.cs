namespace Zelmar.Platform.Effects;

/// <summary>
/// A configured bundle of timed effects on a view that the game only plays. Effects advance in
/// game time with the frames of the screen.
/// </summary>
public sealed class FeedbackPlayer : Component
{
    private readonly List<FeedbackStep> steps = [];
    private double elapsed;

    public bool IsPlaying { get; private set; }

    /// <summary>How many times the player has been started; lets tests see that an effect played.</summary>
    public int PlayCount { get; private set; }

    public IReadOnlyList<FeedbackStep> Steps => steps;

    /// <summary>How fast the steps run: 2 plays them in half their time.</summary>
    public double Speed { get; set; } = 1.0;

    public FeedbackPlayer Add(FeedbackStep step)
    {
        steps.Add(step);
        return this;
    }

    /// <summary>The first step of the given kind, for code that adjusts it before playing.</summary>
    public T? GetStep<T>()
        where T : FeedbackStep
    {
        foreach (var step in steps)
        {
            if (step is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Plays from the start; a player already playing starts again.</summary>
    public void Play()
    {
        PlayCount++;
        elapsed = 0;
        IsPlaying = true;
        foreach (var step in steps)
        {
            step.Begin();
        }

        Advance(0);
    }

    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        foreach (var step in steps)
        {
            step.Reset(step.Target ?? View);
        }
    }

    protected internal override void OnUpdate(double elapsedSeconds)
    {
        if (IsPlaying)
        {
            Advance(elapsedSeconds * Speed);
        }
    }

    private void Advance(double elapsedSeconds)
    {
        elapsed += elapsedSeconds;
        var done = true;
        foreach (var step in steps)
        {
            var target = step.Target ?? View;
            var local = elapsed - step.Delay;
            if (local < 0)
            {
                done = false;
                continue;
            }

            var progress = step.Duration <= 0 ? 1f : (float)Math.Min(1.0, local / step.Duration);
            step.Apply(target, progress);
            if (progress < 1f)
            {
                done = false;
            }
            else
            {
                step.Reset(target);
            }
        }

        View.Stage?.MarkAnimating();
        if (done)
        {
            IsPlaying = false;
        }
    }
}
