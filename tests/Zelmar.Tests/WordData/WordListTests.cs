/*
 * Pins down how WordManager turns raw text into lists and how it looks words up, draws answers and
 * reports a list that is missing. Most tests build a manager through Loaded, over in-memory texts
 * and without a stage, so they control exactly what is read. The last one uses a GameHarness to
 * check that a manager on the screen loads by itself, and only once.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;
using Zelmar.Tests.Harness;
using Zelmar.WordData;

namespace Zelmar.Tests.WordData;

public sealed class WordListTests
{
    // A word manager off the screen: it loads and looks up, but never registers as the instance.
    private static WordManager Loaded(InMemoryResources resources, ILogger<WordManager>? logger = null, Func<Random>? newRandom = null)
    {
        var manager = new WordManager(resources, logger ?? NullLogger<WordManager>.Instance, newRandom);
        // Nothing starts a manager that is off the screen, so the lists have to be loaded by hand.
        manager.LoadResourceFiles();
        return manager;
    }

    /// <summary>
    /// Each row is a text and the entries expected from it. A text with n line feeds gives n + 1
    /// entries, which is why the empty text gives one empty entry and a final line feed adds
    /// another.
    /// </summary>
    public static TheoryData<string, string[]> Splits => new()
    {
        // A list saved on Windows keeps its carriage returns.
        { "ПУДЕР\r\nАКОРД", ["ПУДЕР\r", "АКОРД"] },
        { "ПУДЕР\n\nАКОРД", ["ПУДЕР", "", "АКОРД"] },
        { "ПУДЕР\nАКОРД\n", ["ПУДЕР", "АКОРД", ""] },
        { "", [""] },
        { " пудер \n", [" пудер ", ""] },

        // Only a line feed ends a line: not a lone carriage return, nor the Unicode line ends.
        { "ПУДЕР\rАКОРД", ["ПУДЕР\rАКОРД"] },
        { "ПУДЕР\u0085АКОРД\u2028СЛАМА", ["ПУДЕР\u0085АКОРД\u2028СЛАМА"] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Every_piece_between_line_feeds_is_one_entry_unchanged(string text, string[] entries)
    {
        // The same text serves as both lists, so each row tests the dictionary and the answers
        // alike.
        var manager = Loaded(new InMemoryResources(text, text));

        Assert.Equal(entries, manager.Words);
        Assert.Equal(entries, manager.Answers);
    }

    /// <summary>
    /// Each row is a list, a guess and whether it is found. The first three share a text that
    /// splits into "ПУДЕР\r", "АКОРД\r" and an empty entry, so a guess matches only if it carries
    /// the carriage return as well.
    /// </summary>
    [Theory]
    [InlineData("ПУДЕР\r\nАКОРД\r\n", "ПУДЕР", false)]
    [InlineData("ПУДЕР\r\nАКОРД\r\n", "АКОРД", false)]
    [InlineData("ПУДЕР\r\nАКОРД\r\n", "ПУДЕР\r", true)]
    [InlineData("ПУДЕР\n\nАКОРД", "АКОРД", true)]
    [InlineData("пудер\nакорд", "АКОРД", true)]
    [InlineData("ПуДеР", "ПУДЕР", true)]

    // The Serbian letters sit apart from the rest of the Cyrillic block in both cases.
    [InlineData("љњђћџј", "ЉЊЂЋЏЈ", true)]

    // Callers upper-case the guess themselves; the lookup does not do it for them.
    [InlineData("пудер", "пудер", false)]
    [InlineData("ПУДЕР", "пудер", false)]
    [InlineData("ПУДЕРИ", "ПУДЕР", false)]
    [InlineData("ПУДЕР", "ПУДЕ", false)]
    public void A_guess_matches_an_entry_only_when_the_upper_cased_entry_is_exactly_the_guess(string list, string guess, bool found)
    {
        var manager = Loaded(new InMemoryResources(list, list));

        Assert.Equal(found, manager.CheckIfWordExists(guess));
        Assert.Equal(found, manager.CheckIfWordExistsInAnswers(guess));
    }

    [Fact]
    public void The_dictionary_and_the_answers_are_looked_up_separately()
    {
        // АКОРД is only in the dictionary and СЛАМА only in the answers, so a lookup that
        // consulted the wrong list would fail.
        var manager = Loaded(new InMemoryResources("ПУДЕР\nАКОРД", "ПУДЕР\nСЛАМА"));

        Assert.False(manager.CheckIfWordExists("СЛАМА"));
        Assert.True(manager.CheckIfWordExistsInAnswers("СЛАМА"));
        Assert.True(manager.CheckIfWordExists("АКОРД"));
        Assert.False(manager.CheckIfWordExistsInAnswers("АКОРД"));
    }

    [Fact]
    public void Loading_again_replaces_the_lists()
    {
        var resources = new InMemoryResources("ПУДЕР", "ПУДЕР");
        var manager = Loaded(resources);
        resources["words"] = "АКОРД";
        resources["answers"] = "АКОРД";

        manager.LoadResourceFiles();

        Assert.False(manager.CheckIfWordExists("ПУДЕР"));
        Assert.False(manager.CheckIfWordExistsInAnswers("ПУДЕР"));
        Assert.True(manager.CheckIfWordExists("АКОРД"));
        // With a single answer in the list the draw is certain, so this shows that the drawing
        // uses the new list too.
        Assert.Equal("АКОРД", manager.getRandomAnswer());
    }

    [Fact]
    public void A_random_answer_is_an_entry_of_the_answers_in_upper_case_and_every_entry_can_come_up()
    {
        // The seed makes the run repeatable. The factory hands out this one generator each time,
        // so the draws move along a single sequence; a fresh generator with the same seed for each
        // draw would repeat the same answer.
        var random = new Random(7);
        var manager = Loaded(new InMemoryResources("ПУДЕР\nАКОРД\nСЛАМА\nВЛАСТ", "пудер\nАкорд\nСЛАМА"), newRandom: () => random);

        var drawn = Enumerable.Range(0, 300).Select(_ => manager.getRandomAnswer()).ToList();

        // ВЛАСТ stands only in the dictionary, so a draw from the wrong list would show up here.
        Assert.All(drawn, answer => Assert.Contains(answer, new[] { "ПУДЕР", "АКОРД", "СЛАМА" }));
        // With even draws, the chance of 300 of them missing one of three entries is about 3 ×
        // (2/3)^300, practically nil.
        Assert.Equal(3, drawn.Distinct().Count());
    }

    [Fact]
    public void Without_the_dictionary_neither_list_is_loaded_and_an_error_is_logged()
    {
        var log = new RecordingLoggerProvider();
        using var factory = log.CreateFactory();
        // A null text stands for a resource that cannot be found.
        var resources = new InMemoryResources(words: null, answers: "ПУДЕР");

        var manager = Loaded(resources, factory.CreateLogger<WordManager>());

        Assert.False(manager.IsLoaded);
        Assert.Null(manager.Words);
        Assert.Null(manager.Answers);
        // The dictionary is read first, and its failure ends the loading before the answers are
        // even asked for.
        Assert.False(resources.Loads.ContainsKey("answers"));
        // A lookup in a list that was not loaded answers false instead of throwing.
        Assert.False(manager.CheckIfWordExistsInAnswers("ПУДЕР"));
        var error = Assert.Single(log.Errors);
        Assert.Contains("\"words\"", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_the_answers_the_dictionary_stays_loaded_and_an_error_is_logged()
    {
        var log = new RecordingLoggerProvider();
        using var factory = log.CreateFactory();

        var manager = Loaded(new InMemoryResources(words: "ПУДЕР", answers: null), factory.CreateLogger<WordManager>());

        // IsLoaded needs both lists, although the dictionary alone can already be searched.
        Assert.False(manager.IsLoaded);
        Assert.True(manager.CheckIfWordExists("ПУДЕР"));
        Assert.Null(manager.Answers);
        var error = Assert.Single(log.Errors);
        Assert.Contains("\"answers\"", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_word_manager_on_the_screen_loads_both_lists_once_when_it_starts()
    {
        var resources = FixtureWords.Resources();
        using var game = new GameHarness(resources);

        // Time runs on after the start, so that a repeated load would show in the counts below.
        game.Advance(2);

        Assert.True(game.WordManager.IsLoaded);
        Assert.Equal(1, resources.Loads["words"]);
        Assert.Equal(1, resources.Loads["answers"]);
    }
}
