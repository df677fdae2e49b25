/*
 * Plays guesses against one fixed answer with BestKeyColours off and on, and reads the colours of
 * the on-screen keys. Off, a key follows the latest row that holds its letter; on, it shows the
 * best colour among those rows. The option is set on the running game, before or between guesses.
 */
using Xunit;
using Zelmar.Guessing;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Guessing;

/// <summary>The option by which a key keeps the best colour its letter has reached.</summary>
public sealed class BestKeyColoursTests
{
    // Against ПУДЕР: ПЕРУД finds П in its place and the rest elsewhere; УДЕРП then has П elsewhere only.
    private static GameHarness Daily(bool bestColours)
    {
        var game = new GameHarness(new HarnessOptions { Resources = FixtureWords.OneAnswer(), DailyAnswer = "ПУДЕР" });
        game.GameManager.Options.BestKeyColours = bestColours;
        return game;
    }

    [Theory]
    [InlineData(false, Status.Yellow)]
    [InlineData(true, Status.Green)]
    public void A_letter_found_in_its_place_and_then_elsewhere_leaves_its_key_as_the_option_says(bool bestColours, Status after)
    {
        using var game = Daily(bestColours);

        game.PlayRows(["ПЕРУД", "УДЕРП"]);

        Assert.Equal(after, game.Key('П').GetStatus());
        Assert.Equal(Status.Yellow, game.Key('Е').GetStatus());
        Assert.Equal(Status.None, game.Key('А').GetStatus());
    }

    [Fact]
    public void Switched_during_a_game_the_keys_are_painted_again_by_the_new_rule_and_a_restored_game_follows_it()
    {
        using var game = Daily(bestColours: false);
        // АКОРД has no П, so that key keeps the Yellow from УДЕРП. Its Д belongs elsewhere in the
        // answer, and its А is not in it.
        game.PlayRows(["ПЕРУД", "УДЕРП", "АКОРД"]);
        Assert.Equal((Status.Yellow, Status.Gray), (game.Key('П').GetStatus(), game.Key('А').GetStatus()));

        // No row is played between the switch and the check, so the new colours must come from the
        // rows already entered: П turns Green through ПЕРУД.
        game.GameManager.Options.BestKeyColours = true;
        Assert.Equal((Status.Green, Status.Gray, Status.Yellow), (game.Key('П').GetStatus(), game.Key('А').GetStatus(), game.Key('Д').GetStatus()));

        game.Restart();
        Assert.Equal(3, game.GameManager.currentRow);
        Assert.Equal((Status.Green, Status.Gray), (game.Key('П').GetStatus(), game.Key('А').GetStatus()));

        // П must fall back to Yellow, so the best colour cannot be the only thing remembered about
        // a key.
        game.GameManager.Options.BestKeyColours = false;
        Assert.Equal(Status.Yellow, game.Key('П').GetStatus());
    }
}
