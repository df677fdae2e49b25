/*
 * Checks the figures, bars and result line that the panel shows after a finished game, and that
 * its parts fit. The first tests start from a stored record of five games, play the daily word and
 * compare the panel with that record plus the new game. The last one ends a game of each kind and
 * turns the visible views into boxes, which must lie on the card without overlapping. Figures,
 * Counts and Bars read the panel by name, Box, Inside and Overlap do the geometry.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Presentation;

/// <summary>The result of the game on the end-of-game panel, read from the records once the game is counted.</summary>
public sealed class EndGameResultsTests
{
    // Five daily games before today's: four won (on tries 2, 3, 3 and 4), a streak of two, at best three.
    private const string Record = "{\"played\":5,\"won\":4,\"lost\":1,\"currentStreak\":2,\"maxStreak\":3,\"distribution\":[0,1,2,1,0,0]}";

    /// <summary>
    /// The stored game is from 13.3.2022, the day before the one played, so today's word is still
    /// open and a win carries the streak on.
    /// </summary>
    private static GameHarness Daily(bool latin = false)
    {
        var store = PlayerActions.Returning("13.3.2022", dailySolved: true, Record).Seed("optionLatin", latin ? 1 : 0);
        return new GameHarness(new HarnessOptions { DailyAnswer = "ПУДЕР", Store = store });
    }

    private static string[] Figures(GameHarness game) => [.. Enumerable.Range(0, 4).Select(i => game.Label($"EndGamePopup/ResultFigure{i}").Text)];

    /// <summary>
    /// Bars are numbered from 1 because the number is the count of tries; figures and captions are
    /// numbered from 0.
    /// </summary>
    private static string[] Counts(GameHarness game) => [.. Enumerable.Range(1, 6).Select(i => game.Label($"EndGamePopup/ResultBar{i}/Count").Text)];

    private static Tone?[] Bars(GameHarness game) => [.. Enumerable.Range(1, 6).Select(i => game.Find($"EndGamePopup/ResultBar{i}").GetComponent<Image>()!.Tone)];

    [Fact]
    public void A_daily_win_shows_its_tries_the_record_with_it_and_its_own_bar_marked()
    {
        using var game = Daily();

        game.PlayRows(["АКОРД", "СЛАМА", "ПУДЕР"]);

        Assert.Equal(GameState.Won, game.State);
        Assert.Equal("Погођено из 3. покушаја", game.Label("EndGamePopup/Result").Text);
        Assert.Equal(string.Empty, game.Label("EndGamePopup/Answer").Text);
        // Five games and four wins become six and five: 5/6 is 83 %. The streak goes from 2 to 3,
        // which equals the old best, so the best stays 3.
        Assert.Equal(["6", "83", "3", "3"], Figures(game));
        Assert.Equal(["Одиграно", "Победа %", "Тренутни\nниз победа", "Најдужи\nниз победа"], Enumerable.Range(0, 4).Select(i => game.Label($"EndGamePopup/ResultCaption{i}").Text));
        Assert.Equal(["0", "1", "3", "1", "0", "0"], Counts(game));
        // An empty bar is StarOff, a filled one Absent, and only the bar of this game's third try
        // is WonBar.
        Assert.Equal([Tone.StarOff, Tone.Absent, Tone.WonBar, Tone.Absent, Tone.StarOff, Tone.StarOff], Bars(game));
        Assert.True(game.GameManager.gameRecords.IsSolved(new DateOnly(2022, 3, 14)));
        Assert.False(game.IsShown("EndGamePopup/MissedWords"));
    }

    [Fact]
    public void A_daily_loss_shows_the_answer_the_record_with_it_and_no_bar_of_its_own()
    {
        using var game = Daily();

        game.PlayRows(FixtureWords.NotPuder);

        Assert.Equal(GameState.Lost, game.State);
        Assert.Equal(string.Empty, game.Label("EndGamePopup/Result").Text);
        Assert.Equal("Решење: ПУДЕР", game.Label("EndGamePopup/Answer").Text);
        // Four wins in six games are 66.7 %, shown as 67, so the figure is rounded and not cut
        // off. The loss ends the streak but leaves the best at 3.
        Assert.Equal(["6", "67", "0", "3"], Figures(game));
        // Without a bar of its own to mark, a loss gives WonBar to every filled bar, where a win
        // would have toned the others down to Absent.
        Assert.Equal([Tone.StarOff, Tone.WonBar, Tone.WonBar, Tone.WonBar, Tone.StarOff, Tone.StarOff], Bars(game));
        Assert.False(game.GameManager.gameRecords.IsSolved(new DateOnly(2022, 3, 14)));
    }

    [Fact]
    public void In_latin_letters_the_result_reads_in_latin_letters()
    {
        using var game = Daily(latin: true);

        game.PlayRows(["АКОРД", "ПУДЕР"]);

        // Reads DisplayText, since the Latin letters are looked for in what is displayed; the
        // words themselves are still entered in Cyrillic.
        Assert.Equal("Pogođeno iz 2. pokušaja", game.Label("EndGamePopup/Result").DisplayText);
        Assert.Equal("Pobeda %", game.Label("EndGamePopup/ResultCaption1").DisplayText);
    }

    [Theory]
    [InlineData("daily won")]
    [InlineData("daily lost")]
    [InlineData("practice")]
    [InlineData("letters")]
    public void Each_kind_of_result_lies_on_its_card_and_the_card_on_the_canvas(string kind)
    {
        // Practice and letter games start with today's word already solved; the daily cases need
        // it open and so pass no store.
        using var game = new GameHarness(new HarnessOptions
        {
            Resources = FixtureWords.OneAnswer(),
            DailyAnswer = "ПУДЕР",
            Store = kind is "practice" or "letters" ? PlayerActions.Returning("14.3.2022", dailySolved: true) : null,
        });
        switch (kind)
        {
            case "daily won":
                game.PlayRows(["ПУДЕР"]);
                break;
            case "daily lost":
                game.PlayRows(FixtureWords.NotPuder);
                break;
            case "practice":
                game.PressPracticeButton();
                game.PlayRows(["ПУДЕР"]);
                break;
            default:
                game.PressLetterGameButton();
                // One second past the counter, so the letter game ends on time with no word
                // entered.
                game.Advance(GameManager.DEFAULT_COUNTER + 1);
                break;
        }

        Assert.True(game.IsShown("EndGamePopup"));
        var card = game.Find("EndGamePopup/Card");
        var (cardBox, canvas) = (Box(card), Box(game.Stage.Root));
        Assert.True(Inside(cardBox, canvas), $"The card {cardBox} does not fit on the canvas.");
        // Views that are hidden, or have no width, take up no room and are left out.
        var shown = Descendants(card).Where(static v => v.ActiveInHierarchy && v.Size.X > 0f).ToList();
        Assert.All(shown, view => Assert.True(Inside(Box(view), cardBox), $"{view.Name} at {Box(view)} is not on the card {cardBox}."));

        // No two shown parts side by side overlap: the stack of the card, the figures of a row, the bars, the words.
        // Only the answer line and the result line share their place, one of them empty.
        foreach (var parent in shown.Prepend(card).Where(static v => v.GetComponent<Button>() is null))
        {
            var parts = parent.Children.Where(static v => v.ActiveSelf && v.Name != "CloseButton" && v.Size.X > 0f).ToList();
            // Compares siblings only, since a child naturally lies over its parent. Pairs come up
            // in both orders, which is why the Answer and Result exception tests both names for
            // either one.
            foreach (var (a, b) in parts.SelectMany(a => parts.Where(b => b != a && !(a.Name is "Answer" or "Result" && b.Name is "Answer" or "Result")).Select(b => (a, b))))
            {
                Assert.False(Overlap(Box(a), Box(b)), $"{a.Name} overlaps {b.Name} on {parent.Name}.");
            }
        }
    }

    private static (float Left, float Bottom, float Right, float Top) Box(View view)
    {
        // Asks for the place without effects, so the boxes describe the layout itself and not a
        // passing state of an animation.
        var place = ViewGeometry.Place(view, withEffects: false);
        var half = place.HalfSize(view);
        return (place.Center.X - half.X, place.Center.Y - half.Y, place.Center.X + half.X, place.Center.Y + half.Y);
    }

    /// <summary>
    /// Allows half a unit on each side, so rounding in the layout does not count as sticking out.
    /// </summary>
    private static bool Inside((float Left, float Bottom, float Right, float Top) a, (float Left, float Bottom, float Right, float Top) b)
        => a.Left >= b.Left - 0.5f && a.Right <= b.Right + 0.5f && a.Bottom >= b.Bottom - 0.5f && a.Top <= b.Top + 0.5f;

    /// <summary>
    /// Strict comparisons let parts touch: one ending at 100 and the next starting at 100 do not
    /// overlap.
    /// </summary>
    private static bool Overlap((float Left, float Bottom, float Right, float Top) a, (float Left, float Bottom, float Right, float Top) b)
        => a.Left < b.Right && b.Left < a.Right && a.Bottom < b.Top && b.Bottom < a.Top;

    /// <summary>
    /// Walks depth first, giving a child before its own children and leaving out the starting view.
    /// </summary>
    private static IEnumerable<View> Descendants(View view) => view.Children.SelectMany(child => Descendants(child).Prepend(child));
}
