namespace Zelmar.Platform;

/// <summary>A picture filling its view, tinted by <see cref="Color"/>.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the picture catches clicks, so that nothing beneath it can be pressed.</summary>
    public bool BlocksInput { get; set; }
}
