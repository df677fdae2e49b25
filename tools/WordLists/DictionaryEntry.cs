namespace Zelmar.Tools.WordLists;

/// <summary>One line of a hunspell <c>.dic</c> file: a stem and the flags naming its affix classes.</summary>
internal sealed record DictionaryEntry(string Stem, IReadOnlySet<int> Flags);
