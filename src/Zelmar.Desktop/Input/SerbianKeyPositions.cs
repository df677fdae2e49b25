using System.Collections.Frozen;
using Raylib_cs;

namespace Zelmar.Desktop.Input;

/// <summary>
/// Where the letters of the standard Serbian Cyrillic layout sit on a keyboard, named by the
/// keys of the US layout that the window system reports, so a player on a Latin layout types
/// Cyrillic by position.
/// </summary>
internal static class SerbianKeyPositions
{
    public static readonly FrozenDictionary<KeyboardKey, char> Letters = new Dictionary<KeyboardKey, char>
    {
        [KeyboardKey.Q] = 'Љ',
        [KeyboardKey.W] = 'Њ',
        [KeyboardKey.E] = 'Е',
        [KeyboardKey.R] = 'Р',
        [KeyboardKey.T] = 'Т',
        [KeyboardKey.Y] = 'З',
        [KeyboardKey.U] = 'У',
        [KeyboardKey.I] = 'И',
        [KeyboardKey.O] = 'О',
        [KeyboardKey.P] = 'П',
        [KeyboardKey.LeftBracket] = 'Ш',
        [KeyboardKey.RightBracket] = 'Ђ',
        [KeyboardKey.A] = 'А',
        [KeyboardKey.S] = 'С',
        [KeyboardKey.D] = 'Д',
        [KeyboardKey.F] = 'Ф',
        [KeyboardKey.G] = 'Г',
        [KeyboardKey.H] = 'Х',
        [KeyboardKey.J] = 'Ј',
        [KeyboardKey.K] = 'К',
        [KeyboardKey.L] = 'Л',
        [KeyboardKey.Semicolon] = 'Ч',
        [KeyboardKey.Apostrophe] = 'Ћ',
        [KeyboardKey.Backslash] = 'Ж',
        [KeyboardKey.X] = 'Џ',
        [KeyboardKey.C] = 'Ц',
        [KeyboardKey.V] = 'В',
        [KeyboardKey.B] = 'Б',
        [KeyboardKey.N] = 'Н',
        [KeyboardKey.M] = 'М',
    }.ToFrozenDictionary();

    /// <summary>
    /// The Latin letter a typed character stands for: itself when it is a letter, and for the
    /// signs a US layout types where the Serbian Latin layout has Š Đ Č Ć Ž, those letters.
    /// </summary>
    public static char? LatinLetterOf(char c) => c switch
    {
        '[' or '{' => 'š',
        ']' or '}' => 'đ',
        ';' or ':' => 'č',
        '\'' or '"' => 'ć',
        '\\' or '|' => 'ž',
        _ when char.IsLetter(c) => c,
        _ => null,
    };
}
