using System.Text;

namespace Zelmar.Platform;

/// <summary>
/// Serbian Cyrillic as Serbian Latin, letter by letter, and the way back for a typed letter.
/// The two scripts are one alphabet: every Cyrillic letter has exactly one Latin letter, three of
/// them (Lj, Nj, Dž) written with two characters.
/// </summary>
public static class SerbianLatin
{
    private const string Cyrillic = "АБВГДЂЕЖЗИЈКЛЉМНЊОПРСТЋУФХЦЧЏШ";

    private static readonly string[] Latin =
    [
        "A", "B", "V", "G", "D", "Đ", "E", "Ž", "Z", "I", "J", "K", "L", "Lj", "M",
        "N", "Nj", "O", "P", "R", "S", "T", "Ć", "U", "F", "H", "C", "Č", "Dž", "Š",
    ];

    /// <summary>The text in Latin letters; anything that is not a Serbian Cyrillic letter stays as it is.</summary>
    public static string Transliterate(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.AsSpan().ContainsAnyInRange('\u0400', '\u04FF'))
        {
            return text;
        }

        var latin = new StringBuilder(text.Length + 8);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var upper = char.ToUpperInvariant(c);
            var at = Cyrillic.IndexOf(upper, StringComparison.Ordinal);
            if (at < 0)
            {
                latin.Append(c);
                continue;
            }

            var letter = Latin[at];
            if (c != upper)
            {
                latin.Append(letter.ToLowerInvariant());
            }
            else if (letter.Length == 2 && InCapitals(text, i))
            {
                latin.Append(letter.ToUpperInvariant());
            }
            else
            {
                latin.Append(letter);
            }
        }

        return latin.ToString();
    }

    /// <summary>
    /// The Cyrillic letter a Latin letter stands for, in upper case, as a Serbian Latin keyboard
    /// types it; the three two-character letters come as their first character's letter, or
    /// whole from a keyboard that types them as one character (ǉ, ǌ, ǆ).
    /// </summary>
    public static bool TryCyrillicOf(char latin, out char cyrillic)
    {
        cyrillic = char.ToLowerInvariant(latin) switch
        {
            'a' => 'А',
            'b' => 'Б',
            'c' => 'Ц',
            'č' => 'Ч',
            'ć' => 'Ћ',
            'd' => 'Д',
            'đ' => 'Ђ',
            'e' => 'Е',
            'f' => 'Ф',
            'g' => 'Г',
            'h' => 'Х',
            'i' => 'И',
            'j' => 'Ј',
            'k' => 'К',
            'l' => 'Л',
            'm' => 'М',
            'n' => 'Н',
            'o' => 'О',
            'p' => 'П',
            'r' => 'Р',
            's' => 'С',
            'š' => 'Ш',
            't' => 'Т',
            'u' => 'У',
            'v' => 'В',
            'z' => 'З',
            'ž' => 'Ж',
            'ǉ' => 'Љ',
            'ǌ' => 'Њ',
            'ǆ' => 'Џ',
            _ => '\0',
        };
        return cyrillic != '\0';
    }

    /// <summary>The one Cyrillic letter that two typed letters in a row make (Л Ј, Н Ј, Д Ж), if any.</summary>
    public static bool TryDigraph(char first, char second, out char letter)
    {
        letter = (first, second) switch
        {
            ('Л', 'Ј') => 'Љ',
            ('Н', 'Ј') => 'Њ',
            ('Д', 'Ж') => 'Џ',
            _ => '\0',
        };
        return letter != '\0';
    }

    // A capital Lj, Nj or Dž is all capitals inside a word of capitals (ЉУБАВ is LJUBAV, КОЊ
    // is KONJ) and only its first character is capital otherwise (Љубав is Ljubav, a lone Љ is Lj).
    private static bool InCapitals(string text, int at)
    {
        if (at + 1 < text.Length && char.IsLetter(text[at + 1]))
        {
            return char.IsUpper(text[at + 1]);
        }

        return at > 0 && char.IsLetter(text[at - 1]) && char.IsUpper(text[at - 1]);
    }
}
