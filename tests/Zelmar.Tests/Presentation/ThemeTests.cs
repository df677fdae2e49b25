/*
 * Switches the dark and high contrast options in a running game and reads the colours back from
 * the views themselves. AssertPainted holds the full list of expected colours and fits one board
 * only: ВЕТАР revealed in the first row against ПУДЕР, and П typed in the second. The other tests
 * follow high contrast into the shared text, and settle whether the desktop's preference or the
 * player's stored choice decides the palette, also across restarts.
 */
using Xunit;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Presentation;

/// <summary>High contrast and the dark theme, switched as a player switches them: at once, on everything shown.</summary>
public sealed class ThemeTests
{
    // ВЕТАР against ПУДЕР: Е is elsewhere, Р in its place, the rest absent.
    private const string Guess = "ВЕТАР";

    /// <summary>
    /// The first value is dark, the second high contrast. The pair of two false values sets the
    /// options to the look the game already has, and must change nothing.
    /// </summary>
    public static TheoryData<bool, bool> Combinations => new() { { false, false }, { false, true }, { true, false }, { true, true } };

    [Theory]
    [MemberData(nameof(Combinations))]
    public void A_switch_repaints_the_revealed_row_the_keys_the_empty_tiles_and_the_panels_at_once(bool dark, bool highContrast)
    {
        using var game = new GameHarness(new HarnessOptions { DailyAnswer = "ПУДЕР" });
        Assert.True(game.Play(Guess));
        // П stays typed but not entered, which gives AssertPainted a filled tile without a verdict
        // beside the empty ones.
        game.Type("П");

        game.GameManager.Options.DarkTheme = dark;
        game.GameManager.Options.HighContrast = highContrast;
        game.Frame();

        var palette = Palette.For(dark, highContrast);
        Assert.Same(palette, game.Screen.Palette);
        AssertPainted(game, palette);

        // And back: what was painted in the other palette takes the game's own colours again.
        game.GameManager.Options.DarkTheme = false;
        game.GameManager.Options.HighContrast = false;
        game.Frame();
        AssertPainted(game, Palette.Light);
        // Compared with the constants and not with the palette, so the check does not lean on the
        // palette it is testing. Е stands in column 1, Р in column 4.
        Assert.Equal([Constants.yellow, Constants.green], [game.TileCell(0, 1).image.Color, game.TileCell(0, 4).image.Color]);
    }

    [Fact]
    public void A_row_revealed_in_high_contrast_flips_to_orange_and_blue_and_shares_orange_and_blue_marks()
    {
        using var game = new GameHarness(new HarnessOptions { DailyAnswer = "ПУДЕР" });
        // Set before the guess, so the tiles take these colours as they are revealed and not
        // through a later repaint.
        game.GameManager.Options.HighContrast = true;
        Assert.True(game.Play(Guess));
        Assert.Equal(
            [Palette.LightContrast[Tone.Elsewhere], Palette.LightContrast[Tone.Right]],
            [game.TileCell(0, 1).image.Color, game.TileCell(0, 4).image.Color]);

        Assert.True(game.Play("ПУДЕР"));
        game.RunUntil(() => game.IsShown("EndGamePopup/ShareButton"), 10, "the end-game panel");
        Assert.True(game.Click("EndGamePopup/ShareButton"));
        // The first row of marks is ВЕТАР: absent, blue for Е elsewhere, absent, absent, orange
        // for Р in its place. The second is the answer itself, found on try 2 of 6.
        Assert.Equal("'Зелмар - Погоди реч' за  14.3.2022: 2/6\n⚫🔵⚫⚫🟠\n🟠🟠🟠🟠🟠\n", Assert.Single(game.ShareSheet.Shared).Text);
    }

    [Fact]
    public void The_desktops_dark_preference_decides_until_the_player_chooses_and_the_choice_survives_a_restart()
    {
        using var game = new GameHarness();
        Assert.Same(Palette.Light, game.Screen.Palette);
        game.Screen.FollowDesktopTheme(prefersDark: true);
        Assert.Same(Palette.Dark, game.Screen.Palette);
        // Following the desktop changes the palette but does not count as a choice, so a later
        // preference may still change it.
        Assert.False(game.GameManager.Options.DarkThemeChosen);

        // A player who picks light on a dark desktop keeps light, here and after a restart.
        game.GameManager.Options.DarkTheme = false;
        Assert.Same(Palette.Light, game.Screen.Palette);
        game.Restart();
        // The desktop asks for dark again after the restart and must lose to the stored choice.
        game.Screen.FollowDesktopTheme(prefersDark: true);
        Assert.Same(Palette.Light, game.Screen.Palette);

        game.GameManager.Options.DarkTheme = true;
        game.GameManager.Options.HighContrast = true;
        game.Restart();
        // Both options come back from the store before the desktop has been heard, and its light
        // preference below does not undo them.
        Assert.Same(Palette.DarkContrast, game.Screen.Palette);
        game.Screen.FollowDesktopTheme(prefersDark: false);
        Assert.Same(Palette.DarkContrast, game.Screen.Palette);
    }

    /// <summary>
    /// Needs the board described above: another guess, or no typed letter in the second row, would
    /// break the expected colours even with correct painting.
    /// </summary>
    private static void AssertPainted(GameHarness game, Palette palette)
    {
        Assert.Equal(
            [palette[Tone.Absent], palette[Tone.Elsewhere], palette[Tone.Absent], palette[Tone.Absent], palette[Tone.Right]],
            Enumerable.Range(0, 5).Select(col => game.TileCell(0, col).image.Color));
        Assert.Equal(palette[Tone.OnColour], game.TileLabel(0, 4).Color);
        // Р was found in its place, so its key takes the verdict colour and the white-letter tone
        // along with the tile.
        Assert.Equal((palette[Tone.Right], palette[Tone.OnColour]), (game.KeyFace('Р').Color, game.KeyLabel('Р').Color));
        Assert.Equal((palette[Tone.Elsewhere], palette[Tone.Absent]), (game.KeyFace('Е').Color, game.KeyFace('В').Color));
        // Ш is in no word played here, so its key must keep the neutral colours.
        Assert.Equal((palette[Tone.Key], palette[Tone.Text]), (game.KeyFace('Ш').Color, game.KeyLabel('Ш').Color));

        // The typed letter of the next row and the empty tiles after it.
        Assert.Equal((palette[Tone.TileEmpty], palette[Tone.Text]), (game.TileCell(1, 0).image.Color, game.TileLabel(1, 0).Color));
        Assert.Equal(palette[Tone.TileEmpty], game.TileCell(5, 4).image.Color);
        // A typed letter changes only the border of its tile; the ground stays that of an empty
        // one until the row is revealed.
        Assert.Equal(palette[Tone.FilledTileBorder], game.TileCell(1, 0).image.BorderColor);
        Assert.Equal(palette[Tone.TileBorder], game.TileCell(5, 4).image.BorderColor);

        // The panels, shown or not, and the information panel's example word.
        Assert.Equal((palette[Tone.Panel], palette[Tone.Dim]), (Face(game, "InfoPopup/Card"), Face(game, "InfoPopup")));
        Assert.Equal(palette[Tone.Text], game.Label("InfoPopup/Card/Title").Color);
        Assert.Equal(
            [palette[Tone.Right], palette[Tone.Elsewhere], palette[Tone.Absent], palette[Tone.Absent], palette[Tone.Right]],
            game.Find("InfoPopup/Card/Sample").Children.Select(static tile => tile.GetComponent<Image>()!.Color));
        Assert.Equal(palette[Tone.Page], Face(game, "Overlay"));

        // The rules name the colours the board shows.
        var rules = game.Label("ClassicGameInfoPopup/Card/Body").Text;
        // The lines about places are picked out by the word they share, and exactly two must
        // remain. Their colour names have to change with the contrast, or the rules would describe
        // colours the player does not see.
        Assert.Equal(
            palette.IsHighContrast ? ["Наранџасто: слово је на правом месту.", "Плаво: слово је у речи, на другом месту."] : ["Зелено: слово је на правом месту.", "Жуто: слово је у речи, на другом месту."],
            rules.Split('\n').Where(static line => line.Contains("месту", StringComparison.Ordinal)));
    }

    private static Color Face(GameHarness game, string path) => game.Find(path).GetComponent<Image>()!.Color;
}
