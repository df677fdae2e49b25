/*
 * Checks when the screen accepts a click or a typed letter, and that a click needs its press and
 * release on one target. The tests act through GameHarness, whose input calls return whether the
 * input was taken, and then read row 0 to see what reached the board. Both are checked because a
 * refused input must also leave the row unchanged.
 */
using Xunit;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Screen;

public sealed class ScreenInputTests
{
    [Fact]
    public void The_start_up_cover_keeps_clicks_and_typing_off_the_keys_until_it_has_faded()
    {
        using var game = new GameHarness(liftCover: false);

        Assert.True(game.CoverShown);
        Assert.False(game.Screen.IsPlayable);
        Assert.False(game.PressKeyOnScreen('П'));
        Assert.False(game.Type("У"));
        Assert.Equal(string.Empty, game.RowWord(0));
        Assert.Equal(0, game.GameManager.currentCol);

        game.LiftCover();

        Assert.True(game.Screen.IsPlayable);
        Assert.True(game.PressKeyOnScreen('П'));
        Assert.True(game.Type("У"));
        // The same two letters were tried under the cover. Exactly "ПУ" here shows that the
        // refused input was dropped, not held back and typed later.
        Assert.Equal("ПУ", game.RowWord(0));
    }

    [Fact]
    public void Settings_in_before_the_first_picture_leave_no_cover_to_fade_and_the_keys_take_input_at_once()
    {
        // The harness is told not to lift a cover itself, so finding none shown is the game's own
        // doing. The info popup is left open and has to be closed before the keys are tried.
        using var game = new GameHarness(new HarnessOptions { ShownBeforeFirstFrame = false, LiftCover = false, CloseInfoPopup = false });

        Assert.False(game.CoverShown);
        Assert.True(game.IsShown("InfoPopup"));
        Assert.True(game.Click(game.GameManager.infoPopup.GetComponent<Zelmar.Presentation.Popup>()!.closeButton!.View));
        game.Advance(1);
        Assert.True(game.PressKeyOnScreen('П'));
        Assert.Equal("П", game.RowWord(0));
    }

    [Fact]
    public void A_click_on_a_letter_key_types_its_letter_and_the_action_keys_take_clicks()
    {
        using var game = new GameHarness();

        // Each letter is removed again before the next one, so the row never fills up and each
        // check sees a single letter.
        foreach (var letter in game.GameManager.keyboardButtons.Keys)
        {
            Assert.True(game.PressKeyOnScreen(letter), $"the key {letter} did not take the click");
            Assert.Equal(letter.ToString(), game.RowWord(0));
            Assert.True(game.Click(game.GameManager.backspaceButton), "the Backspace key did not take the click");
            Assert.Equal(string.Empty, game.RowWord(0));
        }

        Assert.True(game.Click(game.GameManager.enterButton), "the Enter key did not take the click");
    }

    [Theory]
    [InlineData('П', 'П', 0, "П")]
    [InlineData('П', 'П', 30, "П")]
    [InlineData('П', 'У', 0, "")]
    [InlineData('П', 'У', 30, "")]
    [InlineData('У', 'П', 1, "")]
    public void A_click_counts_only_when_the_press_and_the_release_land_on_the_same_key_however_short(char pressedOn, char releasedOn, int framesHeld, string row)
    {
        using var game = new GameHarness();

        game.PressMouse(game.Key(pressedOn).View);
        for (var frame = 0; frame < framesHeld; frame++)
        {
            game.Frame();
        }

        // The expected row also gives the other results: "П" means the release is taken and one
        // key press counted, and an empty row means neither. With framesHeld at 0, no frame passes
        // between press and release.
        Assert.Equal(row.Length > 0, game.ReleaseMouse(game.Key(releasedOn).View));
        Assert.Equal(row, game.RowWord(0));
        Assert.Equal(row.Length, game.GameManager.KeyPresses);

        // A release without a press of its own clicks nothing, even on the key just pressed.
        Assert.False(game.ReleaseMouse(game.Key(releasedOn).View));
        Assert.Equal(row, game.RowWord(0));
    }

    [Fact]
    public void A_press_on_a_key_released_on_the_board_or_a_panel_button_presses_neither()
    {
        using var game = new GameHarness();

        // The key is pressed anew for the second release, because the first release has already
        // used up the earlier press.
        game.PressMouse(game.Key('П').View);
        Assert.False(game.ReleaseMouse(game.Tile(0, 0)));
        game.PressMouse(game.Key('П').View);
        Assert.False(game.ReleaseMouse(game.Find("Header/InfoButton")));

        Assert.Equal(string.Empty, game.RowWord(0));
        Assert.False(game.IsShown("InfoPopup"));
    }
}
