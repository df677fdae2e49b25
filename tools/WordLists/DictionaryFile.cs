using System.Text;

namespace Zelmar.Tools.WordLists;

/// <summary>Reads a hunspell <c>.dic</c> file, whose flags are written in the affix file's flag format.</summary>
internal static class DictionaryFile
{
    public static List<DictionaryEntry> Read(string path, AffixFile affixes)
    {
        var entries = new List<DictionaryEntry>();
        using var reader = new StreamReader(path, Encoding.UTF8);

        // The first line only estimates the entry count for hunspell's hash table.
        reader.ReadLine();
        string? line;
        while ((line = reader.ReadLine()) is not null)
        {
            // Anything after the first blank is a morphological description, not spelling.
            var end = line.AsSpan().IndexOfAny(' ', '\t');
            var word = end < 0 ? line : line[..end];
            if (word.Length == 0)
                continue;

            var slash = word.IndexOf('/', StringComparison.Ordinal);
            entries.Add(slash < 0
                ? new DictionaryEntry(word, new HashSet<int>())
                : new DictionaryEntry(word[..slash], affixes.ParseFlags(word[(slash + 1)..])));
        }

        return entries;
    }
}
