namespace Zelmar.Platform.Effects;

public readonly record struct GradientColorKey(Color Color, float Time);

public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>
/// A colour ramp over 0..1 made of colour keys and alpha keys, blended linearly between keys
/// and held flat before the first and after the last. The keys keep the order in which they
/// were given, so that code editing "the first key" always edits the same one; only the
/// evaluation goes by time.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = [];
    private GradientAlphaKey[] alphaKeys = [];
    private GradientColorKey[] colorByTime = [];
    private GradientAlphaKey[] alphaByTime = [];

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        SetKeys(colorKeys, alphaKeys);
    }

    /// <summary>A copy of the colour keys, in the order they were given.</summary>
    public GradientColorKey[] ColorKeys => (GradientColorKey[])colorKeys.Clone();

    /// <summary>A copy of the alpha keys, in the order they were given.</summary>
    public GradientAlphaKey[] AlphaKeys => (GradientAlphaKey[])alphaKeys.Clone();

    public void SetKeys(GradientColorKey[] newColorKeys, GradientAlphaKey[] newAlphaKeys)
    {
        ArgumentNullException.ThrowIfNull(newColorKeys);
        ArgumentNullException.ThrowIfNull(newAlphaKeys);
        colorKeys = (GradientColorKey[])newColorKeys.Clone();
        alphaKeys = (GradientAlphaKey[])newAlphaKeys.Clone();
        colorByTime = Sorted(colorKeys);
        alphaByTime = Sorted(alphaKeys);
    }

    public Color Evaluate(float time)
    {
        var color = EvaluateColor(time);
        return alphaByTime.Length == 0 ? color : color.WithAlpha(EvaluateAlpha(time));
    }

    private static GradientColorKey[] Sorted(GradientColorKey[] keys)
    {
        // A stable order, so that keys sharing a time keep the order they were given in.
        return [.. keys.OrderBy(static k => k.Time)];
    }

    private static GradientAlphaKey[] Sorted(GradientAlphaKey[] keys)
    {
        return [.. keys.OrderBy(static k => k.Time)];
    }

    private Color EvaluateColor(float time)
    {
        if (colorByTime.Length == 0)
        {
            return Color.White;
        }

        if (time <= colorByTime[0].Time)
        {
            return colorByTime[0].Color;
        }

        for (var i = 1; i < colorByTime.Length; i++)
        {
            var next = colorByTime[i];
            if (time <= next.Time)
            {
                var previous = colorByTime[i - 1];
                var span = next.Time - previous.Time;
                var t = span <= 0f ? 1f : (time - previous.Time) / span;
                return Color.Lerp(previous.Color, next.Color, t);
            }
        }

        return colorByTime[^1].Color;
    }

    private float EvaluateAlpha(float time)
    {
        if (time <= alphaByTime[0].Time)
        {
            return alphaByTime[0].Alpha;
        }

        for (var i = 1; i < alphaByTime.Length; i++)
        {
            var next = alphaByTime[i];
            if (time <= next.Time)
            {
                var previous = alphaByTime[i - 1];
                var span = next.Time - previous.Time;
                var t = span <= 0f ? 1f : (time - previous.Time) / span;
                return (previous.Alpha * (1f - t)) + (next.Alpha * t);
            }
        }

        return alphaByTime[^1].Alpha;
    }
}
