namespace Zelmar.Desktop.Tests.Session;

/// <summary>
/// The X names of the keys of a Latin (US) keyboard on which the standard Serbian Cyrillic
/// layout puts each letter: the game reads the key positions, so this is how a player types.
/// </summary>
internal static class SerbianKeyNames
{
    public const string Enter = "Return";

    // The letters row by row, and the keys that stand in their places.
    private const string Letters = "ЉЊЕРТЗУИОПШЂ" + "АСДФГХЈКЛЧЋЖ" + "ЏЦВБНМ";

    private static readonly string[] Names =
    [
        "q", "w", "e", "r", "t", "y", "u", "i", "o", "p", "bracketleft", "bracketright",
        "a", "s", "d", "f", "g", "h", "j", "k", "l", "semicolon", "apostrophe", "backslash",
        "x", "c", "v", "b", "n", "m",
    ];

    /// <summary>The keys that type the word, one per letter.</summary>
    public static string[] For(string word)
        => [.. word.Select(letter => Letters.IndexOf(letter, StringComparison.Ordinal) is >= 0 and var at
            ? Names[at]
            : throw new ArgumentException($"{letter} is not a letter of the Serbian Cyrillic keyboard.", nameof(word)))];
}
