namespace Zelmar.Platform.Effects;

/// <summary>Plays a sound once, <see cref="FeedbackStep.Delay"/> seconds into its effect.</summary>
public sealed class SoundStep : FeedbackStep
{
    // The player applies a finished step on every frame until the whole effect ends; the sound
    // belongs to the first of them only.
    private bool due;

    public SoundStep()
    {
        Duration = 0;
    }

    public required SoundCue Cue { get; init; }

    public required ISoundPlayer Sounds { get; init; }

    public override void Begin() => due = true;

    public override void Apply(View target, float progress)
    {
        if (due)
        {
            due = false;
            Sounds.Play(Cue);
        }
    }
}
