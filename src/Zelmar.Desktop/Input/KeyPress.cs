namespace Zelmar.Desktop.Input;

internal enum KeyPressKind
{
    Letter,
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
