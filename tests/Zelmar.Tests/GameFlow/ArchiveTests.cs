/*
 * Drives the archive popup through a complete game run by GameHarness. Resting starts the game
 * with the daily word done, OpenArchive opens the popup, ToMonth and Day reach a date, and the
 * popup's play button starts that day's word as a practice game. The assertions then compare
 * captions, button states, statistics and saved preferences. Together the tests fix the archive's
 * range, from the built-in table's first day to yesterday, and its cost, one practice game from
 * the free or the ad allowance.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Screen;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.GameFlow;

/// <summary>The archive: an earlier day's word played as a practice game, from the game choice's archive button.</summary>
public sealed class ArchiveTests
{
    private const string Panel = "ArchivePopup";

    // Two days of a streak, and practice games of its own already.
    private const string Stats = "{\"played\":4,\"won\":3,\"lost\":1,\"currentStreak\":2,\"maxStreak\":2,\"distribution\":[0,1,1,1,0,0],"
        + "\"playedPractice\":1,\"wonPractice\":0,\"lostPractice\":1}";

    /// <summary>
    /// The start day sets both the clock and the saved puzzle date, and the solved daily word makes
    /// the game rest at the game choice instead of opening a daily game. A store passed in replaces
    /// the default one whole, so the caller must seed matching date and statistics itself.
    /// </summary>
    private static GameHarness Resting(DateTime? start = null, SettingsValues? settings = null, InMemoryPreferenceStore? store = null)
    {
        var day = start ?? GameHarness.StartTime.DateTime;
        return new GameHarness(new HarnessOptions
        {
            Start = day,
            Settings = settings,
            Store = store ?? PlayerActions.Returning(GameHarness.DateKey(day), dailySolved: true, Stats),
        });
    }

    /// <summary>
    /// Needs the main panel on screen and at least one earlier day with a word, or the click is
    /// refused and the test fails here.
    /// </summary>
    private static void OpenArchive(GameHarness game)
    {
        Assert.True(game.Click("MainPanel2/ArchiveButton"));
        Assert.True(game.IsShown(Panel));
    }

    private static string Month(GameHarness game) => game.Label($"{Panel}/Month").Text;

    /// <summary>The button of a day of the month shown.</summary>
    private static View Day(GameHarness game, int day)
        => Enumerable.Range(0, ArchiveCalendar.Cells).Select(i => game.Find($"{Panel}/Day{i}"))
            .Single(cell => cell.ActiveSelf && cell.GetComponentInChildren<Label>()!.Text == day.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Day uses Single over the active cells, so asking for a day the shown month lacks, such as 31
    /// in June, throws instead of returning null.
    /// </summary>
    private static Button DayButton(GameHarness game, int day) => Day(game, day).GetComponent<Button>()!;

    private static Tone? DayFace(GameHarness game, int day) => Day(game, day).GetComponent<Image>()!.Tone;

    /// <summary>
    /// Goes backwards only. The limit of 24 presses ends the loop if the label never matches;
    /// months without a word are skipped, so January 2026 to January 2022 takes at most six
    /// presses.
    /// </summary>
    private static void ToMonth(GameHarness game, string month)
    {
        for (var i = 0; i < 24 && Month(game) != month; i++)
        {
            Assert.True(game.Click($"{Panel}/PreviousMonth"), $"No month before {Month(game)}.");
        }

        Assert.Equal(month, Month(game));
    }

    [Fact]
    public void An_earlier_day_is_played_with_its_word_as_a_practice_game_counted_as_practice_not_in_the_streak_and_then_marked_solved()
    {
        using var game = Resting();
        // Read before play, because starting the archive game spends one; later checks compare
        // with free - 1 and so do not depend on the configured allowance.
        var free = game.GameManager.RemainingFreePracticeGamesToday;
        OpenArchive(game);
        Assert.Equal("Март 2022", Month(game));
        // The popup opens with yesterday already picked: the clock stands on 14.3.2022.
        Assert.Equal("Играј 13.3.2022 (" + free + ")", game.Label($"{Panel}/PlayButton/Caption").Text);
        ToMonth(game, "Јануар 2022");
        Assert.True(game.Click(Day(game, 21)));

        Assert.Equal("Играј 21.1.2022 (" + free + ")", game.Label($"{Panel}/PlayButton/Caption").Text);
        Assert.True(game.Click($"{Panel}/PlayButton"));

        Assert.False(game.IsShown(Panel));
        Assert.Equal(GameState.PlayingPractice, game.State);
        Assert.Equal("Архива: 21.1.2022", game.Title);
        Assert.Equal("АКОРД", game.GameManager.answer);
        Assert.Equal(free - 1, game.GameManager.RemainingFreePracticeGamesToday);
        Assert.Equal(free - 1, game.Store.Committed("remainingFreePracticeGamesToday"));
        Assert.Equal("ArchivePopup", game.Analytics.Popups("zelmarOpenPopup")[^1]);

        game.PlayRows(["СЛАМА", "АКОРД"]);

        Assert.Equal(GameState.WonPractice, game.State);
        var stats = game.GameManager.userStats;
        // The seeded practice figures were 1 played, 0 won, 1 lost; this win makes them 2, 1, 1.
        Assert.Equal((2, 1, 1), (stats.playedPractice, stats.wonPractice, stats.lostPractice));
        // The daily figures must equal the seeded ones, streak included.
        Assert.Equal((4, 3, 1, 2, 2), (stats.played, stats.won, stats.lost, stats.currentStreak, stats.maxStreak));
        // Index 1 stands for the second attempt, the row in which АКОРД was entered.
        Assert.Equal([0, 1, 0, 0, 0, 0], game.GameManager.gameRecords.practiceDistribution);
        Assert.Equal("Погођено из 2. покушаја", game.Label("EndGamePopup/Result").Text);
        // One win in two practice games gives the 50 per cent.
        Assert.Equal(["2", "50", "1", "1"], Enumerable.Range(0, 4).Select(i => game.Label($"EndGamePopup/ResultFigure{i}").Text));
        Assert.False(game.IsShown("EndGamePopup/ShareButton"));
        // The solved day must reach the saved records, since the calendar's mark has to outlive
        // this game.
        Assert.Contains("\"solvedDays\":[\"21.1.2022\"]", (string)game.Store.Committed("gameRecords")!, StringComparison.Ordinal);

        Assert.True(game.CloseEndGamePanel());
        Assert.Equal(GameState.FinishDaily, game.State);
        OpenArchive(game);
        ToMonth(game, "Јануар 2022");
        Assert.Equal(Tone.WonBar, DayFace(game, 21));
        Assert.Equal(Tone.Key, DayFace(game, 22));
        // The table begins on 20.1.2022, so January offers the days 20 to 31, which is 12, and one
        // of them is now solved.
        Assert.Equal("Решено у месецу: 1 од 12", game.Label($"{Panel}/SolvedCount").Text);
    }

    [Fact]
    public void The_archive_runs_from_the_tables_first_day_to_yesterday_and_its_arrows_step_over_months_without_a_word()
    {
        // Today is 10.1.2026: the overrides put two words before it, one on it and one after it,
        // so that having a word and being in the past can be told apart.
        var settings = SettingsValues.Shipped().WithOverrides(("2.1.2026", "ВЕТАР"), ("9.1.2026", "ТЕСЛА"), ("10.1.2026", "СОКАК"), ("11.1.2026", "ВИРУС"));
        using var game = Resting(new DateTime(2026, 1, 10, 18, 0, 0), settings);
        OpenArchive(game);

        // Yesterday is the latest day; today and tomorrow, whatever their words, wait.
        Assert.Equal("Јануар 2026", Month(game));
        Assert.Equal("Играј 9.1.2026 (3)", game.Label($"{Panel}/PlayButton/Caption").Text);
        Assert.True(DayButton(game, 2).Interactable);
        // Days 1 and 3 are past but have no word, 10 and 11 have words but are not past, and 31 is
        // neither past nor given a word.
        Assert.All((int[])[1, 3, 10, 11, 31], day => Assert.False(DayButton(game, day).Interactable, $"{day}.1.2026"));
        // A refused click must also leave the earlier pick, 9.1.2026, in place.
        Assert.False(game.Click(Day(game, 10)));
        Assert.Equal("Играј 9.1.2026 (3)", game.Label($"{Panel}/PlayButton/Caption").Text);
        Assert.False(game.Find($"{Panel}/NextMonth").GetComponent<Button>()!.Interactable);

        // Between the table's last day and the overrides no day has a word of its own.
        Assert.True(game.Click($"{Panel}/PreviousMonth"));
        // One press crosses from January 2026 to June 2022, where 5.6.2022 is the table's last
        // day.
        Assert.Equal("Јун 2022", Month(game));
        Assert.True(DayButton(game, 5).Interactable);
        Assert.False(DayButton(game, 6).Interactable);
        Assert.True(game.Click($"{Panel}/NextMonth"));
        Assert.Equal("Јануар 2026", Month(game));

        ToMonth(game, "Јануар 2022");
        Assert.False(DayButton(game, 19).Interactable);
        // 20.1.2022 is the first day with a word, so the arrow back has nowhere further to go.
        Assert.True(DayButton(game, 20).Interactable);
        Assert.False(game.Find($"{Panel}/PreviousMonth").GetComponent<Button>()!.Interactable);
    }

    /// <summary>
    /// On 20.1.2022 the table's first word is today's and nothing lies before it; a day later that
    /// word becomes the first archive entry.
    /// </summary>
    [Theory]
    [InlineData(2022, 1, 20, false)]
    [InlineData(2022, 1, 21, true)]
    public void The_archive_button_waits_for_a_first_earlier_day(int year, int month, int day, bool open)
    {
        using var game = Resting(new DateTime(year, month, day, 12, 0, 0));

        Assert.Equal(open, game.Find("MainPanel2/ArchiveButton").GetComponent<Button>()!.Interactable);
        Assert.Equal(open, game.Click("MainPanel2/ArchiveButton"));
    }

    [Fact]
    public void With_no_free_game_left_the_archive_spends_an_ad_and_the_ad_watched_to_the_end_plays_the_day_picked()
    {
        // The saved date must match the start day, because a new day would refill both counts and
        // hide the case of 0 free games and 1 ad game.
        var store = PlayerActions.Returning("14.3.2022", dailySolved: true, Stats)
            .Seed("remainingFreePracticeGamesToday", 0)
            .Seed("remainingAdsPracticeMatchToday", 1);
        using var game = Resting(store: store);
        ScriptedRewardedAdService.OnAnotherThread(game.Ads.CompleteInitialization);
        // FinishLoad throws if no load was requested, so the game has to have asked for its ad by
        // now, without a frame in between.
        ScriptedRewardedAdService.OnAnotherThread(game.Ads.FinishLoad);
        game.Frame();
        OpenArchive(game);
        ToMonth(game, "Јануар 2022");
        Assert.True(game.Click(Day(game, 23)));
        Assert.Equal("Играј 23.1.2022 (1)", game.Label($"{Panel}/PlayButton/Caption").Text);
        Assert.True(game.IsShown($"{Panel}/PlayButton/AdIcon"));

        Assert.True(game.Click($"{Panel}/PlayButton"));
        Assert.Equal(["play_practice"], game.Ads.ShowRequests);
        // Asking for the ad is not enough to start: the state stays until the ad has been answered
        // and a frame has run.
        Assert.Equal(GameState.FinishDaily, game.State);

        // Meanwhile the game card's button shows the same spent count.
        Assert.Equal("Нема више игара данас", game.Label("ClassicGamePanel/AdButton/Caption").Text);
        ScriptedRewardedAdService.OnAnotherThread(() => game.Ads.FinishShow(AdShowCompletion.Completed));
        game.Frame();

        Assert.Equal(GameState.PlayingPractice, game.State);
        Assert.Equal("Архива: 23.1.2022", game.Title);
        Assert.Equal("СЛАМА", game.GameManager.answer);
        // The one ad game is used up and the free count stays at 0 rather than going below it.
        Assert.Equal((0, 0), (game.GameManager.RemainingFreePracticeGamesToday, game.GameManager.RemainingAdsPracticeMatchToday));
        Assert.Equal("Нема више игара данас", game.Label($"{Panel}/PlayButton/Caption").Text);
        Assert.False(game.Find($"{Panel}/PlayButton").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void An_archive_game_closed_midway_comes_back_with_its_day_and_its_win_marks_the_day()
    {
        using var game = Resting();
        OpenArchive(game);
        ToMonth(game, "Јануар 2022");
        game.Click(Day(game, 20));
        game.Click($"{Panel}/PlayButton");
        // АКОРД is the word of the 21st, so for the 20th it is a wrong guess that leaves the game
        // open.
        Assert.True(game.Play("АКОРД"));

        game.Restart();

        Assert.Equal(GameState.PlayingPractice, game.State);
        Assert.Equal("Архива: 20.1.2022", game.Title);
        Assert.Equal("АКОРД", game.RowWord(0));
        // One seeded game plus this one makes 2. The restart must not count the resumed game
        // again, nor must the win below.
        Assert.Equal(2, game.GameManager.userStats.playedPractice);
        Assert.True(game.Play("ПУДЕР"));
        Assert.Equal(GameState.WonPractice, game.State);
        Assert.True(game.GameManager.gameRecords.IsSolved(new DateOnly(2022, 1, 20)));
        Assert.Equal(2, game.GameManager.userStats.playedPractice);
    }
}
