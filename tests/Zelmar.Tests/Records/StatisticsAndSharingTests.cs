/*
 * Checks the text of the statistics popup and the text handed to the share sheet, comparing whole
 * strings so that wording, spacing and line breaks all count. Each test builds its own
 * GameHarness, plays or restores a game to the state it needs, then opens the popup or presses the
 * share button. StatisticsShown reads what the popup displays and Statistics builds the expected
 * text from plain numbers. The harness also records analytics events, which the tests read to
 * confirm what was reported.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Presentation;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Records;

public sealed class StatisticsAndSharingTests
{
    private static readonly DateTime Morning = new(2022, 3, 14, 9, 30, 0);

    private static string StatisticsShown(GameHarness game) => game.GameManager.statsPopup.GetComponent<Popup>()!.textUI!.Text;

    /// <summary>
    /// The number of games played is not a parameter, because the popup shows won plus lost. The
    /// distribution counts are numbered from 1 in the order given, so 0, 1, 1 gives the lines "1.
    /// 0", "2. 1" and "3. 1".
    /// </summary>
    private static string Statistics(int won, int lost, int streak, int best, params int[] distribution)
        => "Дневна реч\n- Одиграно : " + (won + lost)
            + "\n- Погођено: " + won
            + "\n- Непогођено: " + lost
            + "\n- Тренутни низ победа: " + streak
            + "\n- Најдужи низ победа: " + best
            + "\n\nПобеда из покушаја"
            + string.Concat(distribution.Select(static (count, i) => $"\n{i + 1}. {count}"));

    [Fact]
    public void A_new_player_sees_every_figure_at_0_though_the_daily_game_has_begun()
    {
        using var game = new GameHarness();
        Assert.Equal(GameState.Playing, game.State);
        // The stored count is already 1 once the daily game begins, yet the popup must still say
        // 0, since an unfinished game is neither won nor lost.
        Assert.Equal(1, game.GameManager.userStats.played);

        Assert.True(game.Click("Header/StatsButton"));

        Assert.True(game.IsShown("StatsPopup"));
        Assert.Equal(
            "Дневна реч\n- Одиграно : 0\n- Погођено: 0\n- Непогођено: 0\n- Тренутни низ победа: 0\n- Најдужи низ победа: 0\n\n"
                + "Победа из покушаја\n1. 0\n2. 0\n3. 0\n4. 0\n5. 0\n6. 0",
            StatisticsShown(game));
        Assert.Equal("StatsPopup", game.Analytics.Popups("zelmarOpenPopup")[^1]);
    }

    [Fact]
    public void Wins_on_the_second_and_third_try_and_then_a_loss_show_3_2_1_a_streak_of_0_and_a_best_of_2()
    {
        // Each day gets a known answer, keyed as day.month.year without leading zeros, so every
        // one-day restart below leads to a daily game that the test can win or lose at will.
        var settings = SettingsValues.Shipped().WithOverrides(("14.3.2022", "ПУДЕР"), ("15.3.2022", "ПУДЕР"), ("16.3.2022", "ПУДЕР"));
        using var game = new GameHarness(new HarnessOptions { Start = Morning, Settings = settings });
        game.PlayRows(["АКОРД", "ПУДЕР"]);
        game.CloseEndGamePanel();
        game.Restart(TimeSpan.FromDays(1));
        game.PlayRows(["АКОРД", "СЛАМА", "ПУДЕР"]);
        game.CloseEndGamePanel();
        game.Restart(TimeSpan.FromDays(1));
        // Losing the third day resets the streak to 0 but leaves the best streak at the 2 reached
        // the day before.
        game.PlayRows(FixtureWords.NotPuder);
        game.CloseEndGamePanel();

        game.Click("Header/StatsButton");

        Assert.Equal(Statistics(won: 2, lost: 1, streak: 0, best: 2, 0, 1, 1, 0, 0, 0), StatisticsShown(game));
        // The same text is written out in full, so a mistake in the Statistics helper cannot hide
        // a matching one in the popup.
        Assert.Equal(
            "Дневна реч\n- Одиграно : 3\n- Погођено: 2\n- Непогођено: 1\n- Тренутни низ победа: 0\n- Најдужи низ победа: 2\n\n"
                + "Победа из покушаја\n1. 0\n2. 1\n3. 1\n4. 0\n5. 0\n6. 0",
            StatisticsShown(game));
    }

    [Theory]
    [InlineData(GameState.FinishDaily)]
    [InlineData(GameState.PlayingPractice)]
    [InlineData(GameState.PlayingCreateWordsWithLetters)]
    [InlineData(GameState.Won)]
    public void The_statistics_open_in_any_state_with_the_daily_figures_only(GameState state)
    {
        // Played is 9 while won plus lost is 8, and the practice and letter-game counts differ
        // from the daily ones, so a popup that reads the wrong figure fails the comparison.
        const string stats = "{\"played\":9,\"won\":5,\"lost\":3,\"currentStreak\":2,\"maxStreak\":4,\"distribution\":[0,1,2,0,2,0],"
            + "\"playedPractice\":7,\"wonPractice\":6,\"lostPractice\":1,\"playedCreateWordsWithLetters\":8,\"wonCreateWordsWithLetters\":1}";
        // The Won case has to win the daily word during the test, so only there is the word not
        // yet solved.
        var solved = state != GameState.Won;
        using var game = new GameHarness(new HarnessOptions
        {
            Resources = FixtureWords.OneAnswer(),
            DailyAnswer = "ПУДЕР",
            Store = PlayerActions.Returning(GameHarness.DateKey(Morning), solved, stats),
        });
        switch (state)
        {
            case GameState.PlayingPractice:
                game.PressPracticeButton();
                break;
            case GameState.PlayingCreateWordsWithLetters:
                game.PressLetterGameButton();
                break;
            case GameState.Won:
                game.Play("ПУДЕР");
                game.CloseEndGamePanel();
                break;
        }

        // Reaching the state may already have reported popups, so they are counted first and
        // skipped in the last assertion.
        var opened = game.Analytics.Popups("zelmarOpenPopup").Count;
        game.GameManager.OpenStatsPopup();

        Assert.True(game.IsShown("StatsPopup"));
        // The first-try win raises won from 5 to 6, the streak from 2 to 3 and the first
        // distribution count from 0 to 1. The best stays at 4 because a streak of 3 does not pass
        // it.
        var expected = state == GameState.Won
            ? Statistics(won: 6, lost: 3, streak: 3, best: 4, 1, 1, 2, 0, 2, 0)
            : Statistics(won: 5, lost: 3, streak: 2, best: 4, 0, 1, 2, 0, 2, 0);
        Assert.Equal(expected, StatisticsShown(game));
        Assert.Equal(["StatsPopup"], game.Analytics.Popups("zelmarOpenPopup").Skip(opened));
    }

    [Fact]
    public void A_first_try_win_shares_1_of_6_and_one_line_of_five_green_marks()
    {
        using var game = new GameHarness(new HarnessOptions { Start = Morning, DailyAnswer = "ПУДЕР" });
        game.Play("ПУДЕР");
        Assert.True(game.IsShown("EndGamePopup/ShareButton"));

        Assert.True(game.Click("EndGamePopup/ShareButton"));

        var shared = Assert.Single(game.ShareSheet.Shared);
        Assert.Equal("'Зелмар - Погоди реч' за  14.3.2022: 1/6\n🟢🟢🟢🟢🟢\n", shared.Text);
        Assert.Equal((GameHarness.Build.WebPageUrl, "Зелмар"), (shared.Url, shared.Title));
        var clicked = Assert.Single(game.Analytics.Named("zelmarShareButtonClicked"));
        // The event carries the fixed word "test", not the text that was shared.
        Assert.Equal([new KeyValuePair<string, object>("zelmarSharingText", "test")], clicked.Parameters);
        Assert.Contains(game.Log.Lines, static l => l.Message == "Share");
    }

    [Fact]
    public void A_third_try_win_on_20_1_2022_shares_its_four_lines_with_two_spaces_before_the_date()
    {
        using var game = new GameHarness(new HarnessOptions
        {
            Resources = new InMemoryResources("ПУДЕР\nАПОИР\nПУОДР", "ПУДЕР"),
            Start = new DateTime(2022, 1, 20, 18, 5, 0),
            DailyAnswer = "ПУДЕР",
        });
        game.PlayRows(["АПОИР", "ПУОДР", "ПУДЕР"]);

        game.Click("EndGamePopup/ShareButton");

        var lines = Assert.Single(game.ShareSheet.Shared).Text.Split('\n');
        // Against ПУДЕР, the guess АПОИР has П in the wrong place (yellow) and Р in the right one
        // (green). ПУОДР has П, У and Р in place and Д one place late. The empty last item comes
        // from the newline that ends the text.
        Assert.Equal(["'Зелмар - Погоди реч' за  20.1.2022: 3/6", "⚫🟡⚫⚫🟢", "🟢🟢⚫🟡🟢", "🟢🟢🟢🟢🟢", string.Empty], lines);
        Assert.Equal("test", Assert.Single(game.Analytics.Named("zelmarShareButtonClicked"))["zelmarSharingText"]);
    }
}
