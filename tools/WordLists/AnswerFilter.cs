namespace Zelmar.Tools.WordLists;

/// <summary>
/// Picks the candidate answers: five-letter dictionary stems (so base forms, not inflections) that
/// the dictionary accepts as words and that real text uses in some form. The hand-kept exclusions
/// come afterwards, so a stale exclusion can be reported.
/// </summary>
internal static class AnswerFilter
{
    /// <param name="realText">Words seen in real text, lower case, of any length.</param>
    /// <param name="formsOf">All spellings of an entry; a lemma counts as used when any of them occurs.</param>
    public static SortedSet<string> Select(
        IEnumerable<DictionaryEntry> entries,
        Func<DictionaryEntry, IEnumerable<string>> formsOf,
        IReadOnlySet<string> words,
        IReadOnlySet<string> realText)
    {
        var answers = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            // Testing the stem against the expanded words also drops stems that need an affix or are forbidden.
            if (words.Contains(entry.Stem) && formsOf(entry).Any(realText.Contains))
                answers.Add(entry.Stem);
        }

        return answers;
    }
}
