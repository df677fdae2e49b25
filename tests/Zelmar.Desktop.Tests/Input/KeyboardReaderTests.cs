/*
 * Feeds KeyboardReader.Translate batches of keyboard events, typed characters and pressed keys,
 * and checks the key presses it adds to a list. A batch is built in one of two ways: Unordered
 * puts the characters before the keys, while TranslateInOrder follows a script step by step. In
 * the Cyrillic mode a letter comes from a Cyrillic character or, failing that, from the key's
 * place; in the Latin mode it comes from the character. The tests guard above all against one
 * press typing two letters, since a press may bring both a key and a character.
 */
using Raylib_cs;
using Xunit;
using Zelmar.Desktop.Input;

namespace Zelmar.Desktop.Tests.Input;

public class KeyboardReaderTests
{
    /// <summary>
    /// The letters the keys must cover between them. Both sides are sorted before they are
    /// compared, so the order here does not matter.
    /// </summary>
    private const string Alphabet = "АБВГДЂЕЖЗИЈКЛЉМНЊОПРСТЋУФХЦЧЏШ";

    // Raylib's own queues lose the order: all the characters, then all the keys.
    private static KeyboardEvent[] Unordered(string typed, IEnumerable<KeyStroke> pressed)
        => [.. typed.Select(KeyboardEvent.Typed), .. pressed.Select(KeyboardEvent.Pressed)];

    /// <summary>
    /// Leaves out the latin argument, so these presses are read in the Cyrillic mode.
    /// </summary>
    private static List<KeyPress> Translate(string typed, params KeyboardKey[] pressed)
    {
        var result = new List<KeyPress>();
        KeyboardReader.Translate(Unordered(typed, pressed.Select(static k => new KeyStroke(k))), result);
        return result;
    }

    private static KeyPress Letter(char c) => new(KeyPressKind.Letter, c);

    /// <summary>
    /// No key is pressed in these cases: the character alone must give the letter. The last one is
    /// in upper case already and stays as it is.
    /// </summary>
    [Theory]
    [InlineData('љ', 'Љ')]
    [InlineData('ђ', 'Ђ')]
    [InlineData('ж', 'Ж')]
    [InlineData('џ', 'Џ')]
    [InlineData('а', 'А')]
    [InlineData('Ш', 'Ш')]
    public void A_Cyrillic_layout_types_its_letter_in_upper_case(char typed, char letter)
        => Assert.Equal([Letter(letter)], Translate(typed.ToString()));

    /// <summary>
    /// The place of the key decides, not the sound of its character: Y gives З and X gives Џ.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Q, "q", 'Љ')]
    [InlineData(KeyboardKey.Y, "y", 'З')]
    [InlineData(KeyboardKey.LeftBracket, "[", 'Ш')]
    [InlineData(KeyboardKey.RightBracket, "]", 'Ђ')]
    [InlineData(KeyboardKey.Semicolon, ";", 'Ч')]
    [InlineData(KeyboardKey.Apostrophe, "'", 'Ћ')]
    [InlineData(KeyboardKey.Backslash, "\\", 'Ж')]
    [InlineData(KeyboardKey.X, "x", 'Џ')]
    [InlineData(KeyboardKey.M, "m", 'М')]
    [InlineData(KeyboardKey.A, "A", 'А')]
    public void A_Latin_layout_types_the_letter_at_the_keys_place(KeyboardKey key, string latin, char letter)
    {
        // The layout's own character comes with the key; it must not become a second letter.
        Assert.Equal([Letter(letter)], Translate(latin, key));
        // The same key with no character at all must still type its letter.
        Assert.Equal([Letter(letter)], Translate(string.Empty, key));
    }

    /// <summary>
    /// The third case tells the two sources apart: the place of Y holds З, but the character е came
    /// with it, so the result is Е.
    /// </summary>
    [Theory]
    [InlineData("р", KeyboardKey.R, 'Р')]
    [InlineData("ш", KeyboardKey.LeftBracket, 'Ш')]
    [InlineData("е", KeyboardKey.Y, 'Е')]
    public void A_press_that_brings_a_Cyrillic_character_and_a_key_types_one_letter_the_character(string typed, KeyboardKey key, char letter)
        => Assert.Equal([Letter(letter)], Translate(typed, key));

    /// <summary>
    /// Both Enter keys give the same kind of press, and none of these carries a letter.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Enter, "Enter")]
    [InlineData(KeyboardKey.KpEnter, "Enter")]
    [InlineData(KeyboardKey.Backspace, "Backspace")]
    [InlineData(KeyboardKey.Escape, "Escape")]
    [InlineData(KeyboardKey.Space, "Space")]
    [InlineData(KeyboardKey.Tab, "NextButton")]
    public void Enter_Backspace_Escape_Space_and_Tab_are_presses_of_their_own(KeyboardKey key, string kind)
        => Assert.Equal([new KeyPress(Enum.Parse<KeyPressKind>(kind))], Translate(string.Empty, key));

    [Fact]
    public void Tab_with_Shift_held_as_it_went_down_moves_back()
    {
        var result = new List<KeyPress>();
        // Shift belongs to each stroke, not to the batch, so two Tabs in one batch can move in
        // opposite directions.
        KeyboardReader.Translate(Unordered(string.Empty, [new KeyStroke(KeyboardKey.Tab, Shift: true), new KeyStroke(KeyboardKey.Tab)]), result);
        Assert.Equal([new KeyPress(KeyPressKind.PreviousButton), new KeyPress(KeyPressKind.NextButton)], result);
    }

    /// <summary>
    /// The character р silences the place of the R key, but that must not silence Enter as well.
    /// </summary>
    [Fact]
    public void Enter_still_works_while_a_Cyrillic_layout_types()
        => Assert.Equal([Letter('Р'), new KeyPress(KeyPressKind.Enter)], Translate("р", KeyboardKey.R, KeyboardKey.Enter));

    /// <summary>
    /// The place of Z holds no letter, as З sits on Y, and a Latin character or a digit does not
    /// make one up.
    /// </summary>
    [Theory]
    [InlineData("z", KeyboardKey.Z)]
    [InlineData("1", KeyboardKey.One)]
    [InlineData("0", KeyboardKey.Zero)]
    [InlineData("", KeyboardKey.LeftShift)]
    public void Keys_without_a_letter_type_nothing(string typed, KeyboardKey key)
        => Assert.Empty(Translate(typed, key));

    [Fact]
    public void Every_letter_of_the_alphabet_sits_on_exactly_one_key()
    {
        var typedBy = new Dictionary<char, List<KeyboardKey>>();
        // Presses each key on its own with no character, so whatever comes out is the letter of
        // its place.
        foreach (var key in Enum.GetValues<KeyboardKey>())
        {
            foreach (var press in Translate(string.Empty, key).Where(p => p.Kind == KeyPressKind.Letter))
            {
                // Adds a list at the letter's first key and leaves it alone at later ones, so a
                // second key for the same letter is collected and then fails the check below.
                typedBy.TryAdd(press.Letter, []);
                typedBy[press.Letter].Add(key);
            }
        }

        // A letter without a key, or a key typing something outside the alphabet, fails here.
        Assert.Equal(Alphabet.Order(), typedBy.Keys.Order());
        Assert.All(typedBy, pair => Assert.Single(pair.Value));
    }

    private static List<KeyPress> TranslateInLatin(string typed, params KeyboardKey[] pressed)
    {
        var result = new List<KeyPress>();
        KeyboardReader.Translate(Unordered(typed, pressed.Select(static k => new KeyStroke(k))), result, latin: true);
        return result;
    }

    private static KeyPress LatinLetter(char c) => new(KeyPressKind.LatinLetter, c);

    /// <summary>
    /// A Latin letter comes out as typed, with its case kept, even from a key whose place means
    /// something else: z from Y stays z. A US layout has no marked letters, so the punctuation of
    /// five keys stands for them; both [ and { give a lower-case š.
    /// </summary>
    [Theory]
    [InlineData("š", KeyboardKey.LeftBracket, 'š')]
    [InlineData("đ", KeyboardKey.RightBracket, 'đ')]
    [InlineData("č", KeyboardKey.Semicolon, 'č')]
    [InlineData("ć", KeyboardKey.Apostrophe, 'ć')]
    [InlineData("ž", KeyboardKey.Backslash, 'ž')]
    [InlineData("Ž", KeyboardKey.Backslash, 'Ž')]
    [InlineData("z", KeyboardKey.Y, 'z')]
    [InlineData("q", KeyboardKey.Q, 'q')]
    [InlineData("ǉ", KeyboardKey.Q, 'ǉ')]
    [InlineData("[", KeyboardKey.LeftBracket, 'š')]
    [InlineData("{", KeyboardKey.LeftBracket, 'š')]
    [InlineData("]", KeyboardKey.RightBracket, 'đ')]
    [InlineData(";", KeyboardKey.Semicolon, 'č')]
    [InlineData("'", KeyboardKey.Apostrophe, 'ć')]
    [InlineData("\\", KeyboardKey.Backslash, 'ž')]
    public void In_Latin_letters_a_Latin_layout_types_by_letter_once_per_press_and_a_US_layout_finds_the_marked_letters_at_their_keys(string typed, KeyboardKey key, char latin)
        => Assert.Equal([LatinLetter(latin)], TranslateInLatin(typed, key));

    [Fact]
    public void In_Latin_letters_a_Cyrillic_layout_still_types_Cyrillic_and_the_other_keys_still_work()
    {
        // A Cyrillic character is still a Cyrillic letter in this mode, not its Latin counterpart.
        Assert.Equal([Letter('Љ')], TranslateInLatin("љ", KeyboardKey.Q));
        // The L and J keys add nothing to the characters they brought, while Backspace and Enter
        // come through as keys.
        Assert.Equal(
            [LatinLetter('l'), LatinLetter('j'), new KeyPress(KeyPressKind.Backspace), new KeyPress(KeyPressKind.Enter)],
            TranslateInLatin("lj", KeyboardKey.L, KeyboardKey.J, KeyboardKey.Backspace, KeyboardKey.Enter));
        Assert.Empty(TranslateInLatin("1", KeyboardKey.One));
        // A letter key without a character types nothing here, unlike in the Cyrillic mode, where
        // its place would be enough.
        Assert.Empty(TranslateInLatin(string.Empty, KeyboardKey.L));
    }

    // A script of what the window reported, in order: "key:Enter" for a key going down, any
    // other text for the characters it typed.
    private static List<KeyPress> TranslateInOrder(bool latin, params string[] script)
    {
        var events = new List<KeyboardEvent>();
        foreach (var step in script)
        {
            if (step.StartsWith("key:", StringComparison.Ordinal))
            {
                // Dropping the four characters of the prefix leaves the name of the key; a
                // misspelt name throws and fails the test.
                events.Add(KeyboardEvent.Pressed(new KeyStroke(Enum.Parse<KeyboardKey>(step[4..]))));
            }
            else
            {
                // A text of several characters becomes one event for each.
                events.AddRange(step.Select(KeyboardEvent.Typed));
            }
        }

        var result = new List<KeyPress>();
        KeyboardReader.Translate(events, result, latin);
        return result;
    }

    // The presses as one line: a letter as itself, Enter as ⏎, Backspace as ⌫.
    private static string Line(IEnumerable<KeyPress> presses) => string.Concat(presses.Select(static p => p.Kind switch
    {
        KeyPressKind.Letter or KeyPressKind.LatinLetter => p.Letter.ToString(),
        KeyPressKind.Enter => "⏎",
        KeyPressKind.Backspace => "⌫",
        _ => "?",
    }));

    /// <summary>
    /// In the first case the Cyrillic characters give ПУДЕР and the keys P to R add nothing. In the
    /// fourth there are none, so the place of R gives Р and the character r is passed over. Enter
    /// and Backspace must keep their position between the letters in either case.
    /// </summary>
    [Theory]
    // A Cyrillic layout: each letter key brings its character after it.
    [InlineData(false, "ПУДЕР⏎Б", "key:P", "п", "key:U", "у", "key:D", "д", "key:E", "е", "key:R", "р", "key:Enter", "key:Comma", "б")]
    [InlineData(false, "Р⌫Т", "key:R", "р", "key:Backspace", "key:T", "т")]
    [InlineData(false, "⏎⌫Ш", "key:Enter", "key:Backspace", "key:LeftBracket", "ш")]
    // A Latin layout: the key's place, its character typing nothing more.
    [InlineData(false, "Р⏎Б⌫", "key:R", "r", "key:Enter", "key:B", "b", "key:Backspace")]
    [InlineData(false, "⏎Љ", "key:Enter", "key:Q", "q")]
    // Latin letters: the characters, between the keys that came between them.
    [InlineData(true, "lj⏎u⌫", "key:L", "l", "key:J", "j", "key:Enter", "key:U", "u", "key:Backspace")]
    [InlineData(true, "⏎š", "key:Enter", "key:LeftBracket", "[")]
    public void Letters_Enter_and_Backspace_come_out_in_the_order_they_were_typed(bool latin, string expected, params string[] script)
        => Assert.Equal(expected, Line(TranslateInOrder(latin, script)));

    /// <summary>
    /// Both keys go down before either character arrives. If a key were judged only by the event
    /// right after it, P would type П by its place and the later п would type it again.
    /// </summary>
    [Fact]
    public void A_Cyrillic_character_anywhere_in_the_batch_keeps_every_key_of_it_from_typing_its_place_too()
    {
        // The first key's character had not come yet when the key went down: it still types once.
        Assert.Equal("⏎ПБ", Line(TranslateInOrder(false, "key:Enter", "key:P", "key:Comma", "п", "б")));
    }
}
