/*
 * Expands the dictionary into playable words, then narrows its stems to answers in steps whose
 * order matters. The filter picks candidates, the hand-kept exclusions are taken out, and the
 * game's daily words go in last. Both files are written only at the end, so a failure while
 * reading leaves the existing ones untouched.
 */
using System.Diagnostics;
using System.Text;

namespace Zelmar.Tools.WordLists;

/// <summary>Builds words.txt and answers.txt from the hunspell dictionary and the real-text word list.</summary>
internal static class ListsCommand
{
    public const string DefaultAffix = "/usr/share/hunspell/sr_RS.aff";

    public const string DefaultDictionary = "/usr/share/hunspell/sr_RS.dic";

    public static void Run(RepositoryPaths paths, string affixPath, string dictionaryPath, string realTextPath)
    {
        var clock = Stopwatch.StartNew();
        // Has to come before the dictionary, whose flags can only be parsed with the format read
        // here.
        var affixes = AffixFile.Read(affixPath);
        var entries = DictionaryFile.Read(dictionaryPath, affixes);
        var expander = new DictionaryExpander(affixes);
        var words = expander.Expand(entries, Alphabet.IsGameWord);
        Console.WriteLine($"{entries.Count} dictionary entries expand to {words.Count} five-letter words.");

        // The OCR list capitalises sentence starts and headings, so it is matched without regard to case.
        var realText = File.ReadLines(realTextPath, Encoding.UTF8)
            .Select(word => word.Trim().ToLowerInvariant())
            .ToHashSet(StringComparer.Ordinal);
        var candidates = AnswerFilter.Select(entries, expander.Forms, words, realText);
        var excluded = ListFile.ReadLines(paths.Excluded).ToHashSet(StringComparer.Ordinal);
        // Compared with the candidates rather than the answers, because the exclusions are gone
        // from the answers by design and would all look stale there.
        var stale = excluded.Where(word => !candidates.Contains(word)).Order(StringComparer.Ordinal).ToList();
        if (stale.Count > 0)
            Console.WriteLine($"Exclusions no longer among the candidates: {string.Join(' ', stale)}");
        var answers = new SortedSet<string>(candidates.Except(excluded), StringComparer.Ordinal);
        Console.WriteLine($"{candidates.Count} stems occur in real text; {answers.Count} remain after the exclusions.");

        // Players already know the 2022 daily words, so they are answers whatever the filters say.
        var daily = DailyWord.BuiltInWords();
        // Add returns true only for a word not yet in the set, so this one pass both inserts and
        // records the newcomers. ToList makes it run here, before the counts and files below.
        var notInDictionary = daily.Where(words.Add).ToList();
        // Comes after the exclusions, so an excluded daily word returns. The line above put the
        // same words into the word set, which keeps every answer in words.txt too.
        var beyondFilters = daily.Where(answers.Add).ToList();
        Console.WriteLine($"Daily words missing from the dictionary, added to the words: {Listing(notInDictionary)}");
        Console.WriteLine($"Daily words the filters left out, added to the answers: {Listing(beyondFilters)}");

        ListFile.WriteWords(paths.Words, words);
        ListFile.WriteWords(paths.Answers, answers);
        Console.WriteLine($"Wrote {words.Count} words and {answers.Count} answers in {clock.Elapsed.TotalSeconds:F1} s.");
    }

    private static string Listing(List<string> words) =>
        words.Count == 0 ? "none" : $"{words.Count} ({string.Join(' ', words)})";
}
