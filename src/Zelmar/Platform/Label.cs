namespace Zelmar.Platform;

public enum TextAlign
{
    Center,
    Left,
    Right,
}

/// <summary>A text on a view. A disabled label is not drawn.</summary>
public sealed class Label : Component
{
    public string Text { get; set => Set(ref field, value); } = string.Empty;

    /// <summary>The text's colour; setting it fixes the colour, and the text no longer follows the palette.</summary>
    public Color Color
    {
        get => Tone is { } tone ? PaletteInForce[tone] : field;
        set
        {
            Tone = null;
            Set(ref field, value);
        }
    } = Color.White;

    /// <summary>The role the text is painted in, when it follows the palette.</summary>
    public Tone? Tone { get; set => Set(ref field, value); }

    public bool Enabled { get; set => Set(ref field, value); } = true;

    /// <summary>Height of the text in the view's units.</summary>
    public float FontSize { get; set => Set(ref field, value); } = 48f;

    public bool Bold { get; set => Set(ref field, value); }

    public TextAlign Align { get; set => Set(ref field, value); } = TextAlign.Center;
}
