/*
 * Checks how the game follows the local date: which word a day gets, what the daily button counts
 * down to, and what passing midnight does in different states. StartOn builds a game with a chosen
 * clock, settings and saved progress; the tests then move the clock and read state, title,
 * analytics and saved values. The clock's date and PuzzleDate are separate: a repeated check moves
 * PuzzleDate within five seconds of midnight while the game rests, but a game in progress holds
 * the change back. Expected times and words therefore depend on where the start lies relative to
 * midnight.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.GameFlow;

public sealed class CalendarTests
{
    /// <summary>
    /// Takes the latest start event, so after a roll-over it gives the new game's word; it throws
    /// if no game has started.
    /// </summary>
    private static string StartedWord(GameHarness game) => (string)game.Analytics.Named("zelmarStartGame")[^1]["zelmarCorrectWord"];

    private static GameHarness StartOn(DateTime start, SettingsValues? settings = null, InMemoryPreferenceStore? store = null, string? dailyAnswer = null)
        => new(new HarnessOptions { Start = start, Settings = settings, Store = store, DailyAnswer = dailyAnswer });

    /// <summary>
    /// The cases cover one-digit and two-digit days and months, alone and mixed.
    /// </summary>
    [Theory]
    [InlineData(2022, 6, 5, "5.6.2022")]
    [InlineData(2022, 1, 9, "9.1.2022")]
    [InlineData(2022, 10, 1, "1.10.2022")]
    [InlineData(2022, 12, 31, "31.12.2022")]
    [InlineData(2026, 12, 22, "22.12.2026")]
    public void The_day_is_named_day_month_year_without_leading_zeros(int year, int month, int day, string key)
    {
        using var game = StartOn(new DateTime(year, month, day, 9, 0, 0));

        Assert.Equal("Погоди реч за дан " + key, game.Title);
        // The title, the saved date and the analytics must carry the same text, because a saved
        // date in another form would not match today's key.
        Assert.Equal(key, game.Store.Committed("puzzleDate"));
        Assert.Equal(key, game.Analytics.Named("zelmarStartGame")[^1]["zelmarDate"]);
    }

    /// <summary>
    /// The table runs from 20.1.2022 to 5.6.2022. The days just outside it, 19.1.2022 and 6.6.2022,
    /// and dates years away give НИШТА. ПУДЕР stands for two days, so a word does not identify its
    /// date.
    /// </summary>
    [Theory]
    [InlineData(2022, 1, 20, "ПУДЕР")]
    [InlineData(2022, 1, 21, "АКОРД")]
    [InlineData(2022, 2, 4, "АПРИЛ")]
    [InlineData(2022, 3, 3, "САВЕТ")]
    [InlineData(2022, 3, 19, "ЊУШКА")]
    [InlineData(2022, 4, 19, "ГЊИДА")]
    [InlineData(2022, 5, 1, "ЋЕЛАВ")]
    [InlineData(2022, 5, 8, "ПУДЕР")]
    [InlineData(2022, 6, 5, "ХЕЉДА")]
    [InlineData(2022, 6, 6, "НИШТА")]
    [InlineData(2022, 1, 19, "НИШТА")]
    [InlineData(2021, 3, 3, "НИШТА")]
    [InlineData(2026, 12, 22, "НИШТА")]
    public void The_daily_word_of_a_day_without_an_override_comes_from_the_built_in_table_in_capitals(int year, int month, int day, string word)
    {
        using var game = StartOn(new DateTime(year, month, day, 12, 0, 0));

        Assert.Equal(word, StartedWord(game));
        Assert.Contains(game.Log.Lines, line => line.Message == "Bira se rec za dan: " + GameHarness.DateKey(new DateTime(year, month, day)));
        // Without this line in the log the word is known to come from the table and not from an
        // override that happens to agree.
        Assert.DoesNotContain(game.Log.Lines, static line => line.Message == "Answer for today is overriden");
    }

    [Fact]
    public void An_override_for_today_wins_over_the_table_and_is_played_in_capitals()
    {
        // Today's entry stands between two others, so picking the first or the last would fail,
        // and its small letters show that the word is raised to capitals.
        var settings = SettingsValues.Shipped().WithOverrides(("2.3.2022", "ВЕТАР"), ("3.3.2022", "тесла"), ("4.3.2022", "ГЛУМА"));
        using var game = StartOn(new DateTime(2022, 3, 3, 8, 0, 0), settings);

        Assert.Equal("ТЕСЛА", StartedWord(game));
        Assert.Contains(game.Log.Lines, static line => line.Message == "Answer for today is overriden");
    }

    [Fact]
    public void An_override_for_another_day_leaves_today_to_the_table()
    {
        // The second entry means the same day but is written with leading zeros. It must not
        // match, as the key for that day is 3.3.2022.
        var settings = SettingsValues.Shipped().WithOverrides(("4.3.2022", "ГЛУМА"), ("03.03.2022", "ТЕСЛА"));
        using var game = StartOn(new DateTime(2022, 3, 3, 8, 0, 0), settings);

        Assert.Equal("САВЕТ", StartedWord(game));
    }

    // The countdown ticks every second from the screen's start; a start 0.3 s past a whole second keeps
    // the ticks off the whole seconds, as they are for a player.
    [Theory]
    [InlineData(22, 59, 50, 10.0, "Следећа дневна игра за 01:00:00")]
    [InlineData(23, 59, 50, 9.5, "Следећа дневна игра за 00:00:00")]
    [InlineData(16, 54, 41, 10.0, "Следећа дневна игра за 07:05:09")]
    [InlineData(0, 0, 5, 0.0, "Следећа дневна игра за 23:59:54")]
    public void With_the_daily_word_done_the_daily_button_counts_down_to_midnight_and_cannot_be_pressed(int hour, int minute, int second, double wait, string text)
    {
        // The saved date equals the start day with its word solved, so the game rests and shows
        // the countdown.
        var start = new DateTime(2022, 3, 14, hour, minute, second).AddSeconds(0.3);
        using var game = StartOn(start, store: PlayerActions.Returning("14.3.2022", dailySolved: true));

        // Taking 0.3 off again stops the clock at the whole second plus the wait. In the first
        // case that is 23:00:00; the last tick was at 22:59:59.3 with 1:00:00.7 left, and the
        // fraction is dropped to give 01:00:00. With a wait of 0 the target lies before the start,
        // so the caption is the one from 00:00:05.3.
        game.AdvanceTo(start.AddSeconds(wait - 0.3));

        Assert.Equal(text, game.DailyButtonText);
        Assert.False(game.DailyButton.Interactable);
        // Counted before the press, so that a refused press can be shown to start no game.
        var starts = game.Analytics.Named("zelmarStartGame").Count;
        Assert.False(game.PressDailyButton());
        Assert.Equal(GameState.FinishDaily, game.State);
        Assert.Equal(starts, game.Analytics.Named("zelmarStartGame").Count);
    }

    [Fact]
    public void Just_after_midnight_a_done_day_counts_down_almost_a_whole_day_until_the_date_check_moves_on()
    {
        var start = new DateTime(2022, 3, 14, 23, 59, 57).AddSeconds(0.3);
        // With startWithDaily off, the new day frees the button instead of opening its game, which
        // the last wait of this test relies on.
        using var game = StartOn(start, SettingsValues.Shipped().Set("startWithDaily", false), PlayerActions.Returning("14.3.2022", dailySolved: true));

        game.AdvanceTo(new DateTime(2022, 3, 15, 0, 0, 1));

        // The last tick was at 00:00:00.3, when 23:59:59.7 remained until the next midnight.
        Assert.Equal("Следећа дневна игра за 23:59:59", game.DailyButtonText);
        // The date check has not yet run, so the old day still counts as done although the clock
        // has passed it.
        Assert.Equal("14.3.2022", game.GameManager.PuzzleDate);
        game.RunUntil(() => game.DailyButtonText == "Дневна игра", 5.0, "The daily button's release");
    }

    [Fact]
    public void A_countdown_taken_at_midnight_itself_reads_its_hours_from_00_to_23()
    {
        // A start on a whole second puts a tick exactly on midnight, where the hours must read 00
        // and not 24.
        var start = new DateTime(2022, 3, 14, 23, 59, 57);
        using var game = StartOn(start, SettingsValues.Shipped().Set("startWithDaily", false), PlayerActions.Returning("14.3.2022", dailySolved: true));

        game.AdvanceTo(new DateTime(2022, 3, 15, 0, 0, 0));

        Assert.Equal("Следећа дневна игра за 00:00:00", game.DailyButtonText);
    }

    [Fact]
    public void With_the_daily_game_on_a_new_day_is_noticed_within_five_seconds_and_its_game_starts()
    {
        var start = new DateTime(2022, 3, 14, 23, 59, 50);
        // The override gives the new day a known word, so the started game can be told to be that
        // of 15.3.2022.
        var settings = SettingsValues.Shipped().WithOverrides(("15.3.2022", "АКОРД"));
        using var game = StartOn(start, settings, PlayerActions.Returning("14.3.2022", dailySolved: true));
        Assert.Equal(GameState.FinishDaily, game.State);
        game.AdvanceTo(start.AddSeconds(10));

        // RunUntil fails after five seconds of game time and otherwise returns how long it took.
        // The clock already stands at midnight, so this measures the delay of the date check.
        var noticedAfter = game.RunUntil(() => game.State == GameState.Playing, 5.0, "The new day's game");

        Assert.InRange(noticedAfter, 0.0, 5.0);
        Assert.Equal("Погоди реч за дан 15.3.2022", game.Title);
        Assert.Equal("АКОРД", StartedWord(game));
        Assert.Equal("15.3.2022", game.Store.Committed("puzzleDate"));
        // The solved flag must be cleared with the date, or the new day would start out as done.
        Assert.Equal(0, game.Store.Committed("dailyWordSolved"));
        Assert.False(game.IsShown("MainPanel2"));
    }

    [Fact]
    public void With_the_daily_game_off_a_new_day_refills_the_games_and_frees_the_daily_button_without_a_change_of_state()
    {
        var start = new DateTime(2022, 3, 14, 23, 59, 50);
        // The seeded counts are used up or nearly so, which makes a refill visible in all four.
        var store = PlayerActions.Returning("14.3.2022", dailySolved: true)
            .Seed("remainingFreePracticeGamesToday", 0)
            .Seed("remainingAdsPracticeMatchToday", 1)
            .Seed("remainingFreeCreateWordGamesToday", 0)
            .Seed("remainingAdsCreateWordGamesToday", 0);
        using var game = StartOn(start, SettingsValues.Shipped().Set("startWithDaily", false), store);
        Assert.Equal("Нема више игара данас", game.Label("SpecialGamePanel/AdButton/Caption").Text);
        game.AdvanceTo(start.AddSeconds(10));

        game.RunUntil(() => game.GameManager.PuzzleDate == "15.3.2022", 5.0, "The roll-over");
        // The caption is redrawn by the one-second countdown tick, so it may follow the new date
        // by up to a second.
        var freedAfter = game.RunUntil(() => game.DailyButtonText == "Дневна игра", 1.0, "The daily button's caption");

        Assert.InRange(freedAfter, 0.0, 1.0);
        Assert.True(game.DailyButton.Interactable);
        Assert.Equal(GameState.FinishDaily, game.State);
        Assert.False(game.GameManager.DailyWordSolved);
        // These are the shipped daily allowances: 3 free and 5 ad practice games, 2 free and 5 ad
        // letter games.
        Assert.Equal((3, 5, 2, 5), (game.GameManager.RemainingFreePracticeGamesToday, game.GameManager.RemainingAdsPracticeMatchToday,
            game.GameManager.RemainingFreeCreateWordGamesToday, game.GameManager.RemainingAdsCreateWordGamesToday));
        // The caption counts the free games alone, 3 and not 3 + 5, as long as some are left.
        Assert.Equal("Вежбај (3)", game.Label("ClassicGamePanel/AdButton/Caption").Text);
        Assert.Equal("Направи речи од слова (2)", game.Label("SpecialGamePanel/AdButton/Caption").Text);

        Assert.True(game.PressDailyButton());
        Assert.Equal(GameState.Playing, game.State);
        Assert.Equal("Погоди реч за дан 15.3.2022", game.Title);
    }

    [Fact]
    public void A_daily_game_begun_before_midnight_is_left_alone_and_won_after_it_leaves_the_new_day_playable()
    {
        var start = new DateTime(2022, 3, 14, 23, 59, 30);
        var settings = SettingsValues.Shipped().WithOverrides(("14.3.2022", "ПУДЕР"), ("15.3.2022", "АКОРД"));
        // The saved date is the day before, so start-up opens the daily game of 14.3.2022.
        using var game = StartOn(start, settings, PlayerActions.Returning("13.3.2022", dailySolved: true));
        game.Play("СЛАМА");
        game.Type("ПУД");

        // This is 00:00:15, long enough past midnight for the five-second check to have come
        // round, with a half-typed row on the board.
        game.AdvanceTo(start.AddSeconds(45));

        Assert.Equal(GameState.Playing, game.State);
        Assert.Equal("Погоди реч за дан 14.3.2022", game.Title);
        Assert.Equal("ПУД", game.RowWord(1));
        Assert.Equal("14.3.2022", game.GameManager.PuzzleDate);

        game.Type("ЕР");
        game.Enter();
        game.RunUntil(() => game.State == GameState.Won, 5, "The win");

        // The held-back change of date arrives with the win. The solved flag has to stay clear, or
        // the win for the 14th would use up the 15th.
        Assert.Equal("15.3.2022", game.GameManager.PuzzleDate);
        Assert.False(game.GameManager.DailyWordSolved);
        Assert.Equal(("15.3.2022", 0), (game.Store.Committed("puzzleDate"), game.Store.Committed("dailyWordSolved")));
        Assert.Equal(1, game.GameManager.userStats.won);
        Assert.Equal(1, game.GameManager.userStats.currentStreak);
    }

    [Fact]
    public void After_a_daily_game_won_past_midnight_closing_the_panel_rests_with_the_new_day_free_to_play()
    {
        // Two seconds are left, less than one row takes to play, so the win falls on the next day;
        // the clock assertion below confirms it.
        var start = new DateTime(2022, 3, 14, 23, 59, 58);
        var settings = SettingsValues.Shipped().WithOverrides(("14.3.2022", "ПУДЕР"), ("15.3.2022", "АКОРД"));
        using var game = StartOn(start, settings, PlayerActions.Returning("13.3.2022", dailySolved: true));
        game.Play("ПУДЕР");
        Assert.Equal(GameState.Won, game.State);
        Assert.Equal(new DateTime(2022, 3, 15), game.Clock.LocalNow.Date);

        game.CloseEndGamePanel();

        // Although startWithDaily is on, closing the panel after this win rests at the game choice
        // and leaves the new game to the button. After a loss the new game starts by itself.
        Assert.Equal(GameState.FinishDaily, game.State);
        // One second lets the countdown tick redraw the caption.
        game.Advance(1);
        Assert.Equal("Дневна игра", game.DailyButtonText);
        Assert.True(game.PressDailyButton());
        Assert.Equal("АКОРД", StartedWord(game));
    }

    [Fact]
    public void A_daily_game_lost_past_midnight_keeps_its_panel_until_it_is_closed_and_the_new_days_game_follows()
    {
        var start = new DateTime(2022, 3, 14, 23, 59, 50);
        var settings = SettingsValues.Shipped().WithOverrides(("14.3.2022", "ПУДЕР"), ("15.3.2022", "АКОРД"));
        using var game = StartOn(start, settings, PlayerActions.Returning("13.3.2022", dailySolved: true));
        game.PlayRows(FixtureWords.NotPuder);
        Assert.Equal(GameState.Lost, game.State);
        // After the loss the old date still stands, whereas a win past midnight has already moved
        // it.
        Assert.Equal("14.3.2022", game.GameManager.PuzzleDate);

        // Twelve seconds reach past midnight and cover two date checks, neither of which may take
        // the result away from the player.
        game.Advance(12);
        Assert.Equal(GameState.Lost, game.State);
        Assert.True(game.IsShown("EndGamePopup"));
        Assert.True(game.CloseEndGamePanel());

        Assert.Equal("АКОРД", StartedWord(game));
        Assert.Equal("Погоди реч за дан 15.3.2022", game.Title);
    }

    [Fact]
    public void The_first_date_check_after_start_up_finds_no_new_day()
    {
        using var game = StartOn(new DateTime(2022, 3, 14, 10, 0, 0), store: PlayerActions.Returning("14.3.2022", dailySolved: true));
        // A changed count afterwards would reveal that the reminders had been set up anew for a
        // day that is not new.
        var reminders = game.Notifications.Cancellations;

        // Twelve seconds cover at least two checks, so the first one has certainly run.
        game.Advance(12);

        Assert.Equal(GameState.FinishDaily, game.State);
        Assert.Equal(reminders, game.Notifications.Cancellations);
        Assert.False(game.GameManager.dateChanged);
    }

    [Fact]
    public void A_device_clock_set_back_a_day_counts_as_a_new_day()
    {
        var start = new DateTime(2022, 3, 14, 10, 0, 0);
        using var game = StartOn(start, store: PlayerActions.Returning("14.3.2022", dailySolved: true));
        Assert.Equal(GameState.FinishDaily, game.State);

        // The check must react to a different date, not just a later one; waiting for a later date
        // would leave the player without a game.
        game.SetLocalTime(start.AddDays(-1));
        game.RunUntil(() => game.State == GameState.Playing, 5.0, "The set-back day's game");

        Assert.Equal("Погоди реч за дан 13.3.2022", game.Title);
        Assert.Equal("13.3.2022", game.GameManager.PuzzleDate);
        Assert.Equal("ШТЕТА", StartedWord(game));
    }

    [Fact]
    public void A_letter_game_across_midnight_plays_to_its_end_and_the_new_days_game_follows_its_panel()
    {
        var start = new DateTime(2022, 3, 14, 23, 59, 0);
        var settings = SettingsValues.Shipped().WithOverrides(("15.3.2022", "ПУДЕР"));
        // Built directly because StartOn has no parameter for resources.
        using var game = new GameHarness(new HarnessOptions
        {
            Resources = FixtureWords.OneAnswer(),
            Start = start,
            Settings = settings,
            Store = PlayerActions.Returning("14.3.2022", dailySolved: true),
        });
        game.PressLetterGameButton();
        // Now it is 00:00:05 and the new day has begun, yet the letter game and its counter must
        // go on.
        game.AdvanceTo(start.AddSeconds(65));
        Assert.Equal(GameState.PlayingCreateWordsWithLetters, game.State);
        Assert.True(game.IsShown("Header/Counter"));

        // A full counter's length from here is more than the time left, so the game must run out.
        game.Advance(GameManager.DEFAULT_COUNTER);

        Assert.Equal(GameState.LostCreateWordsWithLetters, game.State);
        Assert.Equal(1, game.GameManager.userStats.lostCreateWordsWithLetters);
        // A single end event shows that midnight did not end the game a second time.
        Assert.Single(game.Analytics.Named("zelmarEndGame"));
        // Ten more seconds give the date check its chance to run while the panel is open.
        game.Advance(10);
        Assert.True(game.IsShown("EndGamePopup"));
        Assert.True(game.CloseEndGamePanel());
        Assert.Equal(GameState.Playing, game.State);
        Assert.True(game.Play("ПУДЕР"));
        Assert.Equal(GameState.Won, game.State);
    }

    [Fact]
    public void A_practice_row_still_turning_at_midnight_finishes_its_game_and_the_new_days_game_follows_its_panel()
    {
        var start = new DateTime(2022, 3, 14, 23, 59, 50);
        var settings = SettingsValues.Shipped().WithOverrides(("15.3.2022", "АКОРД"));
        using var game = new GameHarness(new HarnessOptions
        {
            Resources = FixtureWords.OneAnswer(),
            Start = start,
            Settings = settings,
            Store = PlayerActions.Returning("14.3.2022", dailySolved: true),
        });
        game.PressPracticeButton();
        // The row is entered at 23:59:58, so that midnight comes while its tiles are still
        // turning.
        game.AdvanceTo(start.AddSeconds(8));
        game.Type("ПУДЕР");
        game.Enter();

        // At 00:00:06 both the turning and a date check are over, and the practice win must have
        // been counted.
        game.AdvanceTo(start.AddSeconds(16));

        Assert.Equal(GameState.WonPractice, game.State);
        Assert.Equal(1, game.GameManager.userStats.wonPractice);
        Assert.True(game.IsShown("EndGamePopup"));
        Assert.True(game.CloseEndGamePanel());
        Assert.Equal(GameState.Playing, game.State);
        Assert.Equal("Погоди реч за дан 15.3.2022", game.Title);
        // The new game needs an empty board: a cursor or letters left from the practice row would
        // spoil its first guess.
        Assert.Equal((0, 0), (game.GameManager.currentRow, game.GameManager.currentCol));
        Assert.Equal(string.Empty, game.RowWord(0));
        Assert.True(game.Play("АКОРД"));
        Assert.Equal(GameState.Won, game.State);
    }
}
