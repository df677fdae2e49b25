namespace Zelmar.Desktop.Input;

internal enum KeyPressKind
{
    Letter,

    /// <summary>A letter of the Latin alphabet, for the game to read as Serbian Latin.</summary>
    LatinLetter,
    Enter,
    Backspace,
    Escape,
    Space,

    /// <summary>Tab: the focus moves on to the next button of the panel.</summary>
    NextButton,

    /// <summary>Shift and Tab: the focus moves back.</summary>
    PreviousButton,
}

/// <summary>One press of a physical key, as the game understands it.</summary>
internal readonly record struct KeyPress(KeyPressKind Kind, char Letter = '\0');
