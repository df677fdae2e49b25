using System.Globalization;
using System.Numerics;
using Xunit;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Presentation;

/// <summary>
/// The countdown to the next daily word ticks only where it can be seen: under a panel that
/// covers it, the resting screen asks for no frame on its account, and closing the panel shows
/// it up to date at once.
/// </summary>
public sealed class CoveredCountdownTests
{
    private static readonly DateTime Start = GameHarness.StartTime.DateTime;

    /// <summary>
    /// The game-choice panel of a day whose word is solved, its ad loaded, so that nothing on it
    /// moves; its texts measured as the window's bold face sets them, near enough (a letter
    /// four tenths of the size wide, the ink reaching a third of the size beyond).
    /// </summary>
    private static GameHarness Solved()
    {
        var game = new GameHarness(new HarnessOptions { Store = PlayerActions.Returning(GameHarness.DateKey(Start), dailySolved: true), AdsReady = true });
        game.Stage.TextExtent = static label =>
        {
            var half = new Vector2((label.DisplayText.Length * 0.4f * label.FontSize / 2f) + (label.FontSize / 3f), label.FontSize * (0.5f + (1f / 3f)));
            return (-half, half);
        };
        game.Advance(0.5);
        game.Ads.FinishLoad();
        game.Advance(0.5);
        return game;
    }

    /// <summary>
    /// Rests as a host would: the clock jumps to the next moment the screen asks for a frame
    /// (a frame later while something moves), and a frame runs there; returns how many frames
    /// ran and how many of them changed the picture.
    /// </summary>
    private static (int Frames, int Drawn) Rest(GameHarness game, double seconds)
    {
        var end = game.Time.GetTimestamp() + (long)(seconds * game.Time.TimestampFrequency);
        var (frames, drawn) = (0, 0);
        game.Stage.Drawn();
        while (true)
        {
            var wait = Math.Max(game.Screen.SecondsUntilNextFrameIsNeeded(), 1.0 / GameHarness.FramesPerSecond);
            var due = game.Time.GetTimestamp() + (long)(Math.Min(wait, seconds) * game.Time.TimestampFrequency);
            if (due > end)
            {
                game.Time.Advance(TimeSpan.FromSeconds((double)(end - game.Time.GetTimestamp()) / game.Time.TimestampFrequency));
                return (frames, drawn);
            }

            game.Time.Advance(TimeSpan.FromSeconds((double)(due - game.Time.GetTimestamp()) / game.Time.TimestampFrequency));
            game.Screen.Frame();
            frames++;
            if (game.Stage.NeedsRedraw)
            {
                drawn++;
                game.Stage.Drawn();
            }
        }
    }

    private static string Countdown(DateTime now)
    {
        var left = now.Date.AddDays(1) - now;
        return "Следећа дневна игра за " + string.Create(CultureInfo.InvariantCulture, $"{left.Hours:00}:{left.Minutes:00}:{left.Seconds:00}");
    }

    [Theory]
    [InlineData("Header/OptionsButton", "OptionsPopup")]
    [InlineData("Header/StatsButton", "StatsPopup")]
    [InlineData("Header/InfoButton", "InfoPopup")]
    public void Under_a_panel_the_countdown_asks_for_no_frame_and_shows_the_right_time_the_moment_the_panel_closes(string button, string panel)
    {
        using var game = Solved();
        Assert.True(game.Click(button));
        Assert.True(game.IsShown(panel));
        game.Advance(1.5);
        var covered = game.DailyButtonText;

        // Six seconds hold one look for a new day (every 5 s) and not the watch-ad hint (every 10 s).
        var (frames, drawn) = Rest(game, 6);

        Assert.Equal(covered, game.DailyButtonText);
        Assert.Equal(0, drawn);
        Assert.InRange(frames, 1, 2);

        game.Screen.PressEscape();
        Assert.False(game.IsShown(panel));
        Assert.Equal(Countdown(game.Clock.LocalNow), game.DailyButtonText);
    }

    [Fact]
    public void Uncovered_the_countdown_ticks_every_second()
    {
        using var game = Solved();
        Rest(game, 1);

        var before = game.DailyButtonText;
        var (frames, drawn) = Rest(game, 6);

        Assert.NotEqual(before, game.DailyButtonText);
        Assert.InRange(drawn, 6, 7);
        Assert.InRange(frames, 6, 8);
    }
}
