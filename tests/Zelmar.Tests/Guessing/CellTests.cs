/*
 * Drives single tiles of a running game and reads back their image, sprite and feedback counters,
 * to pin how a tile stores, paints and reveals its status. xUnit builds a new instance of the
 * class for each test case and disposes it afterwards, so no two cases share a GameHarness. The
 * second argument of UpdateStatus decides whether a status is painted at once or only stored; a
 * stored one reaches the image when Reveal is called and the game is advanced.
 */
using Xunit;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Guessing;

public sealed class CellTests : IDisposable
{
    // The evaluation reveals one tile every half second, each reveal running for that long.
    private const double RevealSeconds = 0.5;

    private readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_status_stored_without_repaint_does_not_show()
    {
        game.Type("П");
        var cell = game.TileCell(0, 0);

        cell.UpdateStatus(Status.Green, false);

        Assert.Equal(Status.Green, cell.GetStatus());
        Assert.Equal(Constants.neutral, game.TileImage(0, 0).Color);
        Assert.Equal("image_down", game.TileImage(0, 0).Sprite?.Name);
    }

    [Theory]
    [InlineData(Status.Green, Status.Yellow, "green", "image_down")]
    [InlineData(Status.Yellow, Status.Green, "yellow", "image_down")]
    [InlineData(Status.Gray, Status.Green, "gray", "image_down")]
    [InlineData(Status.None, Status.Green, "neutral", "image_down")]
    [InlineData(Status.Wrong, Status.Green, "neutral", "image_down_wrong")]
    public void A_repainted_tile_shows_the_colour_and_sprite_of_its_status(Status status, Status before, string color, string sprite)
    {
        game.Type("П");
        var cell = game.TileCell(0, 0);
        // Painting a different status first makes the checks below depend on the second call: a
        // repaint that did nothing would leave the colour or sprite of this one.
        cell.UpdateStatus(before, true);

        cell.UpdateStatus(status, true);

        Assert.Equal(ColorNames.Of(color), game.TileImage(0, 0).Color);
        Assert.Equal(sprite, game.TileImage(0, 0).Sprite?.Name);
    }

    [Fact]
    public void Emptying_a_rejected_tile_shakes_it_until_its_status_is_reset()
    {
        game.Type("П");
        var cell = game.TileCell(0, 0);
        cell.UpdateStatus(Status.Wrong, true);
        // Taken after the repaint to Wrong, so a shake played by that repaint is left out and the
        // +1 below belongs to setText alone.
        var shakes = cell.shakeFeedbacks!.PlayCount;

        cell.setText(string.Empty);

        Assert.Equal("image_down_wrong", game.TileImage(0, 0).Sprite?.Name);
        Assert.Equal(shakes + 1, cell.shakeFeedbacks.PlayCount);

        // The tile is empty by now, so the reset brings back image_up, where a filled tile with
        // status None shows image_down.
        cell.UpdateStatus(Status.None, true);

        Assert.Equal(Constants.neutral, game.TileImage(0, 0).Color);
        Assert.Equal("image_up", game.TileImage(0, 0).Sprite?.Name);
        Assert.Equal(shakes + 1, cell.shakeFeedbacks.PlayCount);
    }

    [Fact]
    public void Each_reveal_brings_the_evaluated_colour_onto_its_tile_game_after_game()
    {
        Status[][] games =
        [
            [Status.Green, Status.Yellow, Status.Gray, Status.Yellow, Status.Green],
            [Status.Gray, Status.Green, Status.Yellow, Status.Gray, Status.Yellow],
        ];

        foreach (var statuses in games)
        {
            game.GameManager.ClearBoard();
            // Row 0 is used again in the second round, so ПУДЕР has to start from its first tile.
            game.GameManager.currentCol = 0;
            game.Type("ПУДЕР");

            // As the evaluation does it: statuses stored without repaint, then tile after tile revealed.
            for (var col = 0; col < statuses.Length; col++)
            {
                game.TileCell(0, col).UpdateStatus(statuses[col], false);
            }

            for (var col = 0; col < statuses.Length; col++)
            {
                game.TileCell(0, col).Reveal();
                // Advancing by the full length lets this reveal end before the next one starts.
                game.Advance(RevealSeconds);
            }

            for (var col = 0; col < statuses.Length; col++)
            {
                Assert.False(game.TileCell(0, col).revielFeedbacks!.IsPlaying);
                // Both colours are rounded to eight bits a channel, so a float difference too
                // small to be seen does not fail the test.
                Assert.Equal(ColorNames.Shown(StatusColor(statuses[col])), ColorNames.Shown(game.TileImage(0, col).Color));
            }
        }
    }

    [Fact]
    public void A_new_tile_takes_the_neutral_colour_in_its_first_frame()
    {
        var tile = game.GameManager.letterTemplate.Instantiate(game.GameManager.mainPanel);
        var image = tile.GetComponent<Cell>()!.image;
        // Gray is set by hand so that the neutral colour must come from the frame and not from the
        // template.
        image.Color = Constants.gray;

        game.Frame();

        Assert.Equal(Constants.neutral, image.Color);
    }

    private static Color StatusColor(Status status) => status switch
    {
        Status.Green => Constants.green,
        Status.Yellow => Constants.yellow,
        Status.Gray => Constants.gray,
        _ => Constants.neutral,
    };
}
