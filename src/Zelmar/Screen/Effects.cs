using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Platform.Effects;

namespace Zelmar.Screen;

/// <summary>The effect bundles of the screen layout.</summary>
internal static class Effects
{
    public static FeedbackPlayer TypePop(ISoundPlayer sounds) => new FeedbackPlayer()
        .Add(new ScalePunchStep { Amount = 0.12f, Duration = 0.12 })
        .Add(new SoundStep { Cue = SoundCue.Letter, Sounds = sounds });

    /// <summary>
    /// The tile turns over; its colour ramp is re-aimed at the evaluated colour before each
    /// reveal, and blends in while the tile turns back to face the player.
    /// </summary>
    public static FeedbackPlayer Reveal(Image tileImage, Label letter, ISoundPlayer sounds) => new FeedbackPlayer()
        .Add(new FlipStep { Duration = 0.5 })
        .Add(new SoundStep { Cue = SoundCue.Flip, Sounds = sounds })
        .Add(new ColorRampStep
        {
            Duration = 0.5,
            Image = tileImage,
            Ramp = new Gradient(
                [new GradientColorKey(Constants.neutral, 0f), new GradientColorKey(Constants.neutral, 0.5f)],
                [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]),
        })
        .Add(new LabelColorStep { Duration = 0.25, Label = letter, Color = Color.White });

    public static FeedbackPlayer Shake() => new FeedbackPlayer()
        .Add(new ShakeStep { Amplitude = 22f, Cycles = 4f, Duration = 0.4 });

    public static FeedbackPlayer Jump() => new FeedbackPlayer()
        .Add(new JumpStep { Height = 70f, Duration = 0.35 });

    public static FeedbackPlayer KeyHint() => new FeedbackPlayer()
        .Add(new ScalePunchStep { Amount = 0.22f, Duration = 0.3 })
        .Add(new ScalePunchStep { Amount = 0.22f, Duration = 0.3, Delay = 0.4 });

    /// <summary>One of the letter game's last seconds: the counter beats with it.</summary>
    public static FeedbackPlayer Tick(ISoundPlayer sounds) => new FeedbackPlayer()
        .Add(new ScalePunchStep { Amount = 0.12f, Duration = 0.2 })
        .Add(new SoundStep { Cue = SoundCue.Tick, Sounds = sounds });

    public static FeedbackPlayer TimeUp(ISoundPlayer sounds) => new FeedbackPlayer()
        .Add(new ShakeStep { Amplitude = 14f, Cycles = 3f, Duration = 0.4 })
        .Add(new SoundStep { Cue = SoundCue.TimeUp, Sounds = sounds });

    /// <summary>An effect that is only a sound, for a moment of the game as a whole rather than of one view.</summary>
    public static FeedbackPlayer Sound(SoundCue cue, ISoundPlayer sounds) => new FeedbackPlayer()
        .Add(new SoundStep { Cue = cue, Sounds = sounds });

    public static FeedbackPlayer FadeOut(double seconds) => new FeedbackPlayer()
        .Add(new FadeStep { From = 1f, To = 0f, Duration = seconds, HideAtEnd = true });
}
