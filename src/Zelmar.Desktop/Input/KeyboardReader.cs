using Raylib_cs;

namespace Zelmar.Desktop.Input;

/// <summary>
/// Turns what the window reported since the last poll into key presses. A Cyrillic layout
/// delivers the letters as characters; on any other layout the key positions of the Serbian
/// layout stand in. Each physical press gives one letter, never both a character and a position.
/// With the game shown in Latin letters a Latin layout types by letter instead: its characters
/// come as Latin letters for the game to read (š, č and the rest included), and on a layout
/// without them the keys where the Serbian layouts keep Š Đ Č Ć Ž still type those.
/// </summary>
internal sealed class KeyboardReader
{
    private readonly List<KeyPress> presses = [];
    private readonly List<char> characters = [];
    private readonly List<KeyStroke> keys = [];

    public IReadOnlyList<KeyPress> Read(bool latin)
    {
        presses.Clear();
        characters.Clear();
        keys.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            characters.Add((char)c);
        }

        if (WindowEvents.Listening)
        {
            WindowEvents.TakeKeyStrokes(keys);
        }
        else
        {
            // Raylib's queue keeps every press, but Shift only as it stands now.
            var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            {
                keys.Add(new KeyStroke((KeyboardKey)k, shift));
            }
        }

        Translate(characters, keys, presses, latin);
        return presses;
    }

    /// <summary>The rule, apart from the window, so it can be tested with made-up events.</summary>
    internal static void Translate(IReadOnlyList<char> typed, IReadOnlyList<KeyStroke> pressed, List<KeyPress> result, bool latin = false)
    {
        var cyrillic = false;
        foreach (var c in typed)
        {
            if (IsCyrillic(c))
            {
                cyrillic = true;
                result.Add(new KeyPress(KeyPressKind.Letter, char.ToUpperInvariant(c)));
            }
            else if (latin && SerbianKeyPositions.LatinLetterOf(c) is { } letter)
            {
                result.Add(new KeyPress(KeyPressKind.LatinLetter, letter));
            }
        }

        foreach (var (key, shift) in pressed)
        {
            switch (key)
            {
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                    result.Add(new KeyPress(KeyPressKind.Enter));
                    break;
                case KeyboardKey.Backspace:
                    result.Add(new KeyPress(KeyPressKind.Backspace));
                    break;
                case KeyboardKey.Escape:
                    result.Add(new KeyPress(KeyPressKind.Escape));
                    break;
                case KeyboardKey.Space:
                    result.Add(new KeyPress(KeyPressKind.Space));
                    break;
                case KeyboardKey.Tab:
                    result.Add(new KeyPress(shift ? KeyPressKind.PreviousButton : KeyPressKind.NextButton));
                    break;
                default:
                    if (!cyrillic && !latin && SerbianKeyPositions.Letters.TryGetValue(key, out var letter))
                    {
                        result.Add(new KeyPress(KeyPressKind.Letter, letter));
                    }

                    break;
            }
        }
    }

    private static bool IsCyrillic(char c) => c is >= '\u0400' and <= '\u045F';
}
