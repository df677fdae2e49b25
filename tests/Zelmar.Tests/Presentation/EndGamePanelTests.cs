/*
 * Checks the end-of-game panel in two ways: by calling ShowPopup with a state and a word, and by
 * playing a game to its end. Both lead to AssertPanel, which compares title, answer line, picture
 * and buttons with what is expected. The played games also cover the shared text, the points of a
 * letter game and the state after closing. Popup reports are read from the end of the analytics
 * list, so only the latest one matters.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Presentation;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Presentation;

public sealed class EndGamePanelTests
{
    private static EndGamePopup Panel(GameHarness game) => game.Find("EndGamePopup").GetComponent<EndGamePopup>()!;

    /// <summary>
    /// The word argument has two meanings: the answer in daily and practice games, but the points
    /// as text in letter games, where "7" becomes "7/15". Sharing belongs to the two daily states
    /// only.
    /// </summary>
    [Theory]
    [InlineData(EndGamePopupState.Won, "ПУДЕР", "Честитамо!", "Решење: ПУДЕР", true, "win")]
    [InlineData(EndGamePopupState.Lost, "ПУДЕР", "Упс!", "Решење: ПУДЕР", true, "lost")]
    [InlineData(EndGamePopupState.WonPractice, "АКОРД", "Честитамо!", "Решење: АКОРД", false, "win")]
    [InlineData(EndGamePopupState.LostPractice, "АКОРД", "Упс!", "Решење: АКОРД", false, "lost")]
    [InlineData(EndGamePopupState.WonCreateWordsWithLetters, "7", "Честитамо!", "Освојено поена: 7/15", false, "win")]
    [InlineData(EndGamePopupState.LostCreateWordsWithLetters, "7", "Упс!", "Освојено поена: 7/15", false, "lost")]
    [InlineData(EndGamePopupState.WonCreateWordsWithLetters, "15", "Честитамо!", "Освојено поена: 15/15", false, "win")]
    [InlineData(EndGamePopupState.LostCreateWordsWithLetters, "0", "Упс!", "Освојено поена: 0/15", false, "lost")]
    public void Each_variant_of_the_end_of_game_panel_has_its_title_picture_answer_line_and_buttons(
        EndGamePopupState state, string word, string title, string answerLine, bool share, string picture)
    {
        using var game = new GameHarness();
        var panel = Panel(game);
        // Taken before opening, so the check is for one more play whatever the count was.
        var opened = panel.openFeedbacks.PlayCount;

        panel.ShowPopup(state, word);

        AssertPanel(game, title, answerLine, share, picture);
        Assert.Equal(opened + 1, panel.openFeedbacks.PlayCount);
        Assert.Equal("EndGamePopup", game.Analytics.Popups("zelmarOpenPopup")[^1]);
    }

    [Theory]
    [InlineData(EndGamePopupState.Won)]
    [InlineData(EndGamePopupState.Lost)]
    [InlineData(EndGamePopupState.WonPractice)]
    [InlineData(EndGamePopupState.LostPractice)]
    [InlineData(EndGamePopupState.WonCreateWordsWithLetters)]
    [InlineData(EndGamePopupState.LostCreateWordsWithLetters)]
    public void An_empty_word_leaves_the_answer_line_empty_in_every_variant(EndGamePopupState state)
    {
        using var game = new GameHarness();
        var panel = Panel(game);
        // Fills the answer line first; otherwise a ShowPopup that left the old text alone would
        // pass too.
        panel.ShowPopup(EndGamePopupState.Lost, "АКОРД");

        panel.ShowPopup(state, string.Empty);

        Assert.Equal(string.Empty, game.Label("EndGamePopup/Answer").Text);
    }

    [Fact]
    public void A_won_daily_game_opens_the_panel_without_the_answer_and_with_sharing()
    {
        using var game = new GameHarness(new HarnessOptions { DailyAnswer = "ПУДЕР" });

        game.Play("ПУДЕР");

        // The answer line is empty although the Won state can show a word, as the direct calls
        // above prove.
        AssertPanel(game, "Честитамо!", string.Empty, share: true, "win");
        Assert.True(game.Click("EndGamePopup/ShareButton"));
        var shared = Assert.Single(game.ShareSheet.Shared);
        // One row of circles for one try, and a line break after the last row as well.
        Assert.Equal("'Зелмар - Погоди реч' за  14.3.2022: 1/6\n🟢🟢🟢🟢🟢\n", shared.Text);
        Assert.Equal((GameHarness.Build.WebPageUrl, "Зелмар"), (shared.Url, shared.Title));
    }

    [Fact]
    public void A_lost_daily_game_opens_the_panel_with_the_answer_and_shares_it_as_X_of_6()
    {
        using var game = new GameHarness(new HarnessOptions { DailyAnswer = "ПУДЕР" });

        game.PlayRows(FixtureWords.NotPuder);

        Assert.Equal(GameState.Lost, game.State);
        AssertPanel(game, "Упс!", "Решење: ПУДЕР", share: true, "lost");
        Assert.True(game.Click("EndGamePopup/ShareButton"));
        // The text ends in a line break, so splitting gives the heading, six rows and an empty
        // last piece. The checks below take off the heading when counting rows and skip both ends
        // when measuring them.
        var lines = Assert.Single(game.ShareSheet.Shared).Text.Split('\n');
        Assert.Equal("'Зелмар - Погоди реч' за  14.3.2022: X/6", lines[0]);
        Assert.Equal(GameManager.NUMBER_OF_ROWS, lines.Count(static l => l.Length > 0) - 1);
        // Counts runes, not chars: a green circle takes two chars, so Length would give 10 for a
        // row of five.
        Assert.All(lines[1..^1], static l => Assert.Equal(GameManager.WORD_LENGTH, l.EnumerateRunes().Count()));
        Assert.Equal(string.Empty, lines[^1]);
    }

    [Fact]
    public void A_letter_game_whose_time_runs_out_shows_the_points_made()
    {
        using var game = new GameHarness(new HarnessOptions
        {
            Resources = FixtureWords.OneAnswer(),
            Settings = SettingsValues.Shipped().Set("startWithDaily", false),
        });
        game.PressLetterGameButton();
        game.Play("ПУДЕР");
        game.Play("ПЕРУД");

        // Advances by the full length of the counter, so the time is up however much of it the two
        // words used.
        game.Advance(GameManager.DEFAULT_COUNTER);

        Assert.Equal(GameState.LostCreateWordsWithLetters, game.State);
        AssertPanel(game, "Упс!", "Освојено поена: 3/15", share: false, "lost");
    }

    [Fact]
    public void Closing_the_panel_reports_it_and_hides_it()
    {
        using var game = new GameHarness(new HarnessOptions { DailyAnswer = "ПУДЕР" });
        game.Play("ПУДЕР");

        Assert.True(game.Click("EndGamePopup/CloseButton"));

        Assert.False(game.IsShown("EndGamePopup"));
        Assert.Equal("EndGamePopup", game.Analytics.Popups("zelmarClosePopup")[^1]);
        // Closing also moves the game on, from Won to FinishDaily; hiding the panel alone would
        // not be enough.
        Assert.Equal(GameState.FinishDaily, game.State);
    }

    /// <summary>
    /// The play-again button must be hidden and the close button shown in whatever variant is
    /// passed. Any picture other than "win" is taken as lost, so a misspelt name would check for
    /// the lost image.
    /// </summary>
    private static void AssertPanel(GameHarness game, string title, string answerLine, bool share, string picture)
    {
        Assert.True(game.IsShown("EndGamePopup"));
        Assert.Equal(title, game.Label("EndGamePopup/Card/Title").Text);
        Assert.Equal(answerLine, game.Label("EndGamePopup/Answer").Text);
        Assert.Equal(share, game.IsShown("EndGamePopup/ShareButton"));
        Assert.False(game.IsShown("EndGamePopup/PlayAgainButton"));
        var panel = Panel(game);
        Assert.Same(picture == "win" ? panel.winImage : panel.lostImage, panel.image.Sprite);
        Assert.True(game.IsShown("EndGamePopup/CloseButton"));
    }
}
