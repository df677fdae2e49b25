/*
 * Checks where toasts appear and, to the frame, how long they stay. Most tests get a toast by
 * pressing Enter on the unfinished word ПУД, then move the harness clock to the last frame it
 * should be shown and one frame past it. An ordinary toast is hidden one second after it appears,
 * and a later toast does not cancel that hide, so toasts close together affect each other.
 */
using Xunit;
using Zelmar.Platform;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Presentation;

public sealed class ToastTests
{
    /// <summary>
    /// One frame in seconds. Advancing by a duration less one frame and then running a single frame
    /// pins the moment of hiding to that frame.
    /// </summary>
    private const double Frame = 1.0 / GameHarness.FramesPerSecond;

    [Fact]
    public void Toasts_are_opaque_and_leave_the_letter_game_counter_its_points_and_the_round_buttons_in_view()
    {
        using var game = new GameHarness(LetterGameWords.Resting());
        Assert.True(game.PressLetterGameButton());
        // Five different words are accepted; entering the first of them again is refused as a
        // repeat, which brings up the toast.
        game.PlayRows(LetterGameWords.Answers[..5]);
        game.Type(LetterGameWords.Answers[0]);
        Assert.True(game.Screen.TypeEnter());
        Assert.Equal("Већ сте имали реч ПУДЕР!", game.ToastText);

        // The sixth word would win and bring the bonus beside the counter: the points are shown as the toast is.
        game.GameManager.ShowPointsCounter("+3");

        var toast = game.Find("WrongGuessWordPopup");
        Assert.Equal(1f, toast.GetComponent<Zelmar.Platform.Image>()!.Color.A);
        foreach (var other in (string[])["Header/Counter", "Header/CounterPoints", "Header/InfoButton", "Header/OptionsButton", "Header/StatsButton", "Header/StatusTitle"])
        {
            Assert.False(Overlap(toast, game.Find(other)), $"The toast covers {other}.");
        }
    }

    /// <summary>
    /// Two views overlap when their centres are nearer than the sum of their half sizes on both
    /// axes. Touching edges do not count: half widths 10 and 20 overlap at a distance of 29, not at
    /// 30.
    /// </summary>
    private static bool Overlap(Zelmar.Platform.View a, Zelmar.Platform.View b)
    {
        var (pa, pb) = (Zelmar.Platform.ViewGeometry.Place(a, withEffects: false), Zelmar.Platform.ViewGeometry.Place(b, withEffects: false));
        var (ha, hb) = (pa.HalfSize(a), pb.HalfSize(b));
        return MathF.Abs(pa.Center.X - pb.Center.X) < ha.X + hb.X && MathF.Abs(pa.Center.Y - pb.Center.Y) < ha.Y + hb.Y;
    }

    [Fact]
    public void Two_toasts_half_a_second_apart_both_end_with_the_first_and_each_reports_its_closing()
    {
        using var game = new GameHarness();
        game.Type("ПУД");
        // Closings reported before the toasts are counted first and skipped later, so only those
        // of this test are compared.
        var closings = game.Analytics.Popups("zelmarClosePopup").Count;

        Assert.True(game.Screen.TypeEnter());
        game.Advance(0.5);
        Assert.True(game.Screen.TypeEnter());
        Assert.True(game.ToastShown);

        // The first toast's own hide, one second after it, cuts the second short.
        game.Advance(0.5 - Frame);
        Assert.True(game.ToastShown);
        game.Frame();
        Assert.False(game.ToastShown);
        Assert.Equal(["WrongGuessWordPopup"], game.Analytics.Popups("zelmarClosePopup").Skip(closings));

        // The second hide still runs, on a panel already hidden, and reports a second closing.
        game.Advance(0.5);
        Assert.False(game.ToastShown);
        Assert.Equal(["WrongGuessWordPopup", "WrongGuessWordPopup"], game.Analytics.Popups("zelmarClosePopup").Skip(closings));
    }

    [Theory]
    [InlineData(SaveFailure.NoRoom, "Нема места на диску.\nНапредак се чува чим га буде.")]
    [InlineData(SaveFailure.NotWritable, "Напредак још није сачуван.\nЧува се чим буде могуће.")]
    public void A_save_that_failed_is_told_in_the_games_words_for_three_seconds_and_play_goes_on(SaveFailure failure, string told)
    {
        using var game = new GameHarness();
        game.Type("ПУ");

        game.Screen.ProgressNotSaved(failure);

        Assert.True(game.ToastShown);
        Assert.Equal(told, game.ToastText);
        // Three seconds, against one for the toast of a refused word.
        game.Advance(3 - Frame);
        Assert.True(game.ToastShown);
        game.Frame();
        Assert.False(game.ToastShown);
        // The message must not disturb the row being typed.
        Assert.Equal("ПУ", game.RowWord(0));
    }

    [Fact]
    public void A_toast_after_the_last_one_ended_shows_for_its_own_full_time()
    {
        using var game = new GameHarness();
        game.Type("ПУД");
        game.Screen.TypeEnter();
        // The first toast ends after one second, so after 1.5 no hide is pending that could cut
        // the next one short.
        game.Advance(1.5);

        Assert.True(game.Screen.TypeEnter());
        game.Advance(1 - Frame);
        Assert.True(game.ToastShown);
        game.Frame();
        Assert.False(game.ToastShown);
    }
}
