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
    // The last text shown in Latin letters and what it was made from, so a text that stays is
    // transliterated once and not in every frame.
    private string latinOf = string.Empty;
    private string latin = string.Empty;

    /// <summary>The text as the game keeps it, in Cyrillic.</summary>
    public string Text { get; set => Set(ref field, value); } = string.Empty;

    /// <summary>The text as the player sees it, in the script the screen shows.</summary>
    public string DisplayText
    {
        get
        {
            if (View?.Stage is not { Latin: true })
            {
                return Text;
            }

            if (!ReferenceEquals(latinOf, Text))
            {
                latin = SerbianLatin.Transliterate(Text);
                latinOf = Text;
            }

            return latin;
        }
    }

    public Color Color { get; set => Set(ref field, value); } = Color.White;

    public bool Enabled { get; set => Set(ref field, value); } = true;

    /// <summary>Height of the text in the view's units.</summary>
    public float FontSize { get; set => Set(ref field, value); } = 48f;

    public bool Bold { get; set => Set(ref field, value); }

    public TextAlign Align { get; set => Set(ref field, value); } = TextAlign.Center;
}
