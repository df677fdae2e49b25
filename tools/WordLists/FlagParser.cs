/*
 * Reduces the four flag notations to plain integers, so code that looks flags up need not know how
 * they were written. ParseFormat turns a directive's name into the format that Parse and
 * ParseSingle take, and the same text means different flags under different formats: "12" is the
 * one flag 12 as Numeric but 49 and 50 as Char.
 */
using System.Globalization;

namespace Zelmar.Tools.WordLists;

/// <summary>Turns flag text from the affix or dictionary file into integer flags, whatever the file's flag format.</summary>
internal static class FlagParser
{
    public static FlagFormat ParseFormat(string name) => name switch
    {
        "long" => FlagFormat.Long,
        "num" => FlagFormat.Numeric,
        "UTF-8" => FlagFormat.Utf8,
        _ => throw new FormatException($"Unknown flag format '{name}'."),
    };

    public static HashSet<int> Parse(string text, FlagFormat format)
    {
        var flags = new HashSet<int>();
        if (text.Length == 0)
            return flags;

        switch (format)
        {
            case FlagFormat.Numeric:
                // NumberStyles.None admits digits only, so a sign, a blank or an empty piece, as
                // in "1,,2", throws a FormatException.
                foreach (var number in text.Split(','))
                    flags.Add(int.Parse(number, NumberStyles.None, CultureInfo.InvariantCulture));
                break;
            case FlagFormat.Long:
                if (text.Length % 2 != 0)
                    throw new FormatException($"Long flags '{text}' have an odd number of characters.");
                // The first character of a pair goes into the high 16 bits, so order counts: "ab"
                // becomes 0x610062 and "ba" 0x620061.
                for (var i = 0; i < text.Length; i += 2)
                    flags.Add((text[i] << 16) | text[i + 1]);
                break;
            case FlagFormat.Utf8:
                foreach (var rune in text.EnumerateRunes())
                    flags.Add(rune.Value);
                break;
            default:
                foreach (var c in text)
                    flags.Add(c);
                break;
        }

        return flags;
    }

    /// <summary>
    /// Counts the distinct flags after parsing, so empty text is refused just like two different
    /// flags.
    /// </summary>
    public static int ParseSingle(string text, FlagFormat format)
    {
        var flags = Parse(text, format);
        return flags.Count == 1 ? flags.First() : throw new FormatException($"'{text}' is not a single flag.");
    }
}
