/*
 * Checks how guesses, buttons, ads, the closing of the end panel and the turn of the day move the
 * game from one GameState to another, and what this does to statistics, remaining ads and rating
 * requests. The plain moves stand in a table of named scenarios: the theory looks a name up,
 * builds a harness from its options, performs its steps and compares the state with the screen.
 * The tests after it follow longer cases by hand. They share the helpers that fix the answer, the
 * starting time and the stored data.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.GameFlow;

public sealed class StateMachineTests
{
    private const string Answer = "ПУДЕР";

    /// <summary>
    /// The dates written out as text in the streak tests stand for this day and the one before it,
    /// so a change here has to be made there too.
    /// </summary>
    private static readonly DateTime Morning = new(2022, 3, 14, 9, 30, 0);
    private static readonly DateTime BeforeMidnight = new(2022, 3, 14, 23, 59, 50);

    /// <summary>
    /// Options is a function and not a value, so each run builds its own settings and store. The
    /// table is static, and options kept in it directly would be shared between runs.
    /// </summary>
    private sealed record Scenario(Func<HarnessOptions> Options, Action<GameHarness> Act, GameState Expected);

    private static HarnessOptions Daily(DateTime? start = null) => new()
    {
        Resources = FixtureWords.OneAnswer(),
        Start = start ?? Morning,
        DailyAnswer = Answer,
    };

    /// <summary>
    /// The store is dated with the same day the clock starts on. Were the two to differ, the solved
    /// game would belong to another day and the start would lead to Playing instead of FinishDaily.
    /// </summary>
    private static HarnessOptions SolvedToday(DateTime? start = null)
    {
        var day = start ?? Morning;
        return Daily(day) with { Store = PlayerActions.Returning(GameHarness.DateKey(day), dailySolved: true) };
    }

    /// <summary>
    /// No store is given here, so the daily game is still unsolved: the start stops at FinishDaily
    /// through the setting alone, and the daily button can still open the game.
    /// </summary>
    private static HarnessOptions DailyOff(DateTime? start = null)
        => Daily(start) with { Settings = SettingsValues.Shipped().Set("startWithDaily", false) };

    private static void Nothing(GameHarness game)
    {
    }

    private static void Win(GameHarness game) => Assert.True(game.Play(Answer));

    private static void LoseSixRows(GameHarness game) => game.PlayRows(FixtureWords.NotPuder);

    /// <summary>
    /// The target is a fixed time and not a span: 23:59:50 plus 16 seconds is 00:00:06 of the next
    /// day, however much time the earlier steps have used. Those steps must therefore end before
    /// it.
    /// </summary>
    private static void PastMidnight(GameHarness game) => game.AdvanceTo(BeforeMidnight.AddSeconds(16));

    /// <summary>
    /// Joins the steps into one action that runs them in the given order on the same harness. The
    /// order counts: a practice game must be open before Win can be played in it.
    /// </summary>
    private static Action<GameHarness> Then(params Action<GameHarness>[] steps) => game =>
    {
        foreach (var step in steps)
        {
            step(game);
        }
    };

    /// <summary>
    /// Read together, the entries give the rule for midnight. With the daily game on, FinishDaily
    /// goes to Playing at once, while a running practice or letter game goes on and the WonPractice
    /// panel stays until it is closed; with it off, neither FinishDaily nor WonPractice moves. The
    /// LostPractice entry starts at 23:58:50, which leaves 70 seconds for its six rows before the
    /// day turns. Entries are set through the indexer, so a repeated name would silently replace
    /// the earlier one.
    /// </summary>
    private static readonly Dictionary<string, Scenario> Scenarios = new(StringComparer.Ordinal)
    {
        ["start-up, daily game on and not solved"] = new(() => Daily(), Nothing, GameState.Playing),
        ["start-up, daily game on and solved today"] = new(() => SolvedToday(), Nothing, GameState.FinishDaily),
        ["start-up, daily game off"] = new(() => DailyOff(), Nothing, GameState.FinishDaily),
        ["Playing, the answer"] = new(() => Daily(), Win, GameState.Won),
        ["Playing, a sixth wrong row"] = new(() => Daily(), LoseSixRows, GameState.Lost),
        ["PlayingPractice, the answer"] = new(() => DailyOff(), Then(g => g.PressPracticeButton(), Win), GameState.WonPractice),
        ["PlayingPractice, a sixth wrong row"] = new(() => DailyOff(), Then(g => g.PressPracticeButton(), LoseSixRows), GameState.LostPractice),
        ["letter game, a sixth word"] = new(
            () => DailyOff(), Then(g => g.PressLetterGameButton(), g => g.PlayRows(FixtureWords.PuderLetterWords)), GameState.WonCreateWordsWithLetters),
        ["letter game, the counter runs out"] = new(
            () => DailyOff(), Then(g => g.PressLetterGameButton(), g => g.Advance(GameManager.DEFAULT_COUNTER + 1)), GameState.LostCreateWordsWithLetters),
        ["Won, panel closed on the same day"] = new(() => Daily(), Then(Win, g => g.CloseEndGamePanel()), GameState.FinishDaily),
        ["Lost, panel closed on the same day"] = new(() => Daily(), Then(LoseSixRows, g => g.CloseEndGamePanel()), GameState.FinishDaily),
        ["WonPractice, panel closed on the same day"] = new(
            () => DailyOff(), Then(g => g.PressPracticeButton(), Win, g => g.CloseEndGamePanel()), GameState.FinishDaily),
        ["LostCreateWordsWithLetters, panel closed on the same day"] = new(
            () => DailyOff(), Then(g => g.PressLetterGameButton(), g => g.Advance(101), g => g.CloseEndGamePanel()), GameState.FinishDaily),
        ["LostPractice, panel closed on a new day"] = new(
            () => SolvedToday(BeforeMidnight.AddSeconds(-60)),
            Then(g => g.PressPracticeButton(), LoseSixRows, PastMidnight, g => g.CloseEndGamePanel()),
            GameState.Playing),
        ["FinishDaily, the daily button with the daily game not solved"] = new(() => DailyOff(), g => g.PressDailyButton(), GameState.Playing),
        ["FinishDaily, the daily button with the daily game solved"] = new(() => SolvedToday(), g => g.PressDailyButton(), GameState.FinishDaily),
        ["FinishDaily, the practice button"] = new(() => DailyOff(), g => g.PressPracticeButton(), GameState.PlayingPractice),
        ["FinishDaily, the letter-game button"] = new(() => DailyOff(), g => g.PressLetterGameButton(), GameState.PlayingCreateWordsWithLetters),
        ["FinishDaily, a new day with the daily game on"] = new(() => SolvedToday(BeforeMidnight), PastMidnight, GameState.Playing),
        ["PlayingPractice, a new day with the daily game on"] = new(
            () => SolvedToday(BeforeMidnight), Then(g => g.PressPracticeButton(), PastMidnight), GameState.PlayingPractice),
        ["letter game, a new day with the daily game on"] = new(
            () => SolvedToday(BeforeMidnight), Then(g => g.PressLetterGameButton(), PastMidnight), GameState.PlayingCreateWordsWithLetters),
        ["WonPractice, a new day with the daily game on"] = new(
            () => SolvedToday(BeforeMidnight), Then(g => g.PressPracticeButton(), Win, PastMidnight), GameState.WonPractice),
        ["WonPractice, a new day with the daily game on, the panel closed"] = new(
            () => SolvedToday(BeforeMidnight), Then(g => g.PressPracticeButton(), Win, PastMidnight, g => Assert.True(g.CloseEndGamePanel())), GameState.Playing),
        ["FinishDaily, a new day with the daily game off"] = new(() => DailyOff(BeforeMidnight), PastMidnight, GameState.FinishDaily),
        ["WonPractice, a new day with the daily game off"] = new(
            () => DailyOff(BeforeMidnight), Then(g => g.PressPracticeButton(), Win, PastMidnight), GameState.WonPractice),
    };

    /// <summary>
    /// Attribute arguments must be constants, which a Scenario with its delegates is not, so each
    /// row passes a name that is looked up in Scenarios. A new scenario needs an entry there and a
    /// row here.
    /// </summary>
    [Theory]
    [InlineData("start-up, daily game on and not solved")]
    [InlineData("start-up, daily game on and solved today")]
    [InlineData("start-up, daily game off")]
    [InlineData("Playing, the answer")]
    [InlineData("Playing, a sixth wrong row")]
    [InlineData("PlayingPractice, the answer")]
    [InlineData("PlayingPractice, a sixth wrong row")]
    [InlineData("letter game, a sixth word")]
    [InlineData("letter game, the counter runs out")]
    [InlineData("Won, panel closed on the same day")]
    [InlineData("Lost, panel closed on the same day")]
    [InlineData("WonPractice, panel closed on the same day")]
    [InlineData("LostCreateWordsWithLetters, panel closed on the same day")]
    [InlineData("LostPractice, panel closed on a new day")]
    [InlineData("FinishDaily, the daily button with the daily game not solved")]
    [InlineData("FinishDaily, the daily button with the daily game solved")]
    [InlineData("FinishDaily, the practice button")]
    [InlineData("FinishDaily, the letter-game button")]
    [InlineData("FinishDaily, a new day with the daily game on")]
    [InlineData("PlayingPractice, a new day with the daily game on")]
    [InlineData("letter game, a new day with the daily game on")]
    [InlineData("WonPractice, a new day with the daily game on")]
    [InlineData("WonPractice, a new day with the daily game on, the panel closed")]
    [InlineData("FinishDaily, a new day with the daily game off")]
    [InlineData("WonPractice, a new day with the daily game off")]
    public void The_game_moves_between_its_states_as_the_player_and_the_calendar_lead_it(string scenario)
    {
        var (options, act, expected) = Scenarios[scenario];
        using var game = new GameHarness(options());

        act(game);

        Assert.Equal(expected, game.State);

        // What the player sees agrees with the state: the board, the game choice, or the end of a game.
        var endState = expected is GameState.Won or GameState.Lost or GameState.WonPractice or GameState.LostPractice
            or GameState.WonCreateWordsWithLetters or GameState.LostCreateWordsWithLetters;
        // The comparison works both ways: for an expected Playing both this line and the next want
        // false, so a panel left open over a running game fails as surely as a missing one.
        Assert.Equal(expected == GameState.FinishDaily, game.IsShown("MainPanel2"));
        Assert.Equal(endState, game.IsShown("EndGamePopup"));
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// Guards against a table entry that no row names, which would otherwise not run and so could
    /// not fail. Both lists are sorted, so their order is free, but a row given twice still shows
    /// up.
    /// </summary>
    [Fact]
    public void Every_scenario_of_the_table_is_played()
    {
        var rows = typeof(StateMachineTests).GetMethod(nameof(The_game_moves_between_its_states_as_the_player_and_the_calendar_lead_it))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
            .Select(static row => (string)row.GetData(null!).Single()[0]);

        Assert.Equal(Scenarios.Keys.Order(StringComparer.Ordinal), rows.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Two_earned_practice_games_that_arrive_within_five_seconds_start_one_game_and_spend_both()
    {
        var store = PlayerActions.Returning(GameHarness.DateKey(Morning), dailySolved: true).Seed("remainingFreePracticeGamesToday", 0);
        using var game = new GameHarness(Daily() with { Store = store });
        Assert.Equal(GameState.FinishDaily, game.State);

        // No free game is left, so each press shows an ad; both are watched to the end.
        Assert.True(game.PressPracticeButton());
        Assert.True(game.PressPracticeButton());
        Assert.Equal(2, game.Ads.PendingShows);
        // The ad is finished on another thread, and the state is read only after a frame has run,
        // which gives the game its chance to act on the result.
        ScriptedRewardedAdService.OnAnotherThread(() => game.Ads.FinishShow(AdShowCompletion.Completed));
        game.Frame();
        Assert.Equal(GameState.PlayingPractice, game.State);
        // This letter is a marker: a second start would empty the row, so finding it there
        // afterwards shows that the board was left alone.
        game.Type("П");

        ScriptedRewardedAdService.OnAnotherThread(() => game.Ads.FinishShow(AdShowCompletion.Completed));
        game.Advance(1);

        Assert.Equal(GameState.PlayingPractice, game.State);
        Assert.Equal("П", game.RowWord(0));
        Assert.Single(game.Analytics.Named("zelmarStartGame"), static e => !(bool)e["zelmarIsDailyGame"]);
        Assert.Equal(1, game.GameManager.userStats.playedPractice);
        // Though only one game began, both watched ads are taken from the number left, and the
        // committed store must agree with the value in memory.
        Assert.Equal(3, game.GameManager.RemainingAdsPracticeMatchToday);
        Assert.Equal(3, game.Store.Committed("remainingAdsPracticeMatchToday"));
        Assert.Equal(0, game.Store.Committed("remainingFreePracticeGamesToday"));
    }

    [Fact]
    public void An_earned_practice_game_after_the_five_seconds_starts_a_new_game()
    {
        var store = PlayerActions.Returning(GameHarness.DateKey(Morning), dailySolved: true).Seed("remainingFreePracticeGamesToday", 0);
        using var game = new GameHarness(Daily() with { Store = store });
        game.PressPracticeButton();
        game.PressPracticeButton();
        ScriptedRewardedAdService.OnAnotherThread(() => game.Ads.FinishShow(AdShowCompletion.Completed));
        game.Frame();
        game.Type("П");

        // These five seconds come on top of the frame in which the first game began, so the second
        // reward falls outside the window, and the steps that gave one game above now give two.
        game.Advance(5);
        ScriptedRewardedAdService.OnAnotherThread(() => game.Ads.FinishShow(AdShowCompletion.Completed));
        game.Frame();

        Assert.Equal(GameState.PlayingPractice, game.State);
        Assert.Equal(string.Empty, game.RowWord(0));
        Assert.Equal(2, game.GameManager.userStats.playedPractice);
        Assert.Equal(2, game.Analytics.Named("zelmarStartGame").Count(static e => !(bool)e["zelmarIsDailyGame"]));
    }

    [Fact]
    public void An_ad_that_is_skipped_gives_no_game()
    {
        var store = PlayerActions.Returning(GameHarness.DateKey(Morning), dailySolved: true).Seed("remainingFreePracticeGamesToday", 0);
        using var game = new GameHarness(Daily() with { Store = store });
        game.PressPracticeButton();

        ScriptedRewardedAdService.OnAnotherThread(() => game.Ads.FinishShow(AdShowCompletion.Skipped));
        game.Advance(1);

        Assert.Equal(GameState.FinishDaily, game.State);
        Assert.Equal(0, game.GameManager.userStats.playedPractice);
        Assert.Equal(["play_practice"], game.Analytics.Named("zelmarWatchAd").Select(static e => (string)e["placementId"]));
    }

    // The stored streak before today's game, the day before being a winning one.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(8, true)]
    public void Closing_a_won_daily_game_asks_for_a_rating_on_every_third_winning_streak(int streakBefore, bool asked)
    {
        var stats = $"{{\"won\":{streakBefore},\"currentStreak\":{streakBefore},\"maxStreak\":{streakBefore}}}";
        using var game = new GameHarness(Daily() with { Store = PlayerActions.Returning("13.3.2022", dailySolved: true, stats) });
        Win(game);
        // Winning adds one before the panel is closed, so 2, 5 and 8 become 3, 6 and 9 and lead to
        // a request, while 3 becomes 4 and does not. The request itself waits for the closing.
        Assert.Equal(streakBefore + 1, game.GameManager.userStats.currentStreak);
        Assert.Equal(0, game.StoreReview.Requests);

        game.CloseEndGamePanel();

        Assert.Equal(asked ? 1 : 0, game.StoreReview.Requests);
        Assert.Equal(GameState.FinishDaily, game.State);
    }

    [Fact]
    public void Closing_a_lost_daily_game_never_asks_for_a_rating_though_the_streak_is_then_zero()
    {
        using var game = new GameHarness(Daily() with { Store = PlayerActions.Returning("13.3.2022", dailySolved: true, "{\"currentStreak\":2,\"maxStreak\":2}") });
        LoseSixRows(game);
        // Zero divides by three without remainder, so a check of the streak alone would ask here;
        // the loss has to be ruled out as well.
        Assert.Equal(0, game.GameManager.userStats.currentStreak);

        game.CloseEndGamePanel();

        Assert.Equal(0, game.StoreReview.Requests);
    }

    [Fact]
    public void Closing_a_won_practice_game_never_asks_for_a_rating_whatever_the_streak()
    {
        // The stored date is the day of the start, so the streak of 3 still stands. After a daily
        // win it would earn a request; here the kind of game has to prevent it.
        using var game = new GameHarness(DailyOff() with { Store = PlayerActions.Returning("14.3.2022", dailySolved: true, "{\"currentStreak\":3,\"maxStreak\":3}") });
        game.PressPracticeButton();
        Win(game);

        game.CloseEndGamePanel();

        Assert.Equal(0, game.StoreReview.Requests);
    }

    [Fact]
    public void A_rating_every_zeroth_streak_asks_for_nothing_and_fails_nowhere()
    {
        // The win takes the streak from 2 to 3, which earns a request under the shipped setting,
        // so it is the zero that prevents it. An integer remainder by zero throws, hence the
        // checks that no error was logged and that the panel still closed into FinishDaily.
        var options = Daily() with
        {
            Settings = SettingsValues.Shipped().Set("showRateThisAppOnEachNthStreak", 0),
            Store = PlayerActions.Returning("13.3.2022", dailySolved: true, "{\"currentStreak\":2,\"maxStreak\":2}"),
        };
        using var game = new GameHarness(options);
        Win(game);

        game.CloseEndGamePanel();

        Assert.Equal(0, game.StoreReview.Requests);
        Assert.Equal(GameState.FinishDaily, game.State);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_daily_game_left_unsolved_comes_back_on_the_next_start_with_its_rows_and_is_not_counted_again()
    {
        using var game = new GameHarness(Daily());
        game.Play("АКОРД");
        // These two letters are typed without being entered. Only the entered row comes back, so
        // the cursor must return to row 1, column 0.
        game.Type("СЛ");

        game.Restart(TimeSpan.FromMinutes(5));

        Assert.Equal(GameState.Playing, game.State);
        Assert.Equal("АКОРД", game.RowWord(0));
        Assert.Equal(string.Empty, game.RowWord(1));
        Assert.Equal((1, 0), (game.GameManager.currentRow, game.GameManager.currentCol));
        Assert.Equal(1, game.GameManager.userStats.played);
    }

    [Fact]
    public void A_won_daily_game_raises_the_streak_and_its_best_and_a_lost_one_ends_the_streak()
    {
        using (var winner = new GameHarness(Daily() with { Store = PlayerActions.Returning("13.3.2022", true, "{\"currentStreak\":4,\"maxStreak\":4}") }))
        {
            Win(winner);
            // The stored text holds no won count, which therefore starts at zero and reaches 1.
            // The best streak rises because 4 + 1 passes the stored 4.
            Assert.Equal((5, 5, 1), (winner.GameManager.userStats.currentStreak, winner.GameManager.userStats.maxStreak, winner.GameManager.userStats.won));
        }

        using var loser = new GameHarness(Daily() with { Store = PlayerActions.Returning("13.3.2022", true, "{\"currentStreak\":4,\"maxStreak\":7}") });
        LoseSixRows(loser);
        Assert.Equal((0, 7, 1), (loser.GameManager.userStats.currentStreak, loser.GameManager.userStats.maxStreak, loser.GameManager.userStats.lost));
        // Row 6 is one past the last row, 5: once all six rows are used, the cursor stands behind
        // the board.
        Assert.Equal(6, loser.GameManager.currentRow);
    }
}
