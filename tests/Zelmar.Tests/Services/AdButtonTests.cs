/*
 * Exercises the two ad buttons of the game-choice panel, one for the letter game and one for
 * practice, against a whole running game in GameHarness. A typical test seeds the stored counts,
 * taps a button and then answers for the ad service: load and show results are raised from another
 * thread and take effect in a following frame. Hence the usual order of tap, answer, frame, and
 * then the reading of caption, icon, spinner, state and log. Both buttons share the placement
 * play_practice, so one load serves both, while the counts are kept apart for the two kinds of
 * game.
 */
using Microsoft.Extensions.Logging;
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Services;

public sealed class AdButtonTests
{
    /// <summary>
    /// The helpers below append /Caption, /AdIcon or /AdSpinner to these paths, so the children of
    /// both buttons must keep those names.
    /// </summary>
    private const string Letters = "SpecialGamePanel/AdButton";
    private const string Practice = "ClassicGamePanel/AdButton";

    /// <summary>A player resting on the game-choice panel with no free game left of either kind, and an ad ready.</summary>
    private static GameHarness OnlyAdsLeft()
    {
        var options = LetterGameWords.Resting();
        // The ad counts are left as Resting gives them, at five, so a first tap brings a caption
        // to (4).
        options.Store!.Seed("remainingFreeCreateWordGamesToday", 0).Seed("remainingFreePracticeGamesToday", 0);
        var game = new GameHarness(options);
        AdReady(game);
        return game;
    }

    /// <summary>
    /// Finishes the initialization and then the first load, both off the main thread. The closing
    /// frame lets the game take in these callbacks; without it the spinners would still turn.
    /// </summary>
    private static void AdReady(GameHarness game)
    {
        ScriptedRewardedAdService.OnAnotherThread(game.Ads.CompleteInitialization);
        ScriptedRewardedAdService.OnAnotherThread(game.Ads.FinishLoad);
        game.Frame();
    }

    private static string Caption(GameHarness game, string button) => game.Label(button + "/Caption").Text;

    private static bool Tappable(GameHarness game, string button) => game.Find(button).GetComponent<Button>()!.Interactable;

    // Whether the icon and the spinner are set to show; behind a game in play the whole panel is hidden.
    private static bool AdIcon(GameHarness game, string button) => game.Find(button + "/AdIcon").ActiveSelf;

    private static bool Spinner(GameHarness game, string button) => game.Find(button + "/AdSpinner").ActiveSelf;

    /// <summary>
    /// Ends the ad on show with the given result. The result comes from another thread, so the game
    /// acts on it in the frame run here, and callers can check state and caption straight after.
    /// </summary>
    private static void Answer(GameHarness game, AdShowCompletion completion)
    {
        ScriptedRewardedAdService.OnAnotherThread(() => game.Ads.FinishShow(completion));
        game.Frame();
    }

    /// <summary>
    /// The tap itself spends the one remaining ad game (1 to 0), so the skipped ad leaves nothing
    /// to wait for: the caption says so, the button is dead and the spinner is off.
    /// </summary>
    [Fact]
    public void A_button_whose_last_ad_was_skipped_shows_no_games_left_and_no_spinner()
    {
        var options = LetterGameWords.Resting();
        options.Store!.Seed("remainingFreeCreateWordGamesToday", 0).Seed("remainingAdsCreateWordGamesToday", 1);
        using var game = new GameHarness(options);
        AdReady(game);

        Assert.True(game.PressLetterGameButton());
        Answer(game, AdShowCompletion.Skipped);
        game.Advance(1);

        Assert.Equal("Нема више игара данас", Caption(game, Letters));
        Assert.False(Tappable(game, Letters));
        Assert.False(Spinner(game, Letters));

        // A button with games left still waits for its ad after a start.
        game.Restart();
        Assert.True(Spinner(game, Practice));
    }

    /// <summary>
    /// Free games decide first. With free above zero the icon is off and the number appears if
    /// showFree is set: (2, 5, true) gives (2), while (2, 5, false) gives no number. At free 0 the
    /// ad count is shown whatever the flag says, as in (0, 5, false) giving (5), and it is not
    /// capped at five: 12 gives (12). With neither count above zero, negative ones included, the
    /// button is spent.
    /// </summary>
    [Theory]
    [InlineData(2, 5, true, "Направи речи од слова (2)", true, false)]
    [InlineData(2, 5, false, "Направи речи од слова", true, false)]
    [InlineData(1, 0, true, "Направи речи од слова (1)", true, false)]
    [InlineData(1, 0, false, "Направи речи од слова", true, false)]
    [InlineData(0, 5, true, "Направи речи од слова (5)", true, true)]
    [InlineData(0, 5, false, "Направи речи од слова (5)", true, true)]
    [InlineData(0, 1, false, "Направи речи од слова (1)", true, true)]
    [InlineData(0, 12, true, "Направи речи од слова (12)", true, true)]
    [InlineData(0, 0, true, "Нема више игара данас", false, false)]
    [InlineData(-1, -2, false, "Нема више игара данас", false, false)]
    public void The_caption_icon_and_tappability_follow_the_counts(int free, int ads, bool showFree, string caption, bool tappable, bool icon)
    {
        using var game = new GameHarness(LetterGameWords.Resting());
        game.GameManager.playCreateWordGameAdButton.showFreeAvailable = showFree;

        // No frame runs between these assignments and the check, so setting a count has to update
        // the button at once. The flag is set before them so that this update already sees it.
        game.GameManager.RemainingFreeCreateWordGamesToday = free;
        game.GameManager.RemainingAdsCreateWordGamesToday = ads;

        Assert.Equal((caption, tappable, icon), (Caption(game, Letters), Tappable(game, Letters), AdIcon(game, Letters)));
    }

    /// <summary>
    /// The counts (free, ads) start at (2, 5), then tap 1 leaves (1, 5), tap 2 (0, 5), tap 3 (0,
    /// 4), and so on to (0, 0) at tap 7. Tap 2 is the turning point: the last free game pays for
    /// it, so it asks for no ad, yet the caption it leaves already shows the five ad games and the
    /// icon.
    /// </summary>
    [Fact]
    public void Two_free_games_come_first_then_five_earned_by_ads_and_then_the_button_is_spent()
    {
        using var game = new GameHarness(LetterGameWords.Resting());
        AdReady(game);
        Assert.True(game.GameManager.playCreateWordGameAdButton.showFreeAvailable);
        Assert.Equal(("Направи речи од слова (2)", true, false), (Caption(game, Letters), Tappable(game, Letters), AdIcon(game, Letters)));

        // After each tap: the caption, the ad icon, whether the tap asked for an ad.
        (string Caption, bool Icon, bool Ad)[] taps =
        [
            ("Направи речи од слова (1)", false, false),
            ("Направи речи од слова (5)", true, false),
            ("Направи речи од слова (4)", true, true),
            ("Направи речи од слова (3)", true, true),
            ("Направи речи од слова (2)", true, true),
            ("Направи речи од слова (1)", true, true),
            ("Нема више игара данас", false, true),
        ];
        var ads = 0;
        foreach (var (i, tap) in taps.Index())
        {
            Assert.True(game.PressLetterGameButton(), $"tap {i + 1}");
            // Read before the ad is answered: the count goes down with the tap, not with the end
            // of the ad.
            Assert.Equal((tap.Caption, tap.Icon), (Caption(game, Letters), AdIcon(game, Letters)));
            if (tap.Ad)
            {
                ads++;
                // While the ad is on show the game keeps the state of the resting panel; the
                // completed result is what starts the letter game.
                Assert.Equal(GameState.FinishDaily, game.State);
                Answer(game, AdShowCompletion.Completed);
            }

            // Checked after free taps too: the total stays 0 through the first two and then grows
            // by one with each tap.
            Assert.Equal(ads, game.Ads.ShowRequests.Count);
            Assert.Equal(GameState.PlayingCreateWordsWithLetters, game.State);
            // The game is played out and its panel closed so that the next tap again starts from
            // the resting panel.
            game.PlayRows(LetterGameWords.TwoOneTwoTwoOneTwo);
            game.CloseEndGamePanel();

            // Out of the five seconds in which a new game would not be set up.
            game.Advance(5);
        }

        Assert.False(Tappable(game, Letters));
        // A spent button refuses the tap, so neither the requests nor the state move. The seven
        // games played are the two free ones and the five earned by ads.
        Assert.False(game.PressLetterGameButton());
        Assert.Equal(5, game.Ads.ShowRequests.Count);
        Assert.Equal(GameState.FinishDaily, game.State);
        Assert.Equal(7, game.GameManager.userStats.playedCreateWordsWithLetters);
        Assert.Equal((0, 0), (game.Store.Committed("remainingFreeCreateWordGamesToday"), game.Store.Committed("remainingAdsCreateWordGamesToday")));
    }

    /// <summary>
    /// Skipped and Unknown are treated alike: neither counts as a watched ad, so no game starts and
    /// no AdCompleted line is logged. The ad game taken at the tap is not given back, hence 5 to 4.
    /// </summary>
    [Theory]
    [InlineData(AdShowCompletion.Skipped)]
    [InlineData(AdShowCompletion.Unknown)]
    public void An_ad_closed_early_spends_its_count_starts_nothing_and_the_next_ad_stops_the_spinner(AdShowCompletion completion)
    {
        using var game = OnlyAdsLeft();
        Assert.False(Spinner(game, Letters));

        game.PressLetterGameButton();
        Assert.True(Spinner(game, Letters));
        Answer(game, completion);
        game.Advance(1);

        Assert.Equal(GameState.FinishDaily, game.State);
        Assert.Equal("Направи речи од слова (4)", Caption(game, Letters));
        Assert.Equal(0, game.GameManager.userStats.playedCreateWordsWithLetters);
        Assert.DoesNotContain(game.Log.Lines, static l => l.Message == "AdCompleted");

        // The next ad is asked for at once; the spinner turns until it is ready, and no longer.
        Assert.Equal(["play_practice", "play_practice"], game.Ads.LoadRequests);
        Assert.True(Spinner(game, Letters));
        ScriptedRewardedAdService.OnAnotherThread(game.Ads.FinishLoad);
        game.Frame();
        Assert.False(Spinner(game, Letters));
        // The practice button was never tapped here, but it waits for the same load, so its
        // spinner has to stop as well.
        Assert.False(Spinner(game, Practice));

        // The button works again: one tap, one ad, one count; watched to the end, its game starts.
        Assert.True(game.PressLetterGameButton());
        Assert.Equal(2, game.Ads.ShowRequests.Count);
        Assert.Equal("Направи речи од слова (3)", Caption(game, Letters));
        Answer(game, AdShowCompletion.Completed);
        Assert.Equal(GameState.PlayingCreateWordsWithLetters, game.State);
        Assert.Equal(1, game.GameManager.userStats.playedCreateWordsWithLetters);
        // Five less the ad closed early and the one watched; the committed value shows that the
        // count was also stored.
        Assert.Equal(3, game.Store.Committed("remainingAdsCreateWordGamesToday"));
    }

    [Theory]
    [InlineData(Letters, GameState.PlayingCreateWordsWithLetters, Practice)]
    [InlineData(Practice, GameState.PlayingPractice, Letters)]
    public void A_watched_ad_starts_the_game_of_the_button_tapped_and_not_of_the_other(string tapped, GameState started, string other)
    {
        using var game = OnlyAdsLeft();
        // Taken before the tap, to show that the other button's count is not touched by it.
        var otherCaption = Caption(game, other);

        Assert.True(game.Click(tapped));
        Answer(game, AdShowCompletion.Completed);

        Assert.Equal(started, game.State);
        Assert.Equal(otherCaption, Caption(game, other));
        var stats = game.GameManager.userStats;
        // The tuple is (practice, letter games): the counter of the tapped button goes to 1 and
        // the other stays 0.
        Assert.Equal(started == GameState.PlayingPractice ? (1, 0) : (0, 1), (stats.playedPractice, stats.playedCreateWordsWithLetters));
        // One load belongs to the start and one follows the tap; the placement is play_practice
        // even when the letter button was tapped.
        Assert.Equal(["play_practice", "play_practice"], game.Ads.LoadRequests);
        Assert.Contains(game.Log.Lines, static l => l.Message == "AdCompleted");
    }

    [Fact]
    public void When_an_ad_has_loaded_the_spinners_of_both_buttons_hide_in_the_next_frame()
    {
        using var game = OnlyAdsLeft();
        // Both buttons are tapped with no answer in between, so both are spinning when the load
        // finishes.
        game.Click(Letters);
        game.Click(Practice);
        Assert.True(Spinner(game, Letters) && Spinner(game, Practice));

        ScriptedRewardedAdService.OnAnotherThread(game.Ads.FinishLoad);
        // The load has finished on the other thread but no frame has run yet, so the spinners must
        // be unchanged.
        Assert.True(Spinner(game, Letters) && Spinner(game, Practice));
        game.Frame();

        Assert.False(Spinner(game, Letters));
        Assert.False(Spinner(game, Practice));
        Assert.True(game.GameManager.playCreateWordGameAdButton.IsAdLoaded);
        Assert.True(game.GameManager.playPracticeGameAdButton.IsAdLoaded);
    }

    [Theory]
    [InlineData("watched to the end", null)]
    [InlineData("closed early", null)]
    [InlineData("asked for while the next was loading", null)]
    [InlineData("failing to show", "The ad did not finish due to an error.")]
    public void Only_an_ad_that_fails_to_show_is_a_warning(string how, string? warning)
    {
        using var game = OnlyAdsLeft();

        Assert.True(game.PressLetterGameButton());
        switch (how)
        {
            case "watched to the end":
                Answer(game, AdShowCompletion.Completed);
                break;
            case "closed early":
                Answer(game, AdShowCompletion.Skipped);
                break;
            // The two remaining cases both fail the show and differ in the error alone: NotReady
            // stays below warning level, Internal is logged as a warning.
            default:
                var error = how == "failing to show" ? AdShowError.Internal : AdShowError.NotReady;
                ScriptedRewardedAdService.OnAnotherThread(() => game.Ads.FailShow(error, "no ad"));
                break;
        }

        game.Advance(1);

        // Compares the whole list of entries from warning level up, so a second, unexpected
        // warning fails the test as well.
        Assert.Equal(warning is null ? [] : [warning], game.Log.Lines.Where(static l => l.Level >= LogLevel.Warning).Select(static l => l.Message));
    }

    [Fact]
    public void Each_ad_request_is_reported_once_before_the_ad_is_shown_also_when_the_show_then_fails()
    {
        using var game = OnlyAdsLeft();
        // Drops the entries of the start-up. The journal holds analytics events and ad calls in
        // one sequence, which is what allows the order of report and show to be checked.
        game.Journal.Clear();

        game.PressLetterGameButton();
        ScriptedRewardedAdService.OnAnotherThread(() => game.Ads.FailShow(AdShowError.Internal, "no fill"));
        game.Advance(1);

        Assert.Equal(["event zelmarWatchAd", "show play_practice"], game.Journal.Entries.Where(static e => e.Contains("WatchAd", StringComparison.Ordinal) || e.StartsWith("show", StringComparison.Ordinal)));
        var request = Assert.Single(game.Analytics.Named("zelmarWatchAd"));
        Assert.Equal([new KeyValuePair<string, object>("placementId", "play_practice")], request.Parameters);
        Assert.Contains(game.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message == "The ad did not finish due to an error.");
        Assert.Equal(GameState.FinishDaily, game.State);
        // A failed show costs its ad game just as a skipped one does: 5 to 4, with no game
        // started.
        Assert.Equal("Направи речи од слова (4)", Caption(game, Letters));

        // The practice button reports under the same event name, so both totals reach two.
        game.PressPracticeButton();

        Assert.Equal(2, game.Analytics.Named("zelmarWatchAd").Count);
        Assert.Equal(2, game.Ads.ShowRequests.Count);
    }

    /// <summary>
    /// Resting leaves two free games, so the tap goes straight into the game although an ad is
    /// ready.
    /// </summary>
    [Fact]
    public void A_free_game_asks_for_no_ad_and_reports_none()
    {
        using var game = new GameHarness(LetterGameWords.Resting());
        AdReady(game);

        game.PressLetterGameButton();

        Assert.Equal(GameState.PlayingCreateWordsWithLetters, game.State);
        Assert.Empty(game.Ads.ShowRequests);
        Assert.Empty(game.Analytics.Named("zelmarWatchAd"));
    }
}
