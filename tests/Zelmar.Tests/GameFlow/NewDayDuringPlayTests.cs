/*
 * These xunit tests start seconds before midnight and let the date change while a game is
 * unfinished. They check that the old game keeps its state, row and result, that closing its panel
 * brings up the new day's daily game, and that no colour, movement or confetti is carried over.
 * The new board is inspected on every frame for three seconds, because leftovers of an old
 * animation may show for a few frames and then vanish. A last case checks that a daily game won
 * after midnight is shared and reported under the date on which it began.
 */
using System.Numerics;
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Guessing;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.GameFlow;

/// <summary>Midnight comes while a row of the old game is still moving: that game finishes, and the new day's board starts clean after it.</summary>
public sealed class NewDayDuringPlayTests
{
    // The date check runs from the first frame and then every 5 s: at 23:59:50, 23:59:55 and just after midnight.
    private static readonly DateTime Start = new(2022, 3, 14, 23, 59, 50);

    /// <summary>
    /// Today's daily game is stored as solved, leaving practice and letter games to be started by
    /// button. The word of the coming day is fixed to АКОРД, so guesses on the new board have a
    /// known outcome.
    /// </summary>
    private static GameHarness Resting() => new(new HarnessOptions
    {
        Resources = FixtureWords.OneAnswer(),
        Start = Start,
        Settings = SettingsValues.Shipped().WithOverrides(("15.3.2022", "АКОРД")),
        Store = PlayerActions.Returning("14.3.2022", dailySolved: true),
    });

    /// <summary>
    /// The number is the second after Start at which Enter is pressed. At 8.0 the clock shows
    /// 23:59:58 and the flip ends at about 00:00:00.5; at 9.9 it shows 23:59:59.9 and the flip ends
    /// at about 00:00:00.15.
    /// </summary>
    public static TheoryData<string, double> RowsUnderWay => new()
    {
        // A practice row's flip of 2.5 s, and a letter-game row's of 0.25 s, each crossing the check after midnight.
        { "practice", 8.0 },
        { "letters", 9.9 },
    };

    [Theory]
    [MemberData(nameof(RowsUnderWay))]
    public void A_row_still_flipping_at_the_new_day_finishes_in_its_own_game_and_the_new_days_board_starts_clean_after_it(string kind, double enterAt)
    {
        using var game = Resting();
        Assert.True(kind == "practice" ? game.PressPracticeButton() : game.PressLetterGameButton());
        // The 0.2 seconds held back are used by the frames that typing the five letters takes, so
        // that Enter falls close to the planned moment.
        game.AdvanceTo(Start.AddSeconds(enterAt - 0.2));
        var word = kind == "practice" ? "АКОРД" : FixtureWords.PuderLetterWords[0];
        game.Type(word);
        game.Enter();
        var old = game.State;

        // Past the checks after midnight, the game goes on with its row revealed.
        game.AdvanceTo(Start.AddSeconds(22));
        Assert.Equal(old, game.State);
        Assert.Equal(word, game.RowWord(0));
        Assert.Equal(1, game.GameManager.currentRow);
        Assert.NotEqual(Status.None, game.TileCell(0, 0).GetStatus());

        if (kind == "practice")
        {
            Assert.True(game.Play("ПУДЕР"));
        }
        else
        {
            // A practice game ends by guessing its word, but the letter game has one word on the
            // board and is left to its timer, with a second to spare.
            game.RunUntil(() => game.State != old, GameManager.DEFAULT_COUNTER + 1, "The letter game's time-out");
        }

        Assert.Equal(kind == "practice" ? GameState.WonPractice : GameState.LostCreateWordsWithLetters, game.State);
        Assert.Single(game.Analytics.Named("zelmarEndGame"));
        // Six seconds are longer than the five between date checks, so at least one check runs
        // while the panel is open and must leave it there.
        game.Advance(6);
        Assert.True(game.IsShown("EndGamePopup"));
        Assert.True(game.CloseEndGamePanel());
        Assert.Equal(GameState.Playing, game.State);
        Assert.Equal("Погоди реч за дан 15.3.2022", game.Title);
        for (var frame = 0; frame < 3 * GameHarness.FramesPerSecond; frame++)
        {
            game.Frame();
            AssertBoardIsClean(game);
        }

        // П does not occur in АКОРД, so the first tile turning gray shows that the guess was
        // judged against the new day's word; ПУДЕР was the winning word of the old practice game.
        Assert.True(game.Play("ПУДЕР"));
        Assert.Equal(Constants.gray, game.TileImage(0, 0).Color);
        Assert.Equal(string.Empty, game.RowWord(1));
    }

    [Fact]
    public void A_practice_win_jumping_at_the_new_day_opens_its_panel_and_the_new_days_board_has_no_confetti()
    {
        using var game = Resting();
        Assert.True(game.PressPracticeButton());
        // Enter at about 23:59:57 with a flip of 2.5 seconds ends the reveal just before midnight,
        // so the celebration that follows runs across the change of day.
        game.AdvanceTo(Start.AddSeconds(7));
        game.Type("ПУДЕР");
        game.Enter();
        var confetti = game.GameManager.confetti!;

        game.RunUntil(() => game.State != GameState.PlayingPractice, 10, "The practice win");

        // Guards the timing the case depends on: if flip or jump became shorter, the win would
        // fall on the old day and the remaining asserts would pass without testing anything.
        Assert.True(game.Clock.LocalNow.Date > Start.Date, "The win came before midnight; the case tests nothing.");
        Assert.Equal(GameState.WonPractice, game.State);
        Assert.True(game.IsShown("EndGamePopup"));
        Assert.Equal(1, confetti.PlayCount);
        // Covers at least one further date check, which must not close the panel of the won
        // practice game.
        game.Advance(6);
        Assert.Equal(GameState.WonPractice, game.State);

        Assert.True(game.CloseEndGamePanel());
        Assert.Equal(GameState.Playing, game.State);
        for (var frame = 0; frame < 3 * GameHarness.FramesPerSecond; frame++)
        {
            game.Frame();
            Assert.False(confetti.IsPlaying);
            AssertBoardIsClean(game);
        }
    }

    [Fact]
    public void A_daily_game_won_after_midnight_is_shared_under_the_day_it_was_played()
    {
        using var game = new GameHarness(new HarnessOptions
        {
            Start = new DateTime(2022, 3, 14, 23, 59, 58),
            Settings = SettingsValues.Shipped().WithOverrides(("14.3.2022", "ПУДЕР"), ("15.3.2022", "АКОРД")),
            Store = PlayerActions.Returning("13.3.2022", dailySolved: true),
        });
        // Two seconds remain before midnight, so playing two rows carries the win into the next
        // day; the date assert below confirms it.
        game.PlayRows(["СЛАМА", "ПУДЕР"]);
        Assert.Equal(GameState.Won, game.State);
        Assert.Equal(new DateTime(2022, 3, 15), game.Clock.LocalNow.Date);

        Assert.True(game.Click("EndGamePopup/ShareButton"));

        var shared = Assert.Single(game.ShareSheet.Shared);
        // The second row won, hence 2/6. The prefix is compared ordinally, character by character,
        // so no culture rule can hide a difference in the date or the spacing.
        Assert.StartsWith("'Зелмар - Погоди реч' за  14.3.2022: 2/6\n", shared.Text, StringComparison.Ordinal);
        Assert.Equal("14.3.2022", game.Analytics.Named("zelmarEndGame")[^1]["zelmarDate"]);
    }

    /// <summary>
    /// The scan starts at the cursor, and currentCol is the first column for every row, so it
    /// covers the full board when the cursor stands at row 0, column 0. Call it on a fresh board
    /// before anything is typed.
    /// </summary>
    private static void AssertBoardIsClean(GameHarness game)
    {
        for (var row = game.GameManager.currentRow; row < GameManager.NUMBER_OF_ROWS; row++)
        {
            for (var col = game.GameManager.currentCol; col < GameManager.WORD_LENGTH; col++)
            {
                var tile = game.Tile(row, col);
                Assert.Equal((Constants.neutral, Constants.default_text_color), (game.TileImage(row, col).Color, game.TileLabel(row, col).Color));
                // A zero offset and a scale of one mean the tile is at rest; any other value would
                // be a jump or flip still acting on it.
                Assert.Equal((Vector2.Zero, Vector2.One), (tile.EffectOffset, tile.EffectScale));
                Assert.Equal(Status.None, game.TileCell(row, col).GetStatus());
            }
        }
    }
}
