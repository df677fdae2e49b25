namespace Zelmar.Platform;

/// <summary>A picture filling its view, tinted by <see cref="Color"/>.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set => Set(ref field, value); }

    public Color Color { get; set => Set(ref field, value); } = Color.White;

    /// <summary>Whether the picture catches clicks, so that nothing beneath it can be pressed.</summary>
    public bool BlocksInput { get; set; }
}
