namespace Zelmar.Platform;

/// <summary>A colour as four channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A)
{
    public static Color White { get; } = new(1f, 1f, 1f, 1f);

    public static Color Clear { get; } = new(0f, 0f, 0f, 0f);

    public static Color FromBytes(byte r, byte g, byte b, byte a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A blend that is exactly <paramref name="from"/> at 0 and exactly <paramref name="to"/> at 1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        var s = 1f - t;
        return new((from.R * s) + (to.R * t), (from.G * s) + (to.G * t), (from.B * s) + (to.B * t), (from.A * s) + (to.A * t));
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public Color Multiply(Color other) => new(R * other.R, G * other.G, B * other.B, A * other.A);
}
