namespace Zelmar.Platform;

/// <summary>
/// A picture filling its view, tinted by <see cref="Color"/>: a fixed colour, or the colour of
/// its <see cref="Tone"/> in the stage's palette.
/// </summary>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set => Set(ref field, value); }

    /// <summary>The tint; setting it fixes the colour, and the image no longer follows the palette.</summary>
    public Color Color
    {
        get => Tone is { } tone ? PaletteInForce[tone] : field;
        set
        {
            Tone = null;
            Set(ref field, value);
        }
    } = Color.White;

    /// <summary>The role the tint is painted in, when it follows the palette.</summary>
    public Tone? Tone { get; set => Set(ref field, value); }

    /// <summary>The border the sprite draws around its fill, in the palette in force.</summary>
    public Color BorderColor => Sprite is { } sprite ? sprite.BorderTone is { } tone ? PaletteInForce[tone] : sprite.BorderColor : default;

    /// <summary>Whether the tint is the face of a tile without a verdict, which shows the sprite's own border.</summary>
    public bool IsEmptyTileFace => Color == PaletteInForce[Platform.Tone.TileEmpty];

    /// <summary>Whether the picture catches clicks, so that nothing beneath it can be pressed.</summary>
    public bool BlocksInput { get; set; }

    /// <summary>
    /// Whether the picture is a backdrop over everything that reaches the window's edges, past
    /// the canvas, where a window of another shape shows the page beside it.
    /// </summary>
    public bool FillsWindow { get; set; }
}
