/*
 * Checks that a game in progress is stored as it is played and is rebuilt at the next start, for
 * daily, practice and letter games. Most tests follow one path: start a GameHarness on a prepared
 * store, play some rows, call Restart with the time that passes while closed, and compare the
 * board, counts and events with those from before. Restart keeps the store but begins a new set of
 * analytics events, so events must be collected after each start. The later tests cover games that
 * must be dropped, because the day has changed or the stored text is damaged, and what start-up
 * commits meanwhile.
 */
using Microsoft.Extensions.Logging;
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Records;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Records;

/// <summary>A game closed in the middle comes back on the next start the same day, exactly as it was.</summary>
public sealed class SavedGameTests
{
    /// <summary>
    /// The date on which the harness starts. A store dated so is still on its current day, and one
    /// dated 13.3.2022 rolls over at start-up.
    /// </summary>
    private const string Today = "14.3.2022";

    /// <summary>
    /// The stored day is yesterday, so start-up begins a new daily game at once and counts it as
    /// played.
    /// </summary>
    private static HarnessOptions DailyOfPuder(InMemoryPreferenceStore? store = null) => new()
    {
        Resources = FixtureWords.OneAnswer(),
        DailyAnswer = "ПУДЕР",
        Store = store ?? PlayerActions.Returning("13.3.2022", dailySolved: true),
    };

    /// <summary>
    /// Today's daily game is already solved, so start-up rests on the menu panel, from which a
    /// practice or letter game can be started by its button.
    /// </summary>
    private static HarnessOptions RestingWithPuder() => new()
    {
        Resources = FixtureWords.OneAnswer(),
        Store = PlayerActions.Returning(Today, dailySolved: true),
    };

    [Fact]
    public void A_daily_game_comes_back_with_its_tiles_and_keys_coloured_nothing_played_again_and_is_not_counted_twice()
    {
        using var game = new GameHarness(DailyOfPuder());
        game.PlayRows(["АКОРД", "СЛАМА"]);
        var statuses = new[] { game.RowStatuses(0), game.RowStatuses(1) };
        // ToList takes the colours now. Left as a lazy query, it would be evaluated after the
        // restart and would compare the restored board with itself.
        var tiles = Enumerable.Range(0, 2).SelectMany(row => Enumerable.Range(0, GameManager.WORD_LENGTH).Select(col => (game.TileImage(row, col).Color, game.TileLabel(row, col).Color))).ToList();
        var keys = game.GameManager.keyboardButtons.Keys.ToDictionary(static k => k, k => (game.KeyFace(k).Color, game.KeyLabel(k).Color, game.Key(k).GetStatus()));
        // Letters typed but not entered are no part of the saved game. After the restart the
        // cursor is back at column 0 of row 2.
        game.Type("ЖВ");

        // Closed twice: the first start without a row played keeps the game for the second.
        game.Restart(TimeSpan.FromMinutes(30));
        game.Restart(TimeSpan.FromMinutes(1));

        Assert.Equal(GameState.Playing, game.State);
        Assert.Equal("Погоди реч за дан 14.3.2022", game.Title);
        Assert.False(game.IsShown("MainPanel2"));
        Assert.Equal(["АКОРД", "СЛАМА", string.Empty], [game.RowWord(0), game.RowWord(1), game.RowWord(2)]);
        Assert.Equal(statuses, [game.RowStatuses(0), game.RowStatuses(1)]);
        Assert.Equal(tiles, Enumerable.Range(0, 2).SelectMany(row => Enumerable.Range(0, GameManager.WORD_LENGTH).Select(col => (game.TileImage(row, col).Color, game.TileLabel(row, col).Color))));
        Assert.Equal(keys, game.GameManager.keyboardButtons.Keys.ToDictionary(static k => k, k => (game.KeyFace(k).Color, game.KeyLabel(k).Color, game.Key(k).GetStatus())));
        // Р stands fourth in АКОРД and fifth in ПУДЕР, so it is in the word but in the wrong
        // place. This fixed value guards against both snapshots being equally uncoloured.
        Assert.Equal(Constants.yellow, game.KeyFace('Р').Color);
        Assert.Equal((2, 0), (game.GameManager.currentRow, game.GameManager.currentCol));

        // Nothing is played again: no flip, no pop of a typed letter, no start of a game.
        Assert.All(game.GameManager.board.Cast<View>(), static tile =>
        {
            var cell = tile.GetComponent<Cell>()!;
            Assert.Equal(0, cell.revielFeedbacks!.PlayCount + cell.typeFeedbacks!.PlayCount + cell.shakeFeedbacks!.PlayCount);
        });
        Assert.Empty(game.Analytics.Named("zelmarStartGame"));
        // The game was counted when it first started. Bringing it back twice must leave that at 1.
        Assert.Equal(1, game.GameManager.userStats.played);

        Assert.True(game.Play("ПУДЕР"));
        Assert.Equal(GameState.Won, game.State);
        // The two restored rows count as tries, so the win falls in the third row, index 2.
        Assert.Equal([0, 0, 1, 0, 0, 0], game.GameManager.userStats.distribution!);
    }

    /// <summary>
    /// A win is decided by the first row here and a loss by the sixth, since those are the two ways
    /// a daily game can end.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_daily_game_closed_during_the_flip_of_its_last_row_counts_once_and_shows_its_end_once_at_the_next_start(bool won)
    {
        using var game = new GameHarness(DailyOfPuder());
        if (won)
        {
            game.Type("ПУДЕР");
        }
        else
        {
            // Five wrong rows are played to the end of their flips. The sixth is only typed, so
            // that its Enter below is the one interrupted.
            game.PlayRows(FixtureWords.NotPuder[..5]);
            game.Type(FixtureWords.NotPuder[5]);
        }

        game.Enter();
        // One second is too short for the flip to finish: the state is still Playing although the
        // row has been accepted. The restart then falls between the decision and the end panel.
        game.Advance(1);
        Assert.Equal(GameState.Playing, game.State);
        var reported = new List<AnalyticsEvent>();

        // Two starts are needed. The first must show the end that was missed, and the second must
        // show that it is not presented or counted again.
        for (var start = 0; start < 2; start++)
        {
            game.Restart(TimeSpan.FromMinutes(1));

            var stats = game.GameManager.userStats;
            Assert.True(game.GameManager.DailyWordSolved);
            Assert.Equal((1, won ? 1 : 0, won ? 0 : 1), (stats.played, stats.won, stats.lost));
            // A loss adds to no entry of the distribution, so its six numbers stay 0.
            Assert.Equal(won ? [1, 0, 0, 0, 0, 0] : new int[UserStats.DistributionLength], stats.distribution!);
            Assert.Equal(won ? 1 : 0, game.GameManager.UserNumberOfSolvedDailyGames);
            Assert.False(game.DailyButton.Interactable);
            if (start == 0)
            {
                // The end the flip would have led to, with its board, and without its effects.
                Assert.Equal(won ? GameState.Won : GameState.Lost, game.State);
                Assert.True(game.IsShown("EndGamePopup"));
                Assert.Equal(won ? "ПУДЕР" : FixtureWords.NotPuder[0], game.RowWord(0));
                Assert.Equal(0, game.GameManager.wonVibrationFeedbacks!.PlayCount + game.GameManager.lostVibrationFeedbacks!.PlayCount + game.GameManager.confetti!.PlayCount);
                Assert.All(game.GameManager.board.Cast<View>(), static tile => Assert.Equal(0, tile.GetComponent<Cell>()!.revielFeedbacks!.PlayCount));
            }
            else
            {
                // Its panel was shown: the game is over and not kept any longer.
                Assert.Equal(GameState.FinishDaily, game.State);
                Assert.Equal(string.Empty, game.RowWord(0));
            }

            // Gathered per start, so that an end reported by both starts would appear twice in the
            // list checked below.
            reported.AddRange(game.Analytics.Events);
        }

        var tries = won ? 1 : GameManager.NUMBER_OF_ROWS;
        var ends = reported.Where(static e => e.Name is "zelmarEndGame" or "zelmarGuess").ToList();
        // Over both starts together there is exactly one end and one guess, with the end reported
        // first.
        Assert.Equal(["zelmarEndGame", "zelmarGuess"], ends.Select(static e => e.Name));
        Assert.Equal((tries, won), ((int)ends[0]["zelmarTotalTries"], (bool)ends[0]["zelmarIsWon"]));
        // The guess reported is the row that decided the game: try 1 with ПУДЕР for the win, try 6
        // with the last wrong word for the loss.
        Assert.Equal((tries, won ? "ПУДЕР" : FixtureWords.NotPuder[5], won), ((int)ends[1]["zelmarTryNumber"], (string)ends[1]["zelmarGuessWord"], (bool)ends[1]["zelmarTrySuccessful"]));
        Assert.Equal(7, ends[1].Parameters.Count);
    }

    [Fact]
    public void A_daily_game_won_during_the_last_flip_is_shared_after_the_restart_and_its_panel_leads_to_the_resting_panel()
    {
        using var game = new GameHarness(DailyOfPuder());
        // This row is played out in full, while the next one is cut off during its flip. The
        // shared text must therefore say 2/6, which needs both rows from the saved game.
        game.Play("АКОРД");
        game.Type("ПУДЕР");
        game.Enter();
        game.Advance(1);

        game.Restart(TimeSpan.FromMinutes(1));
        Assert.True(game.Click("EndGamePopup/ShareButton"));
        // The two spaces before the date belong to the text as the game writes it. Only the start
        // is compared, since the coloured rows follow.
        Assert.StartsWith("'Зелмар - Погоди реч' за  14.3.2022: 2/6\n", Assert.Single(game.ShareSheet.Shared).Text, StringComparison.Ordinal);
        Assert.True(game.CloseEndGamePanel());
        game.Advance(1);

        Assert.Equal(GameState.FinishDaily, game.State);
        Assert.Equal(string.Empty, game.Store.Committed("savedGame"));
    }

    [Fact]
    public void A_practice_game_comes_back_without_spending_another_free_game_and_its_win_counts()
    {
        using var game = new GameHarness(RestingWithPuder());
        Assert.True(game.PressPracticeButton());
        // Starting the game spends one of the day's three free games, which leaves 2. The restarts
        // below must not take another.
        Assert.Equal(2, game.GameManager.RemainingFreePracticeGamesToday);

        // Closed at once, and again after a row.
        game.Restart(TimeSpan.FromMinutes(2));
        // A game without a single row played is kept as well, so closing straight after the start
        // does not lose the free game paid for it.
        Assert.Equal(GameState.PlayingPractice, game.State);
        Assert.True(game.Play("АКОРД"));
        game.Restart(TimeSpan.FromMinutes(2));

        Assert.Equal(GameState.PlayingPractice, game.State);
        Assert.Equal("Вежбање.", game.Title);
        Assert.True(game.GameManager.practiceBackgroundImage.View.ActiveInHierarchy);
        Assert.Equal("АКОРД", game.RowWord(0));
        // The count is held by the game manager and also by the button, which has its own copy for
        // its caption. Both must be set at start-up.
        Assert.Equal((2, 2), (game.GameManager.RemainingFreePracticeGamesToday, game.GameManager.playPracticeGameAdButton.freeRemaining));
        Assert.Equal(2, game.Store.Committed("remainingFreePracticeGamesToday"));
        // "playedPractice" goes up when a game is started by the button, not when one is brought
        // back.
        Assert.Equal(1, game.GameManager.userStats.playedPractice);

        Assert.True(game.Play("ПУДЕР"));
        Assert.Equal(GameState.WonPractice, game.State);
        Assert.Equal(1, game.GameManager.userStats.wonPractice);
    }

    /// <summary>
    /// A letter game changes every second through its counter. The test separates the commits made
    /// at once from those handed to the background, and names the two moments, a pause and the
    /// game's end, that must leave nothing unwritten.
    /// </summary>
    [Fact]
    public void A_letter_games_seconds_go_to_the_stores_lane_and_a_pause_or_the_games_end_writes_them_at_once()
    {
        using var game = new GameHarness(LetterGameWords.Resting());
        Assert.True(game.PressLetterGameButton());
        game.PlayRows(["ПУДЕР"]);
        // The starting numbers are taken after the row, because accepting a row may commit by
        // itself.
        var (commits, background) = (game.Store.Commits, game.Store.BackgroundCommits);

        // Each second hands its save to the store's lane: none is written on the frame.
        game.Advance(10);
        Assert.Equal(commits, game.Store.Commits);
        // Ten seconds give ten saves, or eleven when a tick of the counter falls on the edge of
        // the interval.
        Assert.InRange(game.Store.BackgroundCommits - background, 10, 11);
        Assert.True(game.Store.HasUnwritten);

        // The application may not return from a pause, so what was waiting is written now. The
        // stored seconds must equal those on the screen at that moment.
        game.Screen.Pause();
        Assert.False(game.Store.HasUnwritten);
        Assert.Equal(game.Label("Header/Counter").Text, SecondsLeft(game.Store).ToString(System.Globalization.CultureInfo.InvariantCulture));

        // The time running out commits the end at once, over what the lane still held.
        game.Advance(95);
        Assert.Equal(GameState.LostCreateWordsWithLetters, game.State);
        Assert.False(game.Store.HasUnwritten);
        Assert.True(game.Store.Commits > commits);
        Assert.Equal(1, game.GameManager.userStats.lostCreateWordsWithLetters);
    }

    /// <summary>
    /// Reads the committed text with the game's own reader instead of searching the JSON. It
    /// expects a readable game to be stored; without one the test stops with an exception here.
    /// </summary>
    private static int SecondsLeft(InMemoryPreferenceStore store)
        => SavedGame.Read((string)store.Committed("savedGame")!, out _)!.SecondsLeft;

    [Fact]
    public void A_letter_game_comes_back_with_its_words_points_and_seconds_and_its_counter_stood_still_while_closed()
    {
        using var game = new GameHarness(LetterGameWords.Resting());
        Assert.True(game.PressLetterGameButton());
        game.PlayRows(["ПУДЕР", "РПУДЕ"]);
        game.Advance(20);
        // The seconds on screen are the reference for the rest of the test: the restored counter
        // must show this number and the game must last that much longer.
        var shown = int.Parse(game.Label("Header/Counter").Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 70, 79);

        game.Restart(TimeSpan.FromHours(1));

        Assert.Equal(GameState.PlayingCreateWordsWithLetters, game.State);
        Assert.Equal("Састави речи од слова.", game.Title);
        // The letters are sorted before the comparison, so their order in the game plays no part.
        Assert.Equal(LetterGameWords.Set, new string([.. game.GameManager.createWordsWithLetters.Order()]));
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Label("Header/Counter").Text);
        Assert.True(game.IsShown("Header/Counter"));
        // ПУДЕР gave 2 points and РПУДЕ gave 1, which makes the total of 3 checked below and shown
        // on the end panel.
        Assert.Equal(["+2", "+1", string.Empty], game.GameManager.pointsRow[..3].Select(static p => p.GetComponent<Label>()!.Text));
        Assert.Equal(Constants.green, game.TileImage(1, 4).Color);
        Assert.False(game.PressKeyOnScreen('А'));
        Assert.Equal(3, game.GameManager.currentPoints);

        // A word it already has is still refused.
        game.Type("ПУДЕР");
        game.Enter();
        Assert.Equal("Већ сте имали реч ПУДЕР!", game.ToastText);
        for (var i = 0; i < GameManager.WORD_LENGTH; i++)
        {
            game.Backspace();
        }

        // The seconds it had left, no more and no less.
        var lasted = game.RunUntil(() => game.State != GameState.PlayingCreateWordsWithLetters, 200, "The time-out");
        // The hour spent closed is not taken off. The upper limit leaves 1.1 seconds because the
        // counter moves in whole seconds and the time-out is noticed only on a later frame.
        Assert.InRange(lasted, shown, shown + 1.1);
        Assert.Equal(GameState.LostCreateWordsWithLetters, game.State);
        Assert.Equal("Освојено поена: 3/15", game.Label("EndGamePopup/Answer").Text);
        // One game played and one lost: the restart added to neither.
        Assert.Equal((1, 1), (game.GameManager.userStats.playedCreateWordsWithLetters, game.GameManager.userStats.lostCreateWordsWithLetters));
    }

    public static TheoryData<string> GamesOfYesterday => ["daily", "practice", "letters"];

    /// <summary>
    /// The kind decides how the game is reached. The daily game starts by itself, while the other
    /// two need the resting panel and a press of their button.
    /// </summary>
    [Theory]
    [MemberData(nameof(GamesOfYesterday))]
    public void A_game_closed_yesterday_is_dropped_and_the_new_day_starts_as_a_new_day_does(string kind)
    {
        using var game = new GameHarness(kind == "daily" ? DailyOfPuder() : RestingWithPuder());
        if (kind == "practice")
        {
            game.PressPracticeButton();
        }
        else if (kind == "letters")
        {
            game.PressLetterGameButton();
        }

        // A letter game accepts words made from its own letters, so it gets a word from its list;
        // the other two kinds take АКОРД.
        Assert.True(game.Play(kind == "letters" ? FixtureWords.PuderLetterWords[0] : "АКОРД"));
        // Kept for the last check. The new daily game counts as played, so the statistics text
        // must differ after the restart.
        var stats = game.Store.Committed("userStats");

        game.Restart(TimeSpan.FromDays(1));

        Assert.Equal(GameState.Playing, game.State);
        Assert.Equal("Погоди реч за дан 15.3.2022", game.Title);
        Assert.Equal((0, 0), (game.GameManager.currentRow, game.GameManager.currentCol));
        Assert.Equal(string.Empty, game.RowWord(0));
        Assert.False(game.IsShown("Header/Counter"));
        // The new day refills the allowance to 3, also in the practice case, where one free game
        // had been spent.
        Assert.Equal(3, game.GameManager.RemainingFreePracticeGamesToday);
        // A game from an earlier day is an ordinary case. It is dropped silently, unlike the
        // damaged ones below, which are warned about.
        Assert.DoesNotContain(game.Log.Lines, static l => l.Level >= LogLevel.Warning);
        Assert.NotEqual(stats, game.Store.Committed("userStats"));
    }

    /// <summary>
    /// The first entries fail on their form: broken JSON, a wrong root, missing members, an unknown
    /// kind or colour, a word of the wrong length or alphabet. The later ones need the rules of the
    /// game to be caught. For example, АКОРД against ПУДЕР is rightly coloured ___OO, so the last
    /// entry is wrong only in saying "ended": its one row neither wins nor fills the board. XXXXX
    /// for the same pair is a colouring the answer could not have produced.
    /// </summary>
    public static TheoryData<string> DamagedSavedGames =>
    [
        "{",
        "[]",
        "null",
        "{\"kind\":\"daily\"}",
        "{\"kind\":\"chess\",\"day\":\"14.3.2022\",\"answer\":\"ПУДЕР\"}",
        "{\"kind\":\"daily\",\"day\":\"14.3.2022\",\"answer\":\"ПУД\"}",
        "{\"kind\":\"daily\",\"day\":\"14.3.2022\",\"answer\":\"PUDER\"}",
        "{\"kind\":\"daily\",\"day\":\"14.3.2022\",\"answer\":\"ПУДЕР\",\"rows\":[{\"word\":\"АКОРД\",\"colours\":\"XXQXX\"}]}",
        "{\"kind\":\"daily\",\"day\":\"14.3.2022\",\"answer\":\"ПУДЕР\",\"rows\":[null]}",
        "{\"kind\":\"practice\",\"day\":\"14.3.2022\",\"answer\":\"ПУДЕР\",\"rows\":"
            + "[" + string.Join(',', Enumerable.Repeat("{\"word\":\"АКОРД\",\"colours\":\"_____\"}", GameManager.NUMBER_OF_ROWS)) + "]}",
        "{\"kind\":\"letters\",\"day\":\"14.3.2022\",\"letters\":\"ПУДЕР\",\"secondsLeft\":500}",
        "{\"kind\":\"letters\",\"day\":\"14.3.2022\",\"letters\":\"ПУДЕР\",\"rows\":[{\"word\":\"АКОРД\",\"colours\":\"XXXXX\"}]}",
        "{\"kind\":\"letters\",\"day\":\"14.3.2022\",\"letters\":\"\"}",

        // Well formed, but no play leaves them: the answer found with the game still going, rows
        // coloured against another answer, a letter set of a thousand letters, a word made twice,
        // points the words do not give, a decided game whose last row decides nothing.
        "{\"kind\":\"daily\",\"day\":\"14.3.2022\",\"answer\":\"ПУДЕР\",\"rows\":["
            + string.Join(',', Enumerable.Repeat("{\"word\":\"ПУДЕР\",\"colours\":\"XXXXX\"}", 5)) + "]}",
        "{\"kind\":\"practice\",\"day\":\"14.3.2022\",\"answer\":\"ПУДЕР\",\"rows\":[{\"word\":\"АКОРД\",\"colours\":\"XXXXX\"}]}",
        "{\"kind\":\"letters\",\"day\":\"14.3.2022\",\"letters\":\"" + string.Concat(Enumerable.Repeat("ПУДЕР", 200)) + "\",\"secondsLeft\":50}",
        "{\"kind\":\"letters\",\"day\":\"14.3.2022\",\"letters\":\"ПУДЕР\",\"rows\":[{\"word\":\"УДЕРП\",\"colours\":\"XXXXX\"},{\"word\":\"УДЕРП\",\"colours\":\"XXXXX\"}],\"points\":2,\"secondsLeft\":50}",
        "{\"kind\":\"letters\",\"day\":\"14.3.2022\",\"letters\":\"ПУДЕР\",\"rows\":[{\"word\":\"УДЕРП\",\"colours\":\"XXXXX\"}],\"points\":90,\"secondsLeft\":50}",
        "{\"kind\":\"daily\",\"day\":\"14.3.2022\",\"answer\":\"ПУДЕР\",\"rows\":[{\"word\":\"АКОРД\",\"colours\":\"___OO\"}],\"ended\":true}",
    ];

    [Theory]
    [MemberData(nameof(DamagedSavedGames))]
    public void A_saved_game_that_cannot_be_read_is_dropped_with_a_warning_and_the_statistics_are_kept(string savedGame)
    {
        // Seven played, five won and two lost add up, so the statistics are sound and only the
        // saved game is at fault.
        var store = PlayerActions.Returning("13.3.2022", dailySolved: true, "{\"played\":7,\"won\":5,\"lost\":2,\"currentStreak\":3,\"maxStreak\":4}")
            .Seed("savedGame", savedGame);

        using var game = new GameHarness(DailyOfPuder(store));

        Assert.Contains(game.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message.Contains("saved game", StringComparison.Ordinal));
        Assert.Contains("the saved game could not be read", game.Store.KeptOriginals);
        Assert.Empty(game.Log.Errors);
        var stats = game.GameManager.userStats;
        // Only "played" moves, from 7 to 8, for the daily game started in place of the dropped
        // one. The streaks stay, since losing the saved game is not a lost game.
        Assert.Equal((8, 5, 2, 3, 4), (stats.played, stats.won, stats.lost, stats.currentStreak, stats.maxStreak));
        Assert.Equal(GameState.Playing, game.State);
        Assert.Equal(string.Empty, game.RowWord(0));
        Assert.True(game.Play("ПУДЕР"));
        Assert.Equal(GameState.Won, game.State);
    }

    /// <summary>
    /// Both texts still show the day, one being cut off in the middle of the answer and the other
    /// complete but with an answer in Latin letters.
    /// </summary>
    [Theory]
    [InlineData("{\"kind\":\"daily\",\"day\":\"14.3.2022\",\"answer\":\"ПУ")]
    [InlineData("{\"day\":\"14.3.2022\",\"kind\":\"daily\",\"answer\":\"PUDER\",\"rows\":[]}")]
    public void A_damaged_daily_game_of_today_starts_again_without_being_counted_a_second_time(string savedGame)
    {
        // Five won and one lost out of seven played leave one open game: today's, which was
        // counted when it started. The replacement must not raise the 7.
        var store = PlayerActions.Returning(Today, dailySolved: false, "{\"played\":7,\"won\":5,\"lost\":1,\"currentStreak\":3,\"maxStreak\":4}")
            .Seed("savedGame", savedGame);

        using var game = new GameHarness(DailyOfPuder(store));

        Assert.Equal(GameState.Playing, game.State);
        Assert.Equal(string.Empty, game.RowWord(0));
        Assert.Equal(7, game.GameManager.userStats.played);
        Assert.Contains("\"played\":7,", (string)game.Store.Committed("userStats")!, StringComparison.Ordinal);
        Assert.Single(game.Store.KeptOriginals);

        // The next day's game counts as ever.
        game.Restart(TimeSpan.FromDays(1));
        // The count goes on with the new day, from 7 to 8, so the skipped count applied to that
        // one start only.
        Assert.Equal(8, game.GameManager.userStats.played);
    }

    /// <summary>
    /// If the process ended during start-up after a commit that lacked the saved game, the game
    /// would be lost for good. This test watches each commit of a restart for that.
    /// </summary>
    [Theory]
    [InlineData("daily")]
    [InlineData("letters")]
    public void Start_up_never_commits_a_store_without_the_saved_game_before_it_is_back(string kind)
    {
        using var game = new GameHarness(kind == "daily" ? DailyOfPuder() : RestingWithPuder());
        if (kind == "letters")
        {
            game.PressLetterGameButton();
        }

        // One row is needed for the check below, which recognises the game by its rows.
        Assert.True(game.Play(kind == "letters" ? FixtureWords.PuderLetterWords[0] : "АКОРД"));
        var commits = new List<string>();
        // Set before the restart, on the store that outlives it, so that the commits of start-up
        // are caught.
        game.Store.Committing = store => commits.Add((string)store.Committed("savedGame")!);

        game.Restart(TimeSpan.FromMinutes(1));

        // Assert.All passes on an empty list, so without this line a start-up that commits nothing
        // would pass unchecked.
        Assert.NotEmpty(commits);
        // The brace after the bracket means that at least one row is stored; a new game without
        // rows would not match.
        Assert.All(commits, static saved => Assert.Contains("\"rows\":[{", saved, StringComparison.Ordinal));
        Assert.NotNull(game.GameManager.RunningGame());
    }
}
