using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Xunit;
using Zelmar.Desktop.Services;
using Zelmar.GameFlow;
using Zelmar.Tests.Harness;

namespace Zelmar.Desktop.Tests.Services;

/// <summary>The game's screen on the desktop's own house ad, which gets ready and answers on worker threads.</summary>
public sealed class HouseAdGameTests
{
    private const string LetterButton = "SpecialGamePanel/AdButton";

    // The house ad takes about a second to get ready; only a stuck one takes this long.
    private static readonly TimeSpan ReadyTimeout = TimeSpan.FromSeconds(10);

    [Fact]
    public void An_ad_closed_early_gives_no_game_and_the_button_shows_the_next_ad_once_it_is_ready()
    {
        HouseAdService? ads = null;
        var store = PlayerActions.Returning(GameHarness.DateKey(GameHarness.StartTime.DateTime), dailySolved: true)
            .Seed("remainingFreeCreateWordGamesToday", 0);
        using var game = new GameHarness(new HarnessOptions
        {
            DailyAnswer = "ПУДЕР",
            Store = store,
            Services = services => services with { Ads = ads = new HouseAdService(services.Time) },
        });
        WaitForReadyAd(game);

        Assert.True(game.PressLetterGameButton());
        Assert.NotNull(ads!.Current);
        Assert.True(Spinner(game));
        game.Advance(2);
        ads.Close();

        // Pressed again at once, while the next ad still loads: no ad shows, and the count is spent.
        Assert.True(game.PressLetterGameButton());
        Assert.Null(ads.Current);

        // No game for an ad closed early, and its count stays spent; the spinner stops once the next ad is ready.
        WaitForReadyAd(game);
        Assert.Equal(GameState.FinishDaily, game.State);
        Assert.Equal("Направи речи од слова (3)", game.Label(LetterButton + "/Caption").Text);

        Assert.True(game.PressLetterGameButton());
        Assert.NotNull(ads.Current);
        Assert.Equal("Направи речи од слова (2)", game.Label(LetterButton + "/Caption").Text);
        game.Advance(HouseAdService.WatchTime.TotalSeconds + 0.5);
        ads.Close();
        RunUntil(game, () => game.State == GameState.PlayingCreateWordsWithLetters, "the letter game after the ad watched to the end");
        Assert.Equal(2, game.Store.Committed("remainingAdsCreateWordGamesToday"));

        // All of that is play as players play: none of it is a warning of the ads.
        Assert.Empty(AdWarnings(game));
    }

    [Fact]
    public void A_house_ad_that_cannot_show_warns_and_gives_no_game()
    {
        var store = PlayerActions.Returning(GameHarness.DateKey(GameHarness.StartTime.DateTime), dailySolved: true)
            .Seed("remainingFreeCreateWordGamesToday", 0);
        using var game = new GameHarness(new HarnessOptions
        {
            DailyAnswer = "ПУДЕР",
            Store = store,
            Services = services => services with { Ads = new HouseAdService(services.Time, AdFailure.Show) },
        });
        WaitForReadyAd(game);

        Assert.True(game.PressLetterGameButton());

        RunUntil(game, () => AdWarnings(game).Any(), "the warning of the failed show");
        Assert.Equal(["The ad did not finish due to an error."], AdWarnings(game));
        Assert.Equal(GameState.FinishDaily, game.State);
    }

    private static bool Spinner(GameHarness game) => game.Find(LetterButton + "/AdSpinner").ActiveSelf;

    private static IEnumerable<string> AdWarnings(GameHarness game)
        => game.Log.Lines.Where(static l => l.Level >= LogLevel.Warning && l.Category.Contains("Ads", StringComparison.Ordinal)).Select(static l => l.Message);

    private static void WaitForReadyAd(GameHarness game) => RunUntil(game, () => !Spinner(game), "the house ad ready");

    /// <summary>Frames, with real time passing, since the house ad answers on its own threads after real delays.</summary>
    private static void RunUntil(GameHarness game, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < ReadyTimeout, $"Waited {ReadyTimeout.TotalSeconds} s in vain for {what}.");
            Thread.Sleep(20);
            game.Frame();
        }
    }
}
