using Raylib_cs;

namespace Zelmar.Desktop.Input;

/// <summary>A key going down, with whether Shift was held at that moment.</summary>
internal readonly record struct KeyStroke(KeyboardKey Key, bool Shift = false);

/// <summary>
/// One thing the keyboard reported: a key going down, or a character the layout typed. A press
/// of a letter key usually brings both, the key first.
/// </summary>
internal readonly record struct KeyboardEvent(KeyStroke Stroke, char Character = '\0')
{
    public bool IsCharacter => Character != '\0';

    public static KeyboardEvent Typed(char c) => new(default, c);

    public static KeyboardEvent Pressed(KeyStroke stroke) => new(stroke);
}
