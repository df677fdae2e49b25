namespace Zelmar.Tools.WordLists;

/// <summary>
/// One line of a <c>PFX</c>/<c>SFX</c> class: remove <see cref="Strip"/> from one end of the word,
/// add <see cref="Append"/> there, provided the word matches <see cref="Condition"/>.
/// <see cref="Continuation"/> holds the flags written after the slash of the appended text.
/// </summary>
internal sealed record AffixRule(
    AffixKind Kind,
    string Strip,
    string Append,
    AffixCondition Condition,
    IReadOnlySet<int> Continuation)
{
    /// <summary>
    /// Mirrors hunspell's own check: the stem has to carry the stripped letters and keep at least
    /// one letter after stripping, unless the affix file opts into <c>FULLSTRIP</c>.
    /// </summary>
    public string? Apply(string word, bool fullStrip)
    {
        if (word.Length <= Strip.Length && !fullStrip)
            return null;

        if (Kind == AffixKind.Suffix)
        {
            return word.EndsWith(Strip, StringComparison.Ordinal) && Condition.MatchesEnd(word)
                ? string.Concat(word.AsSpan(0, word.Length - Strip.Length), Append)
                : null;
        }

        return word.StartsWith(Strip, StringComparison.Ordinal) && Condition.MatchesStart(word)
            ? string.Concat(Append, word.AsSpan(Strip.Length))
            : null;
    }
}
