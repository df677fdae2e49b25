using System.Numerics;

namespace Zelmar.Platform.Effects;

/// <summary>A quick swell and settle of the view's scale: the pop of a typed letter.</summary>
public sealed class ScalePunchStep : FeedbackStep
{
    public float Amount { get; init; } = 0.12f;

    public override void Apply(View target, float progress)
    {
        var s = 1f + (Amount * MathF.Sin(MathF.PI * progress));
        target.EffectScale = new Vector2(s, s);
    }

    public override void Reset(View target) => target.EffectScale = Vector2.One;
}

/// <summary>A sideways shake that dies away: the row of a word that was not accepted.</summary>
public sealed class ShakeStep : FeedbackStep
{
    public float Amplitude { get; init; } = 24f;

    public float Cycles { get; init; } = 4f;

    public override void Apply(View target, float progress)
    {
        var x = Amplitude * MathF.Sin(2f * MathF.PI * Cycles * progress) * (1f - progress);
        target.EffectOffset = target.EffectOffset with { X = x };
    }

    public override void Reset(View target) => target.EffectOffset = target.EffectOffset with { X = 0f };
}

/// <summary>A turn about the horizontal axis: the view is edge-on halfway through.</summary>
public sealed class FlipStep : FeedbackStep
{
    public override void Apply(View target, float progress)
        => target.EffectScale = target.EffectScale with { Y = MathF.Abs(MathF.Cos(MathF.PI * progress)) };

    public override void Reset(View target) => target.EffectScale = target.EffectScale with { Y = 1f };
}

/// <summary>A hop up and back down: the tiles of a solved row.</summary>
public sealed class JumpStep : FeedbackStep
{
    public float Height { get; init; } = 60f;

    public override void Apply(View target, float progress)
        => target.EffectOffset = target.EffectOffset with { Y = Height * MathF.Sin(MathF.PI * progress) };

    public override void Reset(View target) => target.EffectOffset = target.EffectOffset with { Y = 0f };
}

/// <summary>Fades the view's opacity from one value to another.</summary>
public sealed class FadeStep : FeedbackStep
{
    public float From { get; init; } = 1f;

    public float To { get; init; }

    /// <summary>Hides the view once the fade has ended, so it no longer catches clicks.</summary>
    public bool HideAtEnd { get; init; }

    public override void Apply(View target, float progress)
    {
        target.EffectAlpha = From + ((To - From) * progress);
        if (HideAtEnd && progress >= 1f)
        {
            target.SetActive(false);
            target.EffectAlpha = 1f;
        }
    }
}

/// <summary>
/// Colours an image along a ramp. Unlike the other steps it leaves the image at the colour of
/// the ramp's end, because the game uses it to bring a new colour onto a tile.
/// </summary>
public sealed class ColorRampStep : FeedbackStep
{
    public required Image Image { get; init; }

    public required Gradient Ramp { get; init; }

    /// <summary>
    /// The role the image is painted in once the ramp has ended, when its end colour is that
    /// role's: the image then follows a later change of palette instead of keeping the colour.
    /// </summary>
    public Tone? EndTone { get; set; }

    public override void Apply(View target, float progress)
    {
        if (progress >= 1f && EndTone is { } tone)
        {
            Image.Tone = tone;
            return;
        }

        Image.Color = Ramp.Evaluate(progress);
    }
}

/// <summary>Changes a label's colour at a point of the step; used to turn a tile's letter white as it flips.</summary>
public sealed class LabelColorStep : FeedbackStep
{
    public required Label Label { get; init; }

    public required Color Color { get; init; }

    public override void Apply(View target, float progress)
    {
        if (progress >= 1f)
        {
            Label.Color = Color;
        }
    }
}

/// <summary>Grows the view from a smaller scale to full size with a slight overshoot: a panel opening.</summary>
public sealed class PopInStep : FeedbackStep
{
    public float From { get; init; } = 0.85f;

    public override void Apply(View target, float progress)
    {
        // An ease-out-back curve: quick at first, a touch past 1, then settling.
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        var t = progress - 1f;
        var eased = 1f + (c3 * t * t * t) + (c1 * t * t);
        var s = From + ((1f - From) * eased);
        target.EffectScale = new System.Numerics.Vector2(s, s);
        target.EffectAlpha = MathF.Min(1f, progress * 3f);
    }

    public override void Reset(View target)
    {
        target.EffectScale = System.Numerics.Vector2.One;
        target.EffectAlpha = 1f;
    }
}
