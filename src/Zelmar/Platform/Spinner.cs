namespace Zelmar.Platform;

/// <summary>Turns while its view is shown: a loading indicator.</summary>
public sealed class Spinner : Component
{
    private const float DegreesPerSecond = 300f;

    public float Angle { get; private set; }

    protected internal override void OnUpdate(double elapsedSeconds)
    {
        Angle = (Angle + (DegreesPerSecond * (float)elapsedSeconds)) % 360f;
        View.Stage?.MarkAnimating();
        View.Stage?.MarkDirty();
    }
}
