/*
 * Checks the back key: a first press shows a toast, and another within a second sends the game to
 * the background. The tests press back at chosen moments, advance the harness clock and then count
 * what reached the window, the log and the analytics. The toast is the WrongGuessWordPopup, so its
 * close reports tell how many toasts were shown.
 */
using Xunit;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Presentation;

public sealed class BackKeyTests
{
    private const string Toast = "Још једном ESC за излаз.";

    [Fact]
    public void Back_twice_within_a_second_sends_the_game_to_the_background_three_tenths_of_a_second_after_the_second()
    {
        using var game = new GameHarness();

        game.PressBack();
        Assert.True(game.ToastShown);
        Assert.Equal(Toast, game.ToastText);
        game.Advance(0.5);

        // The second press, between two frames; the screen takes it in the next one.
        game.Screen.PressBack();
        // Stops one frame short of 0.3 s to show that the game has not left early; the single
        // frame after it completes the delay.
        game.Advance(0.3 - (1.0 / GameHarness.FramesPerSecond));
        Assert.Equal(0, game.Window.SentToBackground);
        Assert.DoesNotContain(game.Log.Lines, static l => l.Message == "ExitGame");
        game.Frame();

        Assert.Equal(1, game.Window.SentToBackground);
        Assert.Single(game.Log.Lines, static l => l.Message == "ExitGame");

        // One toast only, and the game goes on.
        game.Advance(2);
        Assert.Single(game.Analytics.Popups("zelmarClosePopup"), static p => p == "WrongGuessWordPopup");
        Assert.Equal(1, game.Window.SentToBackground);
        Assert.True(game.Type("П"));
    }

    [Fact]
    public void Back_twice_one_and_a_half_seconds_apart_shows_two_toasts_and_never_leaves()
    {
        using var game = new GameHarness();

        game.PressBack();
        // Longer than the second allowed, so the next press counts as a first one again.
        game.Advance(1.5);
        Assert.False(game.ToastShown);
        game.PressBack();
        Assert.True(game.ToastShown);
        Assert.Equal(Toast, game.ToastText);
        game.Advance(3);

        Assert.Equal(0, game.Window.SentToBackground);
        Assert.DoesNotContain(game.Log.Lines, static l => l.Message == "ExitGame");
        Assert.Equal(2, game.Analytics.Popups("zelmarClosePopup").Count(static p => p == "WrongGuessWordPopup"));
        Assert.Equal(2, game.Find("WrongGuessWordPopup").GetComponent<Zelmar.Platform.Effects.FeedbackPlayer>()!.PlayCount);
    }

    [Fact]
    public void Every_further_back_within_the_second_asks_for_the_background_again()
    {
        using var game = new GameHarness();

        game.PressBack();
        game.PressBack();
        game.PressBack();
        // Long enough for the 0.3 s delays to run out. Of three presses the first only shows the
        // toast, which leaves two requests.
        game.Advance(1);

        Assert.Equal(2, game.Window.SentToBackground);
    }
}
