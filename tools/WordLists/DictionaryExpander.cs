namespace Zelmar.Tools.WordLists;

/// <summary>
/// Unmunches a hunspell dictionary: every stem with every suffix class it carries, a second suffix
/// where a suffix's continuation names one (hunspell allows two), and prefixes on the bare stem or,
/// when both classes allow cross products, on the suffixed form.
/// </summary>
internal sealed class DictionaryExpander(AffixFile affixes)
{
    /// <summary>
    /// Only forms passing <paramref name="keep"/> are collected, so the millions of intermediate
    /// forms never pile up in memory.
    /// </summary>
    public HashSet<string> Expand(IEnumerable<DictionaryEntry> entries, Predicate<string> keep)
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        var forbidden = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            // A forbidden entry exists to veto that spelling even when another stem generates it.
            if (entry.Flags.Contains(affixes.ForbiddenWord))
            {
                forbidden.Add(entry.Stem);
                continue;
            }

            foreach (var form in Forms(entry))
            {
                if (keep(form))
                    words.Add(form);
            }
        }

        words.ExceptWith(forbidden);
        return words;
    }

    /// <summary>Every spelling one entry yields, the stem itself included unless it needs an affix; may repeat.</summary>
    public IEnumerable<string> Forms(DictionaryEntry entry) =>
        Derive(entry).Where(derivation => derivation.IsWord).Select(derivation => derivation.Form);

    private IEnumerable<Derivation> Derive(DictionaryEntry entry)
    {
        // No compounding rule builds five-letter words here, so compound-only stems never stand alone.
        if (affixes.IsOnlyInCompound(entry.Flags))
            yield break;

        var stem = Derivation.Stem(entry.Stem, affixes.NeedsAffix(entry.Flags));
        foreach (var suffixed in WithSuffixes(stem, entry.Flags, depth: 2))
        {
            yield return suffixed;
            foreach (var prefixed in WithPrefixes(suffixed, entry.Flags))
                yield return prefixed;
        }
    }

    /// <summary>Yields <paramref name="derivation"/> itself and everything up to <paramref name="depth"/> further suffixes make of it.</summary>
    private IEnumerable<Derivation> WithSuffixes(Derivation derivation, IReadOnlySet<int> flags, int depth)
    {
        yield return derivation;
        if (depth == 0)
            yield break;

        foreach (var flag in flags)
        {
            if (!affixes.Suffixes.TryGetValue(flag, out var suffixClass))
                continue;

            foreach (var rule in suffixClass.Rules)
            {
                if (affixes.IsOnlyInCompound(rule.Continuation) || rule.Apply(derivation.Form, affixes.FullStrip) is not { } form)
                    continue;

                var suffixed = derivation.WithSuffix(form, suffixClass, rule, affixes.NeedsAffix(rule.Continuation));
                foreach (var further in WithSuffixes(suffixed, rule.Continuation, depth - 1))
                    yield return further;
            }
        }
    }

    private IEnumerable<Derivation> WithPrefixes(Derivation derivation, IReadOnlySet<int> stemFlags)
    {
        foreach (var flag in PrefixCandidates(derivation, stemFlags))
        {
            if (!affixes.Prefixes.TryGetValue(flag, out var prefixClass))
                continue;
            if (derivation.HasSuffix && !(derivation.CrossProduct && prefixClass.CrossProduct))
                continue;

            foreach (var rule in prefixClass.Rules)
            {
                if (affixes.IsOnlyInCompound(rule.Continuation) || rule.Apply(derivation.Form, affixes.FullStrip) is not { } form)
                    continue;
                yield return derivation.WithPrefix(form, affixes.NeedsAffix(rule.Continuation));
            }
        }
    }

    private static IEnumerable<int> PrefixCandidates(Derivation derivation, IReadOnlySet<int> stemFlags) =>
        derivation.SuffixContinuation.Count == 0
            ? stemFlags
            : stemFlags.Concat(derivation.SuffixContinuation.Where(flag => !stemFlags.Contains(flag)));
}
