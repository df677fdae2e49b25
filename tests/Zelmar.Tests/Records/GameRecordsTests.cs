/*
 * Plays practice and letter games through the harness and checks what they leave in the store and
 * on the statistics panel. Two stored texts are involved: userStats counts the games, while
 * gameRecords holds tries, points and solved days. The tests also restart the game to see the
 * record loaded again, open the statistics from different games, and start with damaged records to
 * see what is saved of them.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Screen;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Records;

/// <summary>Practice and letter games counted in a record of their own, beside the statistics, and shown on their tabs.</summary>
public sealed class GameRecordsTests
{
    /// <summary>
    /// The default player has already solved the day's word, so the game rests after the daily and
    /// the practice and letter buttons can be pressed at once.
    /// </summary>
    private static GameHarness Resting(InMemoryPreferenceStore? store = null) => new(new HarnessOptions
    {
        Resources = FixtureWords.OneAnswer(),
        Store = store ?? PlayerActions.Returning("14.3.2022", dailySolved: true),
    });

    /// <summary>
    /// Reads the figures of one tab by their index, from 0 up, in the order they stand on the
    /// panel.
    /// </summary>
    private static string[] Figures(GameHarness game, string prefix, int count)
        => [.. Enumerable.Range(0, count).Select(i => game.Label($"StatsPopup/{prefix}Figure{i}").Text)];

    [Fact]
    public void Practice_and_letter_games_are_kept_beside_a_statistics_text_of_the_same_shape_and_shown_on_their_tabs()
    {
        using var game = Resting();
        Assert.True(game.PressPracticeButton());
        game.PlayRows(["АКОРД", "ПУДЕР"]);
        Assert.True(game.CloseEndGamePanel());
        Assert.True(game.PressLetterGameButton());
        game.PlayRows(["ПУДЕР", "ПЕРУД"]);
        // Lets the letter game's time run out, which ends it as lost while keeping the points made
        // so far.
        game.Advance(GameManager.DEFAULT_COUNTER);
        Assert.Equal(GameState.LostCreateWordsWithLetters, game.State);
        Assert.Equal(["1", "3", "3"], Enumerable.Range(0, 3).Select(i => game.Label($"EndGamePopup/LetterFigure{i}").Text));
        Assert.True(game.CloseEndGamePanel());

        Assert.Equal(
            "{\"played\":0,\"won\":0,\"lost\":0,\"currentStreak\":0,\"maxStreak\":0,\"distribution\":[0,0,0,0,0,0],"
                + "\"playedPractice\":1,\"wonPractice\":1,\"lostPractice\":0,\"playedCreateWordsWithLetters\":1,"
                + "\"wonCreateWordsWithLetters\":0,\"lostCreateWordsWithLetters\":1}",
            game.Store.Committed("userStats"));
        // The practice word was found on the second try, so index 1 of the distribution is 1. The
        // letter game was lost, yet it counts as scored with its 3 points.
        const string Records = "{\"practiceDistribution\":[0,1,0,0,0,0],\"letterGamesScored\":1,\"letterPointsTotal\":3,\"letterPointsBest\":3,\"solvedDays\":[]}";
        Assert.Equal(Records, game.Store.Committed("gameRecords"));

        game.Restart();
        // After the restart the record has been read from the store, so equal text shows that
        // nothing is lost in writing and reading.
        Assert.Equal(Records, game.GameManager.gameRecords.ToJson());
        Assert.True(game.Click("Header/StatsButton"));
        Assert.Equal(0, game.GameManager.statsLayout.OpenTab);
        Assert.True(game.IsShown("StatsPopup/DailySection"));

        Assert.True(game.Click("StatsPopup/PracticeTab"));
        Assert.False(game.IsShown("StatsPopup/DailySection"));
        Assert.Equal(["1", "100", "1", "0"], Figures(game, "Practice", 4));
        // The bars are numbered from 1 and the distribution from 0: bar 2 shows index 1.
        Assert.Equal(["0", "1", "0", "0", "0", "0"], Enumerable.Range(1, 6).Select(i => game.Label($"StatsPopup/PracticeBar{i}/Count").Text));

        Assert.True(game.Click("StatsPopup/LetterTab"));
        Assert.Equal(["1", "0", "3", "3"], [.. Figures(game, "Letter0", 2), .. Figures(game, "Letter1", 2)]);
    }

    [Theory]
    [InlineData(GameState.PlayingPractice, 1)]
    [InlineData(GameState.PlayingCreateWordsWithLetters, 2)]
    [InlineData(GameState.FinishDaily, 0)]
    public void The_statistics_open_on_the_tab_of_the_game_in_play(GameState state, int tab)
    {
        using var game = Resting();
        // The result of the press is not asserted: a button that failed would leave the game in
        // its daily state, and the tab below would not match.
        _ = state switch
        {
            GameState.PlayingPractice => game.PressPracticeButton(),
            GameState.PlayingCreateWordsWithLetters => game.PressLetterGameButton(),
            _ => true,
        };

        Assert.True(game.Click("Header/StatsButton"));

        Assert.Equal(tab, game.GameManager.statsLayout.OpenTab);
        Assert.True(game.IsShown($"StatsPopup/{StatisticsLayout.TabNames[tab]}Section"));
    }

    /// <summary>
    /// Text that is not JSON gives an empty record. One bad entry, "x", drops the whole
    /// distribution but not the best of 7. A short list such as [1,2] is kept, while a best of -7
    /// becomes 0. The impossible day 32.1.2022 is left out and the 4 beside it stays.
    /// </summary>
    [Theory]
    [InlineData("not json", 0, 0)]
    [InlineData("{\"practiceDistribution\":[1,2,\"x\"],\"letterPointsBest\":7}", 0, 7)]
    [InlineData("{\"practiceDistribution\":[1,2],\"letterPointsBest\":-7}", 1, 0)]
    [InlineData("{\"solvedDays\":[\"32.1.2022\"],\"practiceDistribution\":[4]}", 4, 0)]
    public void A_record_that_cannot_be_read_in_full_keeps_what_can_be_read_and_the_stored_text(string stored, int firstTries, int best)
    {
        using var game = Resting(PlayerActions.Returning("14.3.2022", dailySolved: true).Seed("gameRecords", stored));

        var records = game.GameManager.gameRecords;
        Assert.Equal((firstTries, best), (records.practiceDistribution[0], records.letterPointsBest));
        Assert.Empty(records.SolvedDays);
        // The damaged text must be set aside exactly once, because the stored one is replaced by
        // the readable remainder, as the last assertion shows.
        Assert.Single(game.Store.KeptOriginals, static r => r.StartsWith("the records of practice and letter games could not be read in full", StringComparison.Ordinal));
        // A damaged record must not keep the game from starting in its usual state.
        Assert.Equal(GameState.FinishDaily, game.State);
        Assert.Equal(records.ToJson(), game.Store.Committed("gameRecords"));
    }
}
