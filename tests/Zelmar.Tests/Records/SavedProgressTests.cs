/*
 * Checks what the game writes to its preference store, in which order, and how it reads those
 * values back at the next start. The tests start a GameHarness on an empty or seeded store, act
 * through buttons and typed rows, and then look at the committed values, the analytics events and
 * the journal, in which store writes and events share one sequence. Saves cuts that journal into
 * single saves, so a test can count them and compare them with OneSave. Later tests cover the
 * change of day, statistics texts that are partial or unreadable, and a count spent on an
 * advertisement that was skipped.
 */
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Records;

public sealed partial class SavedProgressTests
{
    /// <summary>
    /// Compared as a whole text, so the order of the members and the absence of spaces matter.
    /// "played" is 1 because starting the daily game counts at once.
    /// </summary>
    private const string FreshStatsAfterTheFirstDailyStart =
        "{\"played\":1,\"won\":0,\"lost\":0,\"currentStreak\":0,\"maxStreak\":0,\"distribution\":[0,0,0,0,0,0],"
        + "\"playedPractice\":0,\"wonPractice\":0,\"lostPractice\":0,\"playedCreateWordsWithLetters\":0,"
        + "\"wonCreateWordsWithLetters\":0,\"lostCreateWordsWithLetters\":0}";

    // One save, from the first write to the commit.
    private static readonly string[] OneSave =
    [
        "set userId",
        "set userStats",
        "event zelmarStatsUpdated",
        "set puzzleDate",
        "set dailyWordSolved",
        "set userNumberOfSolvedDailyGames",
        "set remainingAdsPracticeMatchToday",
        "set remainingAdsCreateWordGamesToday",
        "set remainingFreePracticeGamesToday",
        "set remainingFreeCreateWordGamesToday",
        "set gameRecords",
        "set savedGame",
        "commit",
    ];

    /// <summary>
    /// The names are compared in this order with the parameters of each statistics event.
    /// </summary>
    private static readonly string[] StatisticsParameters =
    [
        "zelmarStatsPlayed", "zelmarStatsWon", "zelmarStatsLost", "zelmarStatsCurrentStreak", "zelmarStatsMaxStreak",
        "zelmarStatsDistribution", "zelmarStatsPlayedPractice", "zelmarStatsWonPractice", "zelmarStatsLostPractice",
        "zelmarStatsPlayedCreateWordsWithLetters", "zelmarStatsWonCreateWordsWithLetters", "zelmarStatsLostCreateWordsWithLetters",
    ];

    /// <summary>
    /// The form of a random version 4 UUID in lower case: the third group starts with 4 and the
    /// fourth with 8, 9, a or b. Anchors at both ends rule out braces or other surrounding text.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$")]
    private static partial Regex PlayerId();

    /// <summary>
    /// With startWithDaily off the game stays on its menu panel, and nothing is played unless the
    /// test does it. Without a store the harness begins as a fresh install.
    /// </summary>
    private static HarnessOptions Resting(InMemoryPreferenceStore? store = null) => new()
    {
        Resources = FixtureWords.OneAnswer(),
        Settings = SettingsValues.Shipped().Set("startWithDaily", false),
        Store = store,
    };

    [Fact]
    public void A_fresh_install_stores_every_key_with_a_new_player_id_today_and_the_days_allowances()
    {
        using var game = new GameHarness();

        // Sorted first, because this test is about which keys exist; the order of writing is
        // checked separately.
        Assert.Equal(
            ["dailyWordSolved", "gameRecords", "puzzleDate", "remainingAdsCreateWordGamesToday", "remainingAdsPracticeMatchToday", "remainingFreeCreateWordGamesToday",
                "remainingFreePracticeGamesToday", "savedGame", "userId", "userNumberOfSolvedDailyGames", "userStats"],
            game.Store.CommittedKeys.Order(StringComparer.Ordinal));
        // The id is new at each install, so its form is tested here, and then that the running
        // game uses the stored one.
        var id = Assert.IsType<string>(game.Store.Committed("userId"));
        Assert.Equal(36, id.Length);
        Assert.Matches(PlayerId(), id);
        Assert.Equal(id, game.GameManager.UserId);
        Assert.Equal("14.3.2022", game.Store.Committed("puzzleDate"));
        Assert.Equal(0, game.Store.Committed("dailyWordSolved"));
        Assert.Equal(0, game.Store.Committed("userNumberOfSolvedDailyGames"));
        Assert.Equal(3, game.Store.Committed("remainingFreePracticeGamesToday"));
        Assert.Equal(5, game.Store.Committed("remainingAdsPracticeMatchToday"));
        Assert.Equal(2, game.Store.Committed("remainingFreeCreateWordGamesToday"));
        Assert.Equal(5, game.Store.Committed("remainingAdsCreateWordGamesToday"));
        Assert.Equal(
            "{\"practiceDistribution\":[0,0,0,0,0,0],\"letterGamesScored\":0,\"letterPointsTotal\":0,\"letterPointsBest\":0,\"solvedDays\":[]}",
            game.Store.Committed("gameRecords"));

        // The daily game has started, and counts as played.
        Assert.Equal(FreshStatsAfterTheFirstDailyStart, game.Store.Committed("userStats"));
    }

    [Fact]
    public void A_fresh_install_that_does_not_open_on_the_daily_game_stores_statistics_of_zeros()
    {
        using var game = new GameHarness(Resting());

        // Derived from the other text by changing one number, so that the two starts are known to
        // differ in "played" alone.
        Assert.Equal(FreshStatsAfterTheFirstDailyStart.Replace("\"played\":1", "\"played\":0", StringComparison.Ordinal), game.Store.Committed("userStats"));
    }

    [Fact]
    public void Every_save_writes_each_key_in_order_reports_the_statistics_on_the_way_and_commits_last()
    {
        using var game = new GameHarness(new HarnessOptions { CloseInfoPopup = false });
        var journal = game.Journal.Entries;

        // Start-up saves once after the roll-over and the daily game's set-up once more.
        var saves = Saves(journal);
        Assert.Equal(2, saves.Count);
        Assert.All(saves, static save => Assert.Equal(OneSave, save));
        // Saves passes over a commit that no "set userId" came before. Comparing the store's own
        // count as well shows that there was no such extra commit.
        Assert.Equal(2, game.Store.Commits);

        var events = game.Analytics.Named("zelmarStatsUpdated");
        Assert.Equal(2, events.Count);
        Assert.All(events, static e => Assert.Equal(StatisticsParameters, e.ParameterNames));
        Assert.All(events, static e => Assert.Equal("0,0,0,0,0,0", e["zelmarStatsDistribution"]));
        // The save after the roll-over still has 0 games played, and the one made by the daily
        // game's set-up has 1.
        Assert.Equal([0, 1], events.Select(static e => (int)e["zelmarStatsPlayed"]));
        // The distribution is sent as a text joined by commas, the other values as whole numbers.
        Assert.All(events.SelectMany(static e => e.Parameters).Where(static p => p.Key != "zelmarStatsDistribution"), static p => Assert.IsType<int>(p.Value));
    }

    [Fact]
    public void A_won_daily_game_is_saved_once_when_its_row_is_accepted_with_its_try_counted_and_no_game_left_in_play()
    {
        using var game = new GameHarness(new HarnessOptions { Resources = FixtureWords.OneAnswer(), DailyAnswer = "ПУДЕР" });
        game.Play("АКОРД");
        // Cleared after the first row, so that what is counted from here belongs to the deciding
        // row alone.
        game.Journal.Clear();
        game.Analytics.Clear();

        game.Type("ПУДЕР");
        game.Enter();

        // Decided and stored before the first tile turns: a game closed now keeps its win, and
        // the game is kept as decided until its end panel opens.
        Assert.Single(Saves(game.Journal.Entries));
        Assert.Equal(GameState.Playing, game.State);
        Assert.Contains("\"ended\":true", (string)game.Store.Committed("savedGame")!, StringComparison.Ordinal);
        // The row number moves from 1 to 2 when the reveal is over, which marks the moment the end
        // has been handled.
        game.RunUntil(() => game.GameManager.currentRow == 2, 10, "The reveal of the win");
        Assert.Equal(string.Empty, game.Store.Committed("savedGame"));

        // Still one full save. The kept game was cleared in the meantime, but without writing all
        // the keys again, which Saves would have counted.
        Assert.Single(Saves(game.Journal.Entries));
        var reports = game.Analytics.Named("zelmarStatsUpdated");
        // Two reports for one save: the save sends the first, and the opening of the end panel
        // sends the second without saving. Both must already hold the win in the second row, index
        // 1.
        Assert.Equal(2, reports.Count);
        Assert.All(reports, static reported => Assert.Equal("0,1,0,0,0,0", reported["zelmarStatsDistribution"]));
        Assert.All(reports, static reported => Assert.Equal((1, 1, 1), ((int)reported["zelmarStatsWon"], (int)reported["zelmarStatsCurrentStreak"], (int)reported["zelmarStatsMaxStreak"])));
        Assert.Equal(1, game.Store.Committed("userNumberOfSolvedDailyGames"));
        Assert.Equal(1, game.Store.Committed("dailyWordSolved"));
        Assert.Contains("\"won\":1,\"lost\":0,\"currentStreak\":1,\"maxStreak\":1,\"distribution\":[0,1,0,0,0,0]", (string)game.Store.Committed("userStats")!, StringComparison.Ordinal);

        // The statistics are reported on both sides of the end of the game, when its panel opens, and the guess last.
        var order = game.Analytics.Events.Select(static e => e.Name).Where(static n => n is "zelmarStatsUpdated" or "zelmarEndGame" or "zelmarGuess");
        Assert.Equal(["zelmarStatsUpdated", "zelmarEndGame", "zelmarStatsUpdated", "zelmarGuess"], order);
    }

    [Fact]
    public void A_restart_on_the_same_day_keeps_a_spent_free_game_and_changes_nothing()
    {
        using var game = new GameHarness(Resting());
        Assert.True(game.PressPracticeButton());
        // Stored at the start of the game, not at its end, so closing the game cannot give the
        // free game back.
        Assert.Equal(2, game.Store.Committed("remainingFreePracticeGamesToday"));
        var id = game.GameManager.UserId;

        game.Restart(TimeSpan.FromHours(2));

        Assert.Equal(2, game.GameManager.RemainingFreePracticeGamesToday);
        Assert.Equal("Вежбај (2)", game.Label("ClassicGamePanel/AdButton/Caption").Text);
        Assert.Equal(id, game.GameManager.UserId);
        // The practice game was in play when the game was closed. It is brought back and not
        // counted a second time.
        Assert.Equal(1, game.GameManager.userStats.playedPractice);
        Assert.False(game.IsShown("InfoPopup"));
        Assert.DoesNotContain("InfoPopup", game.Analytics.Popups("zelmarOpenPopup"));
        // Notifications are cancelled when a new day begins; a restart two hours later on the same
        // day must not do it.
        Assert.Equal(0, game.Notifications.Cancellations);
    }

    [Fact]
    public void A_restart_on_the_next_day_refills_every_allowance_and_clears_the_solved_flag_but_keeps_the_statistics()
    {
        // The allowances are seeded at or below what a new day gives, each away from its full
        // value, so a refill that misses one of them shows up. The solved flag is set so that its
        // clearing can be seen.
        var store = PlayerActions.Returning("14.3.2022", dailySolved: true, "{\"played\":9,\"won\":7,\"lost\":2,\"currentStreak\":4,\"maxStreak\":5,\"distribution\":[1,2,3,1,0,0]}")
            .Seed("userNumberOfSolvedDailyGames", 7)
            .Seed("remainingFreePracticeGamesToday", 0)
            .Seed("remainingAdsPracticeMatchToday", 1)
            .Seed("remainingFreeCreateWordGamesToday", 1)
            .Seed("remainingAdsCreateWordGamesToday", 0);
        // Starting at 20:00 and closing for 14 hours ends at 10:00 the next morning. Less than a
        // full day has passed, so the refill must follow the date and not the hours elapsed.
        using var game = new GameHarness(Resting(store) with { Start = new DateTime(2022, 3, 14, 20, 0, 0) });
        Assert.Equal(0, game.GameManager.RemainingFreePracticeGamesToday);

        game.Restart(TimeSpan.FromHours(14));

        Assert.Equal("15.3.2022", game.Store.Committed("puzzleDate"));
        Assert.Equal(0, game.Store.Committed("dailyWordSolved"));
        Assert.Equal((3, 5, 2, 5), (game.GameManager.RemainingFreePracticeGamesToday, game.GameManager.RemainingAdsPracticeMatchToday,
            game.GameManager.RemainingFreeCreateWordGamesToday, game.GameManager.RemainingAdsCreateWordGamesToday));
        Assert.Equal(7, game.GameManager.UserNumberOfSolvedDailyGames);
        Assert.Equal(PlayerActions.ReturningPlayer, game.GameManager.UserId);
        var stats = game.GameManager.userStats;
        // "played" stays 9 because the new day's game is only offered here, not started.
        Assert.Equal((9, 7, 2, 4, 5), (stats.played, stats.won, stats.lost, stats.currentStreak, stats.maxStreak));
        Assert.Equal([1, 2, 3, 1, 0, 0], stats.distribution!);
        Assert.Equal("Дневна игра", game.DailyButtonText);
        Assert.Equal(1, game.Notifications.Cancellations);
    }

    /// <summary>
    /// The flag is stored as a number. Values other than 0 and 1 are read as solved and then
    /// written back as 1, so 7 becomes 1 with the first save.
    /// </summary>
    [Theory]
    [InlineData(7, true)]
    [InlineData(1, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void A_stored_solved_flag_is_true_for_any_value_but_zero(int stored, bool solved)
    {
        var store = PlayerActions.Returning("14.3.2022", dailySolved: false).Seed("dailyWordSolved", stored);
        using var game = new GameHarness(new HarnessOptions { Store = store });

        Assert.Equal(solved, game.GameManager.DailyWordSolved);
        Assert.Equal(solved ? GameState.FinishDaily : GameState.Playing, game.State);
        Assert.Equal(solved ? 1 : 0, game.Store.Committed("dailyWordSolved"));
    }

    [Fact]
    public void Missing_allowance_keys_beside_other_keys_load_the_limits_of_the_settings()
    {
        // Two limits are moved away from the shipped 3 and 5 so that the test can tell limits read
        // from the settings from numbers fixed in the code.
        var settings = SettingsValues.Shipped().Set("startWithDaily", false).Set("freePracticeGamesDaily", 4).Set("adsCreateWordGamesDaily", 1);
        using var game = new GameHarness(Resting(PlayerActions.Returning("14.3.2022", dailySolved: true)) with { Settings = settings });

        Assert.Equal((4, 5, 2, 1), (game.GameManager.RemainingFreePracticeGamesToday, game.GameManager.RemainingAdsPracticeMatchToday,
            game.GameManager.RemainingFreeCreateWordGamesToday, game.GameManager.RemainingAdsCreateWordGamesToday));
    }

    [Fact]
    public void A_statistics_text_with_only_some_members_overwrites_those_and_leaves_the_rest()
    {
        // Besides the missing members there is one the game does not know, with a nested value. It
        // must be stepped over without a warning.
        var store = PlayerActions.Returning("14.3.2022", dailySolved: true, "{\"won\":3,\"maxStreak\":2,\"unknownMember\":[1,{}]}");
        using var game = new GameHarness(Resting(store));

        var stats = game.GameManager.userStats;
        Assert.Equal((0, 3, 0, 0, 2), (stats.played, stats.won, stats.lost, stats.currentStreak, stats.maxStreak));
        Assert.Equal([0, 0, 0, 0, 0, 0], stats.distribution!);
        Assert.DoesNotContain(game.Log.Lines, static line => line.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// A text that fails as a whole gives nothing, not even the "played":5 that stands before the
    /// deep nesting. In a readable object only the faulty member is lost: 3000000000 is above the
    /// int maximum of 2147483647, so "played" stays 0 while 3 and 2 are read.
    /// </summary>
    [Theory]
    [InlineData("{not json", 0, 0, 0, "not valid JSON")]
    [InlineData("[1,2,3]", 0, 0, 0, "not a JSON object")]
    [InlineData("{\"played\":5,\"won\":3,\"lost\":" + "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[" + "]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]" + "}", 0, 0, 0, "not valid JSON")]
    [InlineData("{\"played\":5,\"won\":\"many\",\"lost\":2}", 5, 0, 2, "won (\"many\")")]
    [InlineData("{\"played\":5,\"won\":3,\"lost\":8.5}", 5, 3, 0, "lost (8.5)")]
    [InlineData("{\"played\":3000000000,\"won\":3,\"lost\":2}", 0, 3, 2, "played (3000000000)")]
    [InlineData("{\"played\":5,\"won\":true,\"lost\":null}", 5, 0, 0, "won (true); lost (null)")]
    [InlineData("{\"played\":5,\"won\":3,\"distribution\":[1,\"x\"]}", 5, 3, 0, "distribution ([1,\"x\"])")]
    public void A_statistics_text_is_read_field_by_field_what_cannot_be_read_is_left_as_it_was_and_the_original_is_kept(string stored, int played, int won, int lost, string named)
    {
        var store = PlayerActions.Returning("14.3.2022", dailySolved: true, stored);
        using var game = new GameHarness(Resting(store));

        var stats = game.GameManager.userStats;
        Assert.Equal((played, won, lost), (stats.played, stats.won, stats.lost));
        Assert.Equal([0, 0, 0, 0, 0, 0], stats.distribution!);
        // One warning covers the whole text, however many members were faulty; "won (true); lost
        // (null)" names two.
        var warning = Assert.Single(game.Log.Lines, static line => line.Level == LogLevel.Warning);
        Assert.StartsWith("The stored statistics could not be read in full (", warning.Message, StringComparison.Ordinal);
        Assert.Contains(named, warning.Message, StringComparison.Ordinal);

        // The save at start-up writes what was read; the text as it was is kept by the store first.
        Assert.Contains(game.Store.KeptOriginals, static reason => reason.StartsWith("the statistics could not be read in full", StringComparison.Ordinal));
        Assert.Equal(GameState.FinishDaily, game.State);
    }

    [Fact]
    public void A_whole_number_written_with_a_fraction_is_read_as_that_number()
    {
        // 5.0 and 4e0 are whole in value though not in spelling. Compare 8.5 above, which is
        // refused.
        var store = PlayerActions.Returning("14.3.2022", dailySolved: true, "{\"played\":9,\"won\":5.0,\"lost\":4e0}");
        using var game = new GameHarness(Resting(store));

        Assert.Equal((9, 5, 4), (game.GameManager.userStats.played, game.GameManager.userStats.won, game.GameManager.userStats.lost));
        Assert.DoesNotContain(game.Log.Lines, static line => line.Level >= LogLevel.Warning);
        Assert.Empty(game.Store.KeptOriginals);
    }

    /// <summary>
    /// A short list is filled with zeros and a long one is cut: [4,3] becomes 4,3,0,0,0,0 and the 7
    /// and 8 of the second case are dropped.
    /// </summary>
    [Theory]
    [InlineData("[4,3]", new[] { 4, 3, 0, 0, 0, 0 })]
    [InlineData("[1,2,3,4,5,6,7,8]", new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData("[]", new[] { 0, 0, 0, 0, 0, 0 })]
    public void A_stored_distribution_of_another_length_is_read_into_six_entries(string distribution, int[] read)
    {
        var store = PlayerActions.Returning("14.3.2022", dailySolved: true, "{\"won\":2,\"distribution\":" + distribution + "}");
        using var game = new GameHarness(Resting(store));

        Assert.Equal(read, game.GameManager.userStats.distribution!);
        // The six entries must also reach the store and the report, so that the next start finds a
        // list of the right length.
        Assert.Contains("\"distribution\":[" + string.Join(',', read) + "]", (string)game.Store.Committed("userStats")!, StringComparison.Ordinal);
        Assert.Equal(string.Join(',', read), game.Analytics.Named("zelmarStatsUpdated")[^1]["zelmarStatsDistribution"]);
    }

    [Fact]
    public void A_count_spent_on_a_skipped_ad_is_back_after_a_restart()
    {
        // With no free games left, the button offers a game for watching an advertisement, of
        // which five a day are allowed.
        var store = PlayerActions.Returning("14.3.2022", dailySolved: true).Seed("remainingFreePracticeGamesToday", 0);
        using var game = new GameHarness(Resting(store));
        game.PressPracticeButton();
        // The count on the button drops from 5 to 4 as soon as it is pressed, before it is known
        // whether the advertisement will be watched.
        Assert.Equal("Вежбај (4)", game.Label("ClassicGamePanel/AdButton/Caption").Text);
        game.Ads.FinishShow(Zelmar.Platform.AdShowCompletion.Skipped);
        game.Advance(1);

        game.Restart(TimeSpan.FromMinutes(1));

        // The lowered count was never stored, so start-up reads 5 again.
        Assert.Equal(5, game.GameManager.RemainingAdsPracticeMatchToday);
        Assert.Equal("Вежбај (5)", game.Label("ClassicGamePanel/AdButton/Caption").Text);
    }

    [Fact]
    public void A_count_spent_on_a_skipped_ad_stays_spent_on_screen_but_unsaved_when_the_other_game_starts_and_saves()
    {
        var store = PlayerActions.Returning("14.3.2022", dailySolved: true).Seed("remainingFreePracticeGamesToday", 0);
        using var game = new GameHarness(Resting(store));
        game.PressPracticeButton();
        game.Ads.FinishShow(Zelmar.Platform.AdShowCompletion.Skipped);
        game.Advance(1);

        // Starting the letter game saves all keys, which is the moment when the count lowered on
        // the other button could slip into the store.
        Assert.True(game.PressLetterGameButton());

        Assert.Equal((1, 5), (game.Store.Committed("remainingFreeCreateWordGamesToday"), game.Store.Committed("remainingAdsPracticeMatchToday")));
        // The button's copy says 4 while the manager's count, the one that is saved, says 5. Only
        // the button was lowered by the skipped advertisement.
        Assert.Equal((4, 5), (game.GameManager.playPracticeGameAdButton.adsRemaining, game.GameManager.RemainingAdsPracticeMatchToday));
        Assert.Equal("Вежбај (4)", game.Label("ClassicGamePanel/AdButton/Caption").Text);

        game.Restart(TimeSpan.FromMinutes(1));

        Assert.Equal("Вежбај (5)", game.Label("ClassicGamePanel/AdButton/Caption").Text);
    }

    /// <summary>The journal cut into saves: each ends at a commit and begins at its first write of "userId".</summary>
    private static List<string[]> Saves(IReadOnlyList<string> journal)
    {
        var saves = new List<string[]>();
        // -1 means that no save is open.
        var start = -1;
        for (var i = 0; i < journal.Count; i++)
        {
            if (journal[i] == "set userId")
            {
                // A second "set userId" before a commit moves the start forward, so writes that
                // were not committed are left out of the save.
                start = i;
            }
            else if (journal[i] == "commit" && start >= 0)
            {
                // The commit itself is included, hence the + 1: a save from entry 3 to a commit at
                // entry 15 has 13 entries, the length of OneSave.
                saves.Add([.. journal.Skip(start).Take(i - start + 1)]);
                start = -1;
            }
        }

        // Writes after the last commit form no save and are not returned.
        return saves;
    }
}
