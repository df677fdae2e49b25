using System.Text;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Microsoft.Extensions.Logging.Abstractions;
using Zelmar.Tests.Harness;
using Zelmar.WordData;

namespace Zelmar.Tests.WordData;

/// <summary>A word list as its raw text and a guess to look up in it.</summary>
public sealed record LookupCase(string Text, string Guess)
{
    public override string ToString() => $"text \"{Escape(Text)}\", guess \"{Escape(Guess)}\"";

    private static string Escape(string s) => s.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
}

public static class LookupCases
{
    // Few letters, so that entries collide often, with both cases, a Serbian-only letter whose
    // capital lies far from its small letter, a Latin look-alike and the line-end characters.
    private static readonly char[] Alphabet = ['а', 'А', 'б', 'Б', 'џ', 'Џ', 'љ', 'Љ', 'A', ' ', '\r', '\n'];

    public static Arbitrary<LookupCase> Cases()
    {
        var text = Gen.ArrayOf(Gen.Elements(Alphabet)).Select(static chars => new string(chars));
        var randomGuess = Gen.ArrayOf(Gen.Elements(Alphabet), 5).Select(static chars => new string(chars).Replace("\n", string.Empty, StringComparison.Ordinal));
        return text
            .SelectMany(t =>
            {
                var lines = t.Split('\n');

                // Half the guesses are a line of the text as typed or upper-cased, so that hits are common.
                var fromText = Gen.Elements(lines).SelectMany(line => Gen.Elements(line, line.ToUpperInvariant()));
                return Gen.OneOf(randomGuess, fromText).Select(g => new LookupCase(t, g));
            })
            .ToArbitrary();
    }
}

public sealed class WordLookupProperties
{
    [Property(Arbitrary = [typeof(LookupCases)], MaxTest = 500)]
    public bool The_lookups_agree_with_a_scan_of_the_upper_cased_lines(LookupCase lookup)
    {
        var manager = new WordManager(new InMemoryResources(lookup.Text, lookup.Text), NullLogger<WordManager>.Instance);
        manager.LoadResourceFiles();

        var expected = ScanLines(lookup.Text).Any(line => string.Equals(line.ToUpperInvariant(), lookup.Guess, StringComparison.Ordinal));

        return manager.CheckIfWordExists(lookup.Guess) == expected
            && manager.CheckIfWordExistsInAnswers(lookup.Guess) == expected;
    }

    // Written out by hand rather than with string.Split, so the model does not share the code's shortcut.
    private static IEnumerable<string> ScanLines(string text)
    {
        var line = new StringBuilder();
        foreach (var c in text)
        {
            if (c == '\n')
            {
                yield return line.ToString();
                line.Clear();
            }
            else
            {
                line.Append(c);
            }
        }

        yield return line.ToString();
    }
}
