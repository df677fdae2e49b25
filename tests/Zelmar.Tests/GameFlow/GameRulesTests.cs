/*
 * These xunit tests play whole games through a GameHarness and check game titles, the five-second
 * guard on practice starts, the rating prompt and the refusal of repeated words. Two option
 * builders choose the opening situation: a player whose daily game is already solved today, or one
 * who solved yesterday's and carries a streak into today's. A test then presses buttons, types
 * words and moves the harness's clock, and reads the outcome from the screen, the GameManager, the
 * statistics and the recorded analytics. Every harness is disposed at the end of its test.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Guessing;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.GameFlow;

/// <summary>Rules of starting and naming games, and of the rating prompt, played through the screen.</summary>
public sealed class GameRulesTests
{
    private const string Answer = "ПУДЕР";
    /// <summary>
    /// Mid-morning keeps these short runs well clear of midnight, so no new day can interrupt them.
    /// </summary>
    private static readonly DateTime Morning = new(2022, 3, 14, 9, 30, 0);

    /// <summary>
    /// The stored last day equals the date of Morning and is marked solved, so no daily game is
    /// waiting and a practice or letter game can be started by its button.
    /// </summary>
    private static HarnessOptions Resting(SettingsValues? settings = null) => new()
    {
        Resources = FixtureWords.OneAnswer(),
        Start = Morning,
        Settings = settings,
        Store = PlayerActions.Returning("14.3.2022", dailySolved: true),
    };

    /// <summary>
    /// The stored day is the one before Morning, so today's daily game is open and a win extends
    /// the streak: streakBefore 2 becomes 3. The doubled braces are escapes in the interpolated
    /// string, giving {"won":2,"currentStreak":2,"maxStreak":2}.
    /// </summary>
    private static HarnessOptions DailyOnStreak(int streakBefore, SettingsValues? settings = null, bool screenDialogs = false) => new()
    {
        Resources = FixtureWords.OneAnswer(),
        Start = Morning,
        DailyAnswer = Answer,
        Settings = settings,
        ScreenDialogs = screenDialogs,
        Store = PlayerActions.Returning("13.3.2022", dailySolved: true, $"{{\"won\":{streakBefore},\"currentStreak\":{streakBefore},\"maxStreak\":{streakBefore}}}"),
    };

    public static TheoryData<string, string> Titles => new()
    {
        { "daily", "Погоди реч за дан 14.3.2022" },
        { "practice", "Вежбање." },
        { "letters", "Састави речи од слова." },
    };

    [Theory]
    [MemberData(nameof(Titles))]
    public void Each_kind_of_game_names_itself_above_the_board(string kind, string title)
    {
        // The daily game is already on the board when the harness starts, so that case presses no
        // button.
        using var game = new GameHarness(kind == "daily" ? DailyOnStreak(0) : Resting());
        if (kind != "daily")
        {
            Assert.True(kind == "practice" ? game.PressPracticeButton() : game.PressLetterGameButton());
        }

        Assert.Equal(title, game.Title);
        Assert.True(game.IsShown("Header/StatusTitle"));
    }

    [Theory]
    [InlineData(4.9, false)]
    [InlineData(5.1, true)]
    public void A_second_start_of_a_practice_game_within_five_seconds_of_the_first_sets_nothing_up(double after, bool setUp)
    {
        using var game = new GameHarness(Resting());
        Assert.True(game.PressPracticeButton());
        game.Type("АК");
        // Typing two letters has already used two frames. Taking them off puts the second start
        // the stated 4.9 or 5.1 seconds after the first.
        game.Advance(after - (2.0 / GameHarness.FramesPerSecond));

        // The reward of a late ad starts the game through the button's own action.
        game.GameManager.playPracticeGameAdButton.actionAfterAds!.Invoke();
        game.Frame();

        Assert.Equal(GameState.PlayingPractice, game.State);
        // A refused start leaves the typed letters and both counts of one alone. An accepted start
        // clears the row and counts a second game in the statistics and in analytics.
        Assert.Equal(setUp ? string.Empty : "АК", game.RowWord(0));
        Assert.Equal(setUp ? 2 : 1, game.GameManager.userStats.playedPractice);
        Assert.Equal(setUp ? 2 : 1, game.Analytics.Named("zelmarStartGame").Count);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void With_the_rating_prompt_off_a_streak_that_would_ask_asks_nothing(int streakBefore)
    {
        using var game = new GameHarness(DailyOnStreak(streakBefore, SettingsValues.Shipped().Set("showRateThisAppDialog", false)));
        Assert.True(game.Play(Answer));
        // Confirms that the win was counted (2 to 3, or 5 to 6), so the missing prompt below comes
        // from the setting and not from a streak that never grew.
        Assert.Equal(streakBefore + 1, game.GameManager.userStats.currentStreak);

        game.CloseEndGamePanel();

        Assert.Equal(0, game.StoreReview.Requests);
        Assert.Equal(GameState.FinishDaily, game.State);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void The_rating_dialog_opens_the_review_page_only_for_four_or_five_stars(int stars, bool opened)
    {
        // A streak going from 2 to 3 brings up the dialog when the panel closes. With
        // screenDialogs on, it can be found and clicked as part of the screen.
        using var game = new GameHarness(DailyOnStreak(2, screenDialogs: true));
        Assert.True(game.Play(Answer));
        game.CloseEndGamePanel();
        Assert.True(game.IsShown("RateThisAppDialog"));
        // Rating is blocked until a star is chosen, which is why the star is clicked before the
        // button.
        Assert.False(game.Find("RateThisAppDialog/RateButton").GetComponent<Zelmar.Platform.Button>()!.Interactable);

        Assert.True(game.Click($"RateThisAppDialog/Star{stars}"));
        Assert.True(game.Click("RateThisAppDialog/RateButton"));

        Assert.Equal(opened ? [GameHarness.Build.ReviewPageUrl] : [], game.Urls.Opened);
        Assert.False(game.IsShown("RateThisAppDialog"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_word_already_made_in_the_letter_game_is_refused_marked_and_scores_nothing(int which)
    {
        using var game = new GameHarness(LetterGameWords.Resting());
        Assert.True(game.PressLetterGameButton());
        // Both sources are tried, since a word from the answer list and one known just to the
        // dictionary must be remembered alike.
        var word = which == 0 ? LetterGameWords.Answers[0] : LetterGameWords.DictionaryOnly[0];
        // The word fills row 0 and another answer row 1, so the repeat below lands on row 2.
        game.PlayRows([word, LetterGameWords.Answers[1]]);
        var (points, guesses) = (game.GameManager.currentPoints, game.Analytics.Named("zelmarGuess").Count);

        game.Type(word);
        Assert.True(game.Enter());

        Assert.True(game.ToastShown);
        Assert.Equal("Већ сте имали реч " + word + "!", game.ToastText);
        Assert.All(game.RowStatuses(2), static s => Assert.Equal(Status.Wrong, s));
        // The refused word stays on row 2 with the cursor behind its fifth letter; the row is not
        // used up.
        Assert.Equal((2, 5), (game.GameManager.currentRow, game.GameManager.currentCol));
        Assert.Equal(points, game.GameManager.currentPoints);
        Assert.Equal(string.Empty, game.GameManager.pointsRow[2].GetComponent<Zelmar.Platform.Label>()!.Text);
        Assert.Equal(guesses, game.Analytics.Named("zelmarGuess").Count);
        Assert.Equal("WrongGuessWordPopup", game.Analytics.Popups("zelmarOpenPopup")[^1]);

        // The player has to delete the five refused letters before the same row can take another
        // word, which then scores its normal 2 points.
        for (var i = 0; i < GameManager.WORD_LENGTH; i++)
        {
            game.Backspace();
        }

        Assert.True(game.Play(LetterGameWords.Answers[2]));
        Assert.Equal(points + 2, game.GameManager.currentPoints);
    }
}
