using System.Buffers;

namespace Zelmar.Tools.WordLists;

/// <summary>The game's 30 Serbian Cyrillic letters and the five-letter shape every list entry must have.</summary>
internal static class Alphabet
{
    public const string Letters = "абвгдђежзијклљмнњопрстћуфхцчџш";

    public const int WordLength = 5;

    private static readonly SearchValues<char> LetterValues = SearchValues.Create(Letters);

    /// <summary>
    /// Capitals (proper names), Latin look-alikes that slipped into the dictionary, digits and the
    /// dictionary's own disambiguation marks all fail here, so nothing but playable words survives.
    /// </summary>
    public static bool IsGameWord(string word) =>
        word.Length == WordLength && !word.AsSpan().ContainsAnyExcept(LetterValues);
}
