namespace Zelmar.Platform;

/// <summary>
/// What a colour is for. Views that are painted by role take their colour from the stage's
/// palette, so a change of theme or contrast repaints them all without anyone resetting them.
/// </summary>
public enum Tone
{
    /// <summary>The page behind everything, and the window's bars around the canvas.</summary>
    Page,

    /// <summary>The face of a panel's card.</summary>
    Panel,

    /// <summary>The main text on the page, on panels, on empty tiles and on unplayed keys.</summary>
    Text,

    SubtleText,

    /// <summary>A tile without a verdict (<c>Constants.neutral</c>).</summary>
    TileEmpty,

    TileBorder,
    FilledTileBorder,
    WrongTileBorder,

    /// <summary>A letter key without a verdict (<c>Constants.bg_color</c>).</summary>
    Key,

    ActionKey,

    /// <summary>A letter in its place (<c>Constants.green</c>; orange in high contrast).</summary>
    Right,

    /// <summary>A letter elsewhere in the word (<c>Constants.yellow</c>; blue in high contrast).</summary>
    Elsewhere,

    /// <summary>A letter not in the word (<c>Constants.gray</c>).</summary>
    Absent,

    /// <summary>Text and icons on a coloured tile, key or button.</summary>
    OnColour,

    SoftButton,

    /// <summary>The veil over the page behind a panel.</summary>
    Dim,

    Toast,
    Gold,

    /// <summary>Text on a gold button: dark in every theme, since white on gold does not read.</summary>
    OnGold,
    StarOff,

    /// <summary>A bar of the statistics that counts wins; darker than <see cref="Right"/> so its white count reads well.</summary>
    WonBar,

    LetterGame,

    /// <summary>
    /// The face of a game button with no games left today: a pale tint of <see cref="Right"/> (or
    /// of <see cref="LetterGame"/>) on which the main text reads at better than 4.5:1.
    /// </summary>
    MutedRight,

    /// <inheritdoc cref="MutedRight"/>
    MutedLetterGame,

    /// <summary>The letter game's counter in its last seconds; white on it still reads at better than 4.5:1.</summary>
    RunningOut,

    /// <summary>A message that something went wrong.</summary>
    Error,

    /// <summary>The darkened page behind a full-window announcement.</summary>
    Backdrop,
}
