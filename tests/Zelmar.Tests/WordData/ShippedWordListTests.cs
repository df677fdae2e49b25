/*
 * Reads the raw text of the game's two embedded lists once into static fields and checks it line
 * by line, without WordManager's loading in between. The tests cover list sizes, line format, the
 * letters of the answers, and the built-in daily words against both lists. The last test goes the
 * whole way instead, typing a word into a running GameHarness and asking its word manager about
 * it.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Tests.Harness;
using Zelmar.WordData;

namespace Zelmar.Tests.WordData;

/// <summary>What the game needs of the lists it ships with: every line can be drawn, and every drawn word can be typed and accepted.</summary>
public sealed class ShippedWordListTests
{
    private static readonly string WordsText = EmbeddedResources.Game.LoadText(WordManager.WordsResource);
    private static readonly string AnswersText = EmbeddedResources.Game.LoadText(WordManager.AnswersResource);
    /// <summary>
    /// Split at line feeds alone, so a stray carriage return or a blank line stays visible to the
    /// tests. Static fields are set in the order they are written, so the texts must stand above
    /// the arrays, and the arrays above Dictionary.
    /// </summary>
    private static readonly string[] Words = WordsText.Split('\n');
    private static readonly string[] Answers = AnswersText.Split('\n');
    private static readonly HashSet<string> Dictionary = [.. Words.Select(static w => w.ToUpperInvariant())];

    /// <summary>
    /// Takes one offender more than it prints: the eleventh only shows that the list goes on. The
    /// sequence is read no further than that, so a badly broken list still gives a short message.
    /// </summary>
    private static void AssertNone(IEnumerable<string> offenders, string what)
    {
        var list = offenders.Take(11).ToList();
        Assert.True(list.Count == 0, $"{what}: {string.Join(", ", list.Take(10).Select(static o => $"\"{o}\""))}{(list.Count > 10 ? ", ..." : string.Empty)}");
    }

    [Fact]
    public void The_lists_are_of_a_playable_size()
    {
        Assert.True(Words.Length > 25_000, $"{Words.Length} words");
        Assert.InRange(Answers.Length, 1_500, 3_000);
    }

    [Fact]
    public void Every_answer_is_five_letters_of_the_alphabet_and_a_word_of_the_dictionary()
    {
        // This manager never loads its lists; it is built only for its set of typeable letters.
        var letters = new WordManager(EmbeddedResources.Game, NullLogger<WordManager>.Instance).letters.ToHashSet();

        AssertNone(Answers.Where(a => a.Length != 5 || !a.ToUpperInvariant().All(letters.Contains)), "answers that cannot be typed");
        AssertNone(Answers.Where(static a => !Dictionary.Contains(a.ToUpperInvariant())), "answers a guess of which would be refused");
    }

    [Fact]
    public void The_lists_use_line_feeds_only_with_no_blank_line_and_none_after_the_last_answer()
    {
        Assert.DoesNotContain('\r', WordsText);
        Assert.DoesNotContain('\r', AnswersText);
        // A line feed after the last word would leave an empty last entry and fail here too. The
        // index is raised by one to give the line number an editor shows.
        AssertNone(Words.Select(static (w, i) => (w, i)).Where(static e => e.w.Length == 0).Select(static e => $"blank line {e.i + 1}"), "blank lines in words");
        AssertNone(Answers.Select(static (a, i) => (a, i)).Where(static e => e.a.Length == 0).Select(static e => $"blank line {e.i + 1}"), "blank lines in answers");
        Assert.False(AnswersText.EndsWith('\n'), "the answers end in a line feed, which would draw an empty answer");
    }

    [Fact]
    public void Every_built_in_daily_word_is_an_answer_and_a_word()
    {
        var daily = DailyWordTable.Days;
        var answers = Answers.Select(static a => a.ToUpperInvariant()).ToHashSet();

        Assert.Equal(137, daily.Count);
        // Each entry must fall on 20 January 2022 plus its index, so a gap, a repeated day or a
        // swapped pair fails. With 137 entries the last index is 136, which lands on 5 June.
        Assert.Equal(daily.Select(static (_, i) => new DateOnly(2022, 1, 20).AddDays(i)), daily.Select(static d => d.Date));
        Assert.Equal(new DateOnly(2022, 6, 5), daily[^1].Date);
        AssertNone(daily.Where(d => !answers.Contains(d.Word.ToUpperInvariant())).Select(static d => $"{d.Date:d.M.yyyy} {d.Word}"), "daily words missing from answers");
        AssertNone(daily.Where(d => !Dictionary.Contains(d.Word.ToUpperInvariant())).Select(static d => $"{d.Date:d.M.yyyy} {d.Word}"), "daily words missing from words");
    }

    [Fact]
    public void A_daily_word_typed_on_the_screen_is_accepted_by_the_shipped_dictionary()
    {
        using var game = GameHarness.WithShippedLists();

        game.Type("пудер");
        // Typed in small letters, the row must read back in capitals, because the lookups compare
        // the guess just as it is given.
        var guess = game.GameManager.getWordOnCurrentRow();

        Assert.Equal("ПУДЕР", guess);
        Assert.True(game.WordManager.CheckIfWordExists(guess));
        Assert.True(game.WordManager.CheckIfWordExistsInAnswers(guess));
    }
}
