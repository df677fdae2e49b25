/*
 * Drives the options panel through the harness and checks that a switch, its option and the stored
 * value agree. The tests open the panel from the top bar, flip switches by click or by key, and
 * read the result from the knob positions and the options object. Hard mode gets its own tests,
 * since its switch locks after the first row of a game and is freed when the game is decided. The
 * last test looks at the colour legend of the information panel, which follows the high contrast
 * option.
 */
using Xunit;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Records;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Presentation;

/// <summary>The options panel behind the gear on the top bar: its switches by mouse and by keyboard.</summary>
public sealed class OptionsPanelTests
{
    private const string Panel = "OptionsPopup";
    private const string Answer = "ПУДЕР";

    /// <summary>
    /// The order matters: the expected titles, the flags from Read and the walk by Tab are compared
    /// with this list place by place.
    /// </summary>
    private static readonly string[] Switches = ["HardModeSwitch", "HighContrastSwitch", "DarkThemeSwitch", "SoundSwitch", "LatinSwitch", "BestKeyColoursSwitch", "QuickRevealSwitch"];

    private static GameHarness Daily() => new(new HarnessOptions { DailyAnswer = Answer });

    private static void Open(GameHarness game)
    {
        Assert.True(game.Click("Header/OptionsButton"));
        Assert.True(game.IsShown(Panel));
    }

    /// <summary>
    /// Must keep the order of Switches, because one array of expected values serves for both the
    /// options and the knobs.
    /// </summary>
    private static bool[] Read(PlayerOptions o) => [o.HardMode, o.HighContrast, o.DarkTheme, o.Sound, o.Latin, o.BestKeyColours, o.QuickReveal];

    /// <summary>
    /// A knob right of its centre means on, so this reads what the player sees and not the option
    /// itself.
    /// </summary>
    private static bool KnobOn(GameHarness game, string name) => game.Find($"{Panel}/{name}/Knob").AnchorPosition.X > 0f;

    /// <summary>
    /// Runs a frame after the key, so that focus and flags are read once the screen has dealt with
    /// it. The result of the press is dropped; the checks that follow must show its effect.
    /// </summary>
    private static void Key(GameHarness game, Func<bool> press)
    {
        press();
        game.Frame();
    }

    [Fact]
    public void The_gear_opens_seven_switches_each_click_sets_its_option_in_the_store_at_once_and_a_restart_keeps_them()
    {
        using var game = Daily();
        Open(game);
        Assert.Equal("Подешавања", game.Label($"{Panel}/Title").Text);
        // The label names are derived from the switch names: HardModeSwitch becomes HardModeTitle.
        Assert.Equal(
            ["Тешки режим", "Контрастне боје", "Тамна тема", "Звук", "Латиница", "Најбоља боја тастера", "Брзо откривање"],
            Switches.Select(s => game.Label($"{Panel}/{s.Replace("Switch", "Title", StringComparison.Ordinal)}").Text));
        // Sound alone starts switched on, so flipping all seven leaves it the only one off.
        Assert.Equal([false, false, false, true, false, false, false], Switches.Select(s => KnobOn(game, s)));

        var changed = new List<string>();
        game.GameManager.Options.Changed += changed.Add;
        foreach (var name in Switches)
        {
            Assert.True(game.Click($"{Panel}/{name}"));
        }

        bool[] flipped = [true, true, true, false, true, true, true];
        Assert.Equal(flipped, Read(game.GameManager.Options));
        Assert.Equal(flipped, Switches.Select(s => KnobOn(game, s)));
        Assert.Equal(Switches.Length, changed.Count);
        // Read before the restart, to show that the click itself committed the value and not the
        // closing of the panel or the game.
        Assert.Equal(1, game.Store.Committed(PlayerOptions.LatinKey));
        Assert.Equal(1, game.Store.Committed(PlayerOptions.BestKeyColoursKey));
        Assert.Equal(1, game.Store.Committed(PlayerOptions.QuickRevealKey));

        game.Restart();
        Open(game);
        Assert.Equal(flipped, Read(game.GameManager.Options));
        Assert.Equal(flipped, Switches.Select(s => KnobOn(game, s)));
    }

    [Fact]
    public void Hard_mode_switched_on_before_the_first_row_applies_to_the_game_in_play_and_is_locked_after_it()
    {
        using var game = Daily();
        Open(game);
        var note = game.Label($"{Panel}/HardModeNote");
        var normalNote = note.Text;
        Assert.True(game.Click($"{Panel}/HardModeSwitch"));
        Assert.True(game.GameManager.HardModeGame);
        Assert.True(game.Click($"{Panel}/CloseButton"));

        // АКОРД reveals that Р and Д are in ПУДЕР. СЛАМА has neither, so hard mode refuses it, and
        // the toast names Р, which stands before Д in the first guess.
        Assert.True(game.Play("АКОРД"));
        Assert.False(game.Play("СЛАМА"), "The game in play did not take up hard mode.");
        Assert.Equal("Реч мора садржати Р", game.ToastText);

        Open(game);
        var hard = game.Find($"{Panel}/HardModeSwitch").GetComponent<Button>()!;
        Assert.False(hard.Interactable);
        Assert.Equal("Мења се само пре првог покушаја", note.Text);
        Assert.False(game.Click($"{Panel}/HardModeSwitch"));
        Assert.True(game.GameManager.Options.HardMode);
        Assert.True(KnobOn(game, "HardModeSwitch"));

        // The other options are free to change while a game is played.
        Assert.True(game.Click($"{Panel}/SoundSwitch"));
        Assert.False(game.GameManager.Options.Sound);

        // Decided, the game frees the switch again for the next one.
        Assert.True(game.Click($"{Panel}/CloseButton"));
        // The refused СЛАМА still fills the row and has to be erased before the answer fits.
        for (var i = 0; i < 5; i++)
        {
            game.Backspace();
        }

        Assert.True(game.Play(Answer));
        Assert.True(game.GameManager.HardModeSwitchable);
        // Gives the end-game panel time to come up; it must be closed before the options are
        // opened again.
        game.Advance(3);
        Assert.True(game.CloseEndGamePanel());
        Open(game);
        Assert.True(hard.Interactable);
        Assert.Equal(normalNote, note.Text);
    }

    [Fact]
    public void Tab_walks_the_switches_then_the_close_button_enter_and_space_flip_the_one_in_focus_and_escape_closes()
    {
        using var game = Daily();
        Open(game);

        Key(game, () => game.Screen.PressTab(false));
        Assert.Equal("HardModeSwitch", game.Screen.PanelKeys.Focused?.View.Name);
        // Enter turns the option on and Space turns it off again, so both keys are shown to flip
        // the same focused switch.
        Key(game, game.Screen.PressEnterKey);
        Assert.True(game.GameManager.Options.HardMode);
        Key(game, game.Screen.PressSpaceKey);
        Assert.False(game.GameManager.Options.HardMode);
        Assert.True(game.IsShown(Panel));

        var walked = new List<string?>();
        // Seven steps from the first switch: six reach the other switches and the seventh the
        // close button.
        for (var i = 0; i < Switches.Length; i++)
        {
            Key(game, () => game.Screen.PressTab(false));
            walked.Add(game.Screen.PanelKeys.Focused?.View.Name);
        }

        Assert.Equal([.. Switches[1..], "CloseButton"], walked);
        // Steps back from the close button to the last switch, so the Space that follows flips
        // QuickReveal.
        Key(game, () => game.Screen.PressTab(true));
        Key(game, game.Screen.PressSpaceKey);
        Assert.True(game.GameManager.Options.QuickReveal);

        // Typing on the board does not reach it while the panel is up.
        Assert.False(game.Type("П"));
        game.Screen.PressEscape();
        game.Frame();
        Assert.False(game.IsShown(Panel));
        // Escape was used up by closing the panel and did not send the window to the background as
        // well.
        Assert.Equal(0, game.Window.SentToBackground);
        // Filtered by name so that closings of other panels do not count; exactly one must remain.
        Assert.Equal(["OptionsPopup"], game.Analytics.Popups("zelmarClosePopup").Where(static p => p == Panel));
        Assert.Contains(Panel, game.Analytics.Popups("zelmarOpenPopup"));
    }

    [Fact]
    public void A_locked_hard_mode_switch_is_passed_over_by_tab()
    {
        // One accepted row is enough to lock the switch, so the first Tab lands on the second one.
        using var game = Daily();
        Assert.True(game.Play("АКОРД"));
        Open(game);

        Key(game, () => game.Screen.PressTab(false));
        Assert.Equal("HighContrastSwitch", game.Screen.PanelKeys.Focused?.View.Name);
    }

    [Fact]
    public void The_information_panel_explains_the_colours_under_its_example_in_the_active_palette()
    {
        using var game = new GameHarness(new HarnessOptions { DailyAnswer = Answer, CloseInfoPopup = false });
        Assert.True(game.IsShown("InfoPopup/ColourLegend"));
        // A local function, so that the second check reads the labels afresh after the palette has
        // changed.
        string[] Lines() => [.. Enumerable.Range(0, 3).Select(i => game.Label($"InfoPopup/ColourLegend/Line{i}").Text)];
        Assert.Equal(["Зелено: слово је на правом месту.", "Жуто: слово је у речи, на другом месту.", "Сиво: слова нема у речи."], Lines());
        Assert.Equal(
            [Constants.green, Constants.yellow, Constants.gray],
            Enumerable.Range(0, 3).Select(i => game.Find($"InfoPopup/ColourLegend/Swatch{i}").GetComponent<Image>()!.Color));

        // Changed while the panel is open: the first two lines must name the new colours, and the
        // grey line stays the same.
        game.GameManager.Options.HighContrast = true;
        game.Frame();
        Assert.Equal(["Наранџасто: слово је на правом месту.", "Плаво: слово је у речи, на другом месту.", "Сиво: слова нема у речи."], Lines());
    }
}
