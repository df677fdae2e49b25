namespace Zelmar.WordData;

public sealed partial class WordManager
{
    // The dictionary in ordinal order, made the first time a prefix is asked for: only typing in
    // Latin letters asks, so a game in Cyrillic never pays for it.
    private string[]? sortedWords;
    private HashSet<string>? sortedFrom;

    /// <summary>Whether some word of the dictionary begins with the upper-case <paramref name="prefix"/>.</summary>
    public bool CanBeginWord(string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        if (wordIndex is null)
        {
            return false;
        }

        if (sortedWords is null || !ReferenceEquals(sortedFrom, wordIndex))
        {
            sortedWords = [.. wordIndex];
            Array.Sort(sortedWords, StringComparer.Ordinal);
            sortedFrom = wordIndex;
        }

        var at = Array.BinarySearch(sortedWords, prefix, StringComparer.Ordinal);
        if (at >= 0)
        {
            return true;
        }

        at = ~at;
        return at < sortedWords.Length && sortedWords[at].StartsWith(prefix, StringComparison.Ordinal);
    }
}
