namespace Zelmar.Desktop.Input;

internal enum KeyPressKind
{
    Letter,
    Enter,
    Backspace,
    Escape,
}

/// <summary>One press of a physical key, as the game understands it.</summary>
internal readonly record struct KeyPress(KeyPressKind Kind, char Letter = '\0');
