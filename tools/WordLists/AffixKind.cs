namespace Zelmar.Tools.WordLists;

/// <summary>Which end of the word an affix class works on.</summary>
internal enum AffixKind
{
    Prefix,
    Suffix,
}
