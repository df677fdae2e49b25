/*
 * Takes a rewarded ad through a scripted ad service, from initialisation and loading to the show
 * and the game it earns. The service answers only when a test tells it to, mostly from another
 * thread as a real one may. Loads are asked for once initialisation completes, whereas the outcome
 * of a load or a show reaches the game only with the next Frame, so the order of answer, frame and
 * assertion matters.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Services;

public sealed class RewardedAdTests
{
    /// <summary>
    /// The stored day is the harness's own, so the seeded 0 still counts as today's remainder and a
    /// practice game can only be had for an ad.
    /// </summary>
    private static GameHarness NoFreeGamesLeft() => new(new HarnessOptions
    {
        Resources = FixtureWords.OneAnswer(),
        Store = PlayerActions.Returning("14.3.2022", dailySolved: true).Seed("remainingFreePracticeGamesToday", 0),
    });

    [Fact]
    public void The_ad_service_is_initialised_with_the_builds_game_and_an_ad_is_loaded_once_it_is_ready()
    {
        using var game = NoFreeGamesLeft();
        Assert.Equal((GameHarness.Build.AdGameId, false), (game.Ads.GameId, game.Ads.TestMode));
        Assert.Empty(game.Ads.LoadRequests);

        ScriptedRewardedAdService.OnAnotherThread(game.Ads.CompleteInitialization);

        // No frame has run since the answer, so the load is asked for straight from the
        // initialisation callback.
        Assert.Equal(["play_practice"], game.Ads.LoadRequests);
    }

    [Fact]
    public void A_loaded_ad_reaches_the_buttons_on_the_main_thread_in_the_next_frame()
    {
        using var game = NoFreeGamesLeft();
        ScriptedRewardedAdService.OnAnotherThread(game.Ads.CompleteInitialization);
        game.PressPracticeButton();
        game.PressPracticeButton();
        Assert.True(game.IsShown("ClassicGamePanel/AdButton/AdSpinner"));

        ScriptedRewardedAdService.OnAnotherThread(game.Ads.FinishLoad);

        // The load is finished, yet nothing has changed on screen or in the log. Touching the
        // views from the service's thread would break this.
        Assert.True(game.IsShown("ClassicGamePanel/AdButton/AdSpinner"));
        Assert.DoesNotContain(game.Log.Lines, static l => l.Message == "AdLoaded");
        game.Frame();
        Assert.False(game.IsShown("ClassicGamePanel/AdButton/AdSpinner"));
        // The two game cards' buttons and the archive's, which spends practice games too.
        Assert.Equal(3, game.Log.Lines.Count(static l => l.Message == "AdLoaded"));
    }

    [Fact]
    public void An_ad_watched_to_the_end_starts_the_game_and_the_next_ad_is_loaded()
    {
        using var game = NoFreeGamesLeft();
        ScriptedRewardedAdService.OnAnotherThread(game.Ads.CompleteInitialization);
        Assert.Equal("Вежбај (5)", game.Label("ClassicGamePanel/AdButton/Caption").Text);
        Assert.True(game.IsShown("ClassicGamePanel/AdButton/AdIcon"));

        game.PressPracticeButton();
        Assert.Equal(["play_practice"], game.Ads.ShowRequests);
        // Pressing the button only asks for the ad; the game must not begin before the show is
        // reported as completed.
        Assert.Equal(GameState.FinishDaily, game.State);
        ScriptedRewardedAdService.OnAnotherThread(() => game.Ads.FinishShow(AdShowCompletion.Completed));
        game.Frame();

        Assert.Equal(GameState.PlayingPractice, game.State);
        // The first request followed the initialisation, the second the finished show.
        Assert.Equal(["play_practice", "play_practice"], game.Ads.LoadRequests);
        // One of the five games in the caption is used up, and the 4 is already committed to the
        // store.
        Assert.Equal(4, game.Store.Committed("remainingAdsPracticeMatchToday"));
    }

    [Fact]
    public void Without_free_or_earned_games_the_button_cannot_be_pressed()
    {
        // Both allowances of the letter game have to be 0, since either one alone would leave a
        // game to take, free or for an ad.
        var store = PlayerActions.Returning("14.3.2022", dailySolved: true)
            .Seed("remainingFreeCreateWordGamesToday", 0)
            .Seed("remainingAdsCreateWordGamesToday", 0);
        using var game = new GameHarness(new HarnessOptions { Resources = FixtureWords.OneAnswer(), Store = store });

        Assert.False(game.PressLetterGameButton());

        Assert.Equal("Нема више игара данас", game.Label("SpecialGamePanel/AdButton/Caption").Text);
        Assert.Empty(game.Ads.ShowRequests);
        Assert.Equal(GameState.FinishDaily, game.State);
    }
}
