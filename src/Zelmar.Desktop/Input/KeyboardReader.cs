using Raylib_cs;

namespace Zelmar.Desktop.Input;

/// <summary>
/// Turns what the window reported since the last poll into key presses, in the order they were
/// typed. A Cyrillic layout delivers the letters as characters; on any other layout the key
/// positions of the Serbian layout stand in. Each physical press gives one letter, never both a
/// character and a position. With the game shown in Latin letters a Latin layout types by letter
/// instead: its characters come as Latin letters for the game to read (š, č and the rest
/// included), and on a layout without them the keys where the Serbian layouts keep Š Đ Č Ć Ž
/// still type those.
/// </summary>
internal sealed class KeyboardReader
{
    private readonly List<KeyPress> presses = [];
    private readonly List<KeyboardEvent> events = [];

    public IReadOnlyList<KeyPress> Read(bool latin)
    {
        presses.Clear();
        events.Clear();
        if (WindowEvents.Listening)
        {
            WindowEvents.TakeKeyboardEvents(events);
        }
        else
        {
            // Raylib keeps the characters and the keys in two queues, so which came first is
            // lost: the characters go first. Its key queue keeps every press, but Shift only as
            // it stands now.
            for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            {
                events.Add(KeyboardEvent.Typed((char)c));
            }

            var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            {
                events.Add(KeyboardEvent.Pressed(new KeyStroke((KeyboardKey)k, shift)));
            }
        }

        Translate(events, presses, latin);
        return presses;
    }

    /// <summary>
    /// The rule, apart from the window, so it can be tested with made-up events. Whether the
    /// layout is Cyrillic is decided for the whole batch (a Cyrillic character in it means the
    /// letter keys only bring their characters); the presses come out in the events' order.
    /// </summary>
    internal static void Translate(IReadOnlyList<KeyboardEvent> events, List<KeyPress> result, bool latin = false)
    {
        var cyrillic = false;
        foreach (var e in events)
        {
            cyrillic |= e.IsCharacter && IsCyrillic(e.Character);
        }

        foreach (var e in events)
        {
            if (e.IsCharacter)
            {
                TranslateCharacter(e.Character, result, latin);
            }
            else
            {
                TranslateKey(e.Stroke, result, typesPositions: !cyrillic && !latin);
            }
        }
    }

    private static void TranslateCharacter(char c, List<KeyPress> result, bool latin)
    {
        if (IsCyrillic(c))
        {
            result.Add(new KeyPress(KeyPressKind.Letter, char.ToUpperInvariant(c)));
        }
        else if (latin && SerbianKeyPositions.LatinLetterOf(c) is { } letter)
        {
            result.Add(new KeyPress(KeyPressKind.LatinLetter, letter));
        }
    }

    private static void TranslateKey(KeyStroke stroke, List<KeyPress> result, bool typesPositions)
    {
        switch (stroke.Key)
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
                result.Add(new KeyPress(stroke.Shift ? KeyPressKind.PreviousButton : KeyPressKind.NextButton));
                break;
            default:
                if (typesPositions && SerbianKeyPositions.Letters.TryGetValue(stroke.Key, out var letter))
                {
                    result.Add(new KeyPress(KeyPressKind.Letter, letter));
                }

                break;
        }
    }

    private static bool IsCyrillic(char c) => c is >= '\u0400' and <= '\u045F';
}
