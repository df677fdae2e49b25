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
    public string Text { get; set; } = string.Empty;

    public Color Color { get; set; } = Color.White;

    public bool Enabled { get; set; } = true;

    /// <summary>Height of the text in the view's units.</summary>
    public float FontSize { get; set; } = 48f;

    public bool Bold { get; set; }

    public TextAlign Align { get; set; } = TextAlign.Center;
}
