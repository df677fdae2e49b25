namespace Zelmar.Desktop.Input;

internal enum KeyPressKind
{
    Letter,
    Enter,
    Backspace,
}

/// <summary>One press of a physical key, as the game understands it.</summary>
internal readonly record struct KeyPress(KeyPressKind Kind, char Letter = '\0');
