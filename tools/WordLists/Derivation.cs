namespace Zelmar.Tools.WordLists;

/// <summary>
/// A word form part-way through expansion, with what the affixes applied so far allow next.
/// </summary>
/// <param name="Form">The spelling so far.</param>
/// <param name="HasSuffix">Whether a suffix has been applied.</param>
/// <param name="CrossProduct">Whether every applied suffix allows a prefix as well.</param>
/// <param name="PendingAffixes">
/// How many more affixes NEEDAFFIX still demands: a marked stem needs one, and an affix marked in
/// its continuation needs one beyond itself. Only forms with none pending are words.
/// </param>
/// <param name="SuffixContinuation">
/// Flags from the continuations of the applied suffixes; hunspell lets a prefix named there join
/// even when the stem itself does not carry it.
/// </param>
internal sealed record Derivation(
    string Form,
    bool HasSuffix,
    bool CrossProduct,
    int PendingAffixes,
    IReadOnlySet<int> SuffixContinuation)
{
    private static readonly IReadOnlySet<int> NoFlags = new HashSet<int>();

    public bool IsWord => PendingAffixes == 0;

    public static Derivation Stem(string stem, bool needsAffix) =>
        new(stem, HasSuffix: false, CrossProduct: true, needsAffix ? 1 : 0, NoFlags);

    public Derivation WithSuffix(string form, AffixClass suffixClass, AffixRule rule, bool needsAffix) =>
        new(form, HasSuffix: true, CrossProduct && suffixClass.CrossProduct, Pending(needsAffix), Union(SuffixContinuation, rule.Continuation));

    public Derivation WithPrefix(string form, bool needsAffix) =>
        this with { Form = form, PendingAffixes = Pending(needsAffix) };

    private int Pending(bool needsAffix) => Math.Max(PendingAffixes - 1, 0) + (needsAffix ? 1 : 0);

    private static IReadOnlySet<int> Union(IReadOnlySet<int> first, IReadOnlySet<int> second)
    {
        if (second.Count == 0)
            return first;
        var union = new HashSet<int>(first);
        union.UnionWith(second);
        return union;
    }
}
