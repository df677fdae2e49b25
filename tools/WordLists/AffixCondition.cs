namespace Zelmar.Tools.WordLists;

/// <summary>
/// The condition column of an affix rule: a run of single letters, <c>.</c> (any letter) and
/// bracketed classes (<c>[абв]</c>, <c>[^абв]</c>) that the start of the stem (prefixes) or its end
/// (suffixes) must match.
/// </summary>
internal sealed class AffixCondition
{
    /// <summary>A rule without a condition column behaves as hunspell reads it: as <c>.</c>.</summary>
    public static readonly AffixCondition Any = Parse(".");

    private readonly Position[] _positions;

    private AffixCondition(Position[] positions) => _positions = positions;

    public static AffixCondition Parse(string pattern)
    {
        var positions = new List<Position>();
        for (var i = 0; i < pattern.Length; i++)
        {
            switch (pattern[i])
            {
                case '.':
                    positions.Add(new Position(null, Excluded: false));
                    break;
                case '[':
                    var close = pattern.IndexOf(']', i + 1);
                    if (close < 0)
                        throw new FormatException($"Unclosed character class in condition '{pattern}'.");
                    var excluded = close > i + 1 && pattern[i + 1] == '^';
                    var first = excluded ? i + 2 : i + 1;
                    positions.Add(new Position(pattern[first..close], excluded));
                    i = close;
                    break;
                default:
                    positions.Add(new Position(pattern[i].ToString(), Excluded: false));
                    break;
            }
        }

        return new AffixCondition([.. positions]);
    }

    public bool MatchesStart(string word) => word.Length >= _positions.Length && MatchesAt(word, 0);

    public bool MatchesEnd(string word) => word.Length >= _positions.Length && MatchesAt(word, word.Length - _positions.Length);

    private bool MatchesAt(string word, int offset)
    {
        for (var i = 0; i < _positions.Length; i++)
        {
            if (!_positions[i].Matches(word[offset + i]))
                return false;
        }

        return true;
    }

    /// <summary>One letter slot; <see cref="Members"/> is null for "any letter".</summary>
    private readonly record struct Position(string? Members, bool Excluded)
    {
        public bool Matches(char c) => Members is null || Members.Contains(c, StringComparison.Ordinal) != Excluded;
    }
}
