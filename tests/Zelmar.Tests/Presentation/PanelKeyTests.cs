/*
 * Sends keys to panels in a running game and reads back what is shown, focused, opened or
 * reported. Panels are opened by name through Openers, and the key helpers press a key and then
 * run one frame. The Escape theory plays each panel through Closed twice, in two separate games,
 * and compares the click with the key. The other tests follow one game through a series of keys,
 * so the order of their steps matters: each assertion depends on the focus and the panels the
 * earlier keys left.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Presentation;

/// <summary>Escape, Enter, Space and Tab on the panels, as a desktop player uses them.</summary>
public sealed class PanelKeyTests
{
    private const string BackToast = "Још једном ESC за излаз.";

    /// <summary>
    /// The keys are also the view names that IsShown and Click look up, so they must match the
    /// names in the view tree. EndGamePopup is reached by playing the answer, which works only in a
    /// game whose daily word is Answer, as Daily makes it.
    /// </summary>
    private static readonly Dictionary<string, Action<GameHarness>> Openers = new()
    {
        ["InfoPopup"] = static g => g.GameManager.infoPopup.GetComponent<Zelmar.Presentation.Popup>()!.ShowPopup(),
        ["ClassicGameInfoPopup"] = static g => g.GameManager.OpenClassicGameInfoPopup(),
        ["CreateWordsGameInfoPopup"] = static g => g.GameManager.OpenCreateWordsGameInfoPopup(),
        ["StatsPopup"] = static g => g.GameManager.OpenStatsPopup(),
        ["OptionsPopup"] = static g => g.GameManager.OpenOptionsPopup(),
        ["ForceUpdatePopup"] = static g => g.GameManager.forceUpdatePopup.GetComponent<Zelmar.Presentation.Popup>()!.ShowPopup(),
        ["EndGamePopup"] = static g => g.Play(Answer),
        ["RateThisAppDialog"] = static g => g.GameManager.ShowRateThisAppDialog(),
    };

    private const string Answer = "ПУДЕР";

    /// <summary>
    /// With the daily word fixed, playing Answer once solves the day on the first try.
    /// </summary>
    private static GameHarness Daily() => new(new HarnessOptions { DailyAnswer = Answer, ScreenDialogs = true });

    /// <summary>
    /// The frame after the press lets the game take a step before the test looks at the result.
    /// </summary>
    private static void Escape(GameHarness game)
    {
        game.Screen.PressEscape();
        game.Frame();
    }

    private static void Enter(GameHarness game)
    {
        game.Screen.PressEnterKey();
        game.Frame();
    }

    private static void Tab(GameHarness game, bool backwards = false)
    {
        game.Screen.PressTab(backwards);
        game.Frame();
    }

    /// <summary>
    /// Null when no button has the focus, which the tests tell apart from a focus on a wrong
    /// button.
    /// </summary>
    private static string? FocusedName(GameHarness game) => game.Screen.PanelKeys.Focused?.View.Name;

    [Theory]
    [InlineData("InfoPopup")]
    [InlineData("ClassicGameInfoPopup")]
    [InlineData("CreateWordsGameInfoPopup")]
    [InlineData("StatsPopup")]
    [InlineData("OptionsPopup")]
    [InlineData("ForceUpdatePopup")]
    [InlineData("EndGamePopup")]
    [InlineData("RateThisAppDialog")]
    public void Escape_closes_the_top_panel_as_its_close_button_does_and_is_not_the_back_key(string panel)
    {
        var byClick = Closed(panel, game => Assert.True(game.Click($"{panel}/CloseButton")));
        var byKey = Closed(panel, Escape);

        // Asserted on its own, because the comparison below would also hold if neither the click
        // nor the key closed the panel.
        Assert.False(byKey.Shown);
        Assert.Equal(byClick, byKey);
        Assert.Equal(0, byKey.SentToBackground);
    }

    /// <summary>
    /// Opens the panel in a game of its own, closes it in the given way and returns all that the
    /// two ways must agree on. Nothing carries over between the click and the key, since each call
    /// starts and disposes its own game.
    /// </summary>
    private static (bool Shown, GameState State, string Closes, string? Toast, int SentToBackground) Closed(string panel, Action<GameHarness> close)
    {
        using var game = Daily();
        Openers[panel](game);
        Assert.True(game.IsShown(panel));
        close(game);
        // The toast is read before time moves on: one that lasts a second would be gone after the
        // 1.5 seconds below, which are there for delayed effects of the closing.
        var toast = game.ToastShown ? game.ToastText : null;
        game.Advance(1.5);
        // The names are joined into one string because a tuple compares its elements with Equals,
        // and two lists with the same content would not be equal.
        return (game.IsShown(panel), game.State, string.Join(",", game.Analytics.Popups("zelmarClosePopup")), toast, game.Window.SentToBackground);
    }

    [Fact]
    public void Escape_closes_only_the_top_one_of_two_panels_then_the_next()
    {
        using var game = Daily();
        game.Play(Answer);
        Openers["StatsPopup"](game);
        Assert.True(game.IsShown("EndGamePopup") && game.IsShown("StatsPopup"), "The statistics did not open over the end of the game.");

        Escape(game);
        Assert.False(game.IsShown("StatsPopup"));
        Assert.True(game.IsShown("EndGamePopup"));

        Escape(game);
        Assert.False(game.IsShown("EndGamePopup"));
        // Two Escapes on the bare board send the window to the background, so zero shows that both
        // were used up by the panels.
        Assert.Equal(0, game.Window.SentToBackground);
    }

    [Fact]
    public void On_the_bare_board_escape_twice_is_the_back_key_and_its_toast_names_escape()
    {
        using var game = Daily();

        // The first press only shows the toast. The second comes half a second later, while the
        // toast is still up, and is the one that leaves.
        Escape(game);
        Assert.True(game.ToastShown);
        Assert.Equal(BackToast, game.ToastText);
        // Apart from ESC, each letter must lie in the Cyrillic block, so a Latin look-alike such
        // as a or J would fail though it reads the same on screen.
        Assert.All(game.ToastText.Replace("ESC", string.Empty, StringComparison.Ordinal).Where(char.IsLetter), static c => Assert.InRange(c, '\u0400', '\u04FF'));
        game.Advance(0.5);
        Escape(game);
        game.Advance(0.5);

        Assert.Equal(1, game.Window.SentToBackground);
    }

    [Fact]
    public void On_the_game_choice_which_has_no_close_button_escape_is_the_back_key()
    {
        // With startWithDaily off the game opens on the choice panel instead of the board.
        using var game = new GameHarness(new HarnessOptions { DailyAnswer = Answer, Settings = SettingsValues.Shipped().Set("startWithDaily", false) });
        Assert.True(game.IsShown("MainPanel2"));

        Escape(game);
        // The panel stays open under the toast: Escape has no close button to press here, so it
        // falls through to the back key.
        Assert.True(game.IsShown("MainPanel2"));
        Assert.Equal(BackToast, game.ToastText);
        Escape(game);
        game.Advance(0.5);

        Assert.Equal(1, game.Window.SentToBackground);
    }

    [Fact]
    public void Enter_and_space_press_the_main_button_of_the_panel_on_top()
    {
        // The game choice: its first button starts the daily game.
        using (var choice = new GameHarness(new HarnessOptions { DailyAnswer = Answer, Settings = SettingsValues.Shipped().Set("startWithDaily", false) }))
        {
            Assert.True(choice.IsShown("MainPanel2"));
            Enter(choice);
            Assert.Equal(GameState.Playing, choice.State);
            Assert.False(choice.IsShown("MainPanel2"));
        }

        // The end of the game: Настави closes it, as its wide button does; Space does the same.
        using (var end = Daily())
        {
            end.Play(Answer);
            end.Screen.PressSpaceKey();
            end.Frame();
            Assert.False(end.IsShown("EndGamePopup"));
            Assert.Equal(GameState.FinishDaily, end.State);
        }

        // A text panel's only button is its close button.
        using (var rules = Daily())
        {
            Openers["ClassicGameInfoPopup"](rules);
            Enter(rules);
            Assert.False(rules.IsShown("ClassicGameInfoPopup"));

            // On the bare board Enter is the on-screen Enter key again.
            rules.Type("ПУДЕР");
            // Pressed directly and not through the helper, which drops the result asserted here.
            Assert.True(rules.Screen.PressEnterKey());
            rules.RunUntil(() => rules.State == GameState.Won, 10, "The daily word entered with Enter");
        }
    }

    [Theory]
    [InlineData("Enter", "the daily word open", GameState.Playing)]
    [InlineData("Space", "the daily word open", GameState.Playing)]
    [InlineData("Enter", "the daily word solved", GameState.PlayingPractice)]
    [InlineData("Space", "the daily word solved", GameState.PlayingPractice)]
    [InlineData("Enter", "the practice games spent too", GameState.PlayingCreateWordsWithLetters)]
    [InlineData("Space", "the practice games spent too", GameState.PlayingCreateWordsWithLetters)]
    public void On_the_game_choice_enter_and_space_press_the_first_button_that_can_be_pressed(string key, string day, GameState expected)
    {
        // The daily button waits for the next day once its word is solved: the practice button
        // below it is then the first, and after it the letter game's.
        var store = PlayerActions.Returning(GameHarness.DateKey(GameHarness.StartTime.DateTime), dailySolved: day != "the daily word open");
        if (day == "the practice games spent too")
        {
            // Both counts must be zero: the practice button has to be out of reach by free games
            // and by ads before the letter game's button is the first.
            store.Seed("remainingFreePracticeGamesToday", 0).Seed("remainingAdsPracticeMatchToday", 0);
        }

        using var game = new GameHarness(new HarnessOptions { DailyAnswer = Answer, Store = store, Settings = SettingsValues.Shipped().Set("startWithDaily", false) });
        game.Advance(1);
        Assert.True(game.IsShown("MainPanel2"));
        // Taken before the press, so that the last assertion can show that starting the letter
        // game costs exactly one free game and the other two starts cost none.
        var freeLetterGames = game.GameManager.RemainingFreeCreateWordGamesToday;

        Assert.True(key == "Enter" ? game.Screen.PressEnterKey() : game.Screen.PressSpaceKey());
        game.Advance(1);

        Assert.Equal(expected, game.State);
        Assert.False(game.IsShown("MainPanel2"));
        Assert.Equal(freeLetterGames - (expected == GameState.PlayingCreateWordsWithLetters ? 1 : 0), game.GameManager.RemainingFreeCreateWordGamesToday);
    }

    [Fact]
    public void Tab_walks_the_rating_dialogs_buttons_in_reading_order_and_enter_presses_the_one_in_focus()
    {
        using var game = Daily();
        Openers["RateThisAppDialog"](game);
        Assert.Null(FocusedName(game));

        // Until a star is chosen the confirm cannot be pressed, so Tab passes it by, and Enter does nothing.
        Enter(game);
        Assert.True(game.IsShown("RateThisAppDialog"));
        var order = new List<string>();
        // Eight Tabs over seven buttons that can be pressed: the eighth wraps round to the first
        // star, and RateButton is missing from the walk.
        for (var i = 0; i < 8; i++)
        {
            Tab(game);
            order.Add(FocusedName(game)!);
        }

        Assert.Equal(["Star1", "Star2", "Star3", "Star4", "Star5", "NotNowButton", "CloseButton", "Star1"], order);
        // Back from Star1 the focus wraps to CloseButton, then moves to NotNowButton.
        Tab(game, backwards: true);
        Tab(game, backwards: true);
        Assert.Equal("NotNowButton", FocusedName(game));

        // Five stars by the keyboard, then the confirm, which now takes its place in the row: the review page opens, once.
        Tab(game, backwards: true);
        Assert.Equal("Star5", FocusedName(game));
        Enter(game);
        // Choosing a star must not move the focus, or the Tabs below would start from another
        // place.
        Assert.Equal("Star5", FocusedName(game));
        Tab(game);
        Assert.Equal("NotNowButton", FocusedName(game));
        Tab(game);
        Assert.Equal("RateButton", FocusedName(game));
        // Nothing has been opened so far, so the one address found after the next Enter comes from
        // the confirm button.
        Assert.Empty(game.Urls.Opened);
        Enter(game);

        Assert.Equal([GameHarness.Build.ReviewPageUrl], game.Urls.Opened);
        Assert.False(game.IsShown("RateThisAppDialog"));
        Assert.Null(FocusedName(game));
    }

    [Fact]
    public void The_focus_ring_belongs_to_the_top_panel_and_goes_with_it()
    {
        using var game = Daily();
        // On the bare board there is no panel to walk, so Tab leaves the focus empty.
        Tab(game);
        Assert.Null(FocusedName(game));

        game.Play(Answer);
        Tab(game);
        var first = FocusedName(game);
        Assert.Equal("ShareButton", first);
        Assert.True(game.Stage.NeedsRedraw);

        // A panel over it takes the keys; closing that one does not bring back an old focus.
        Openers["StatsPopup"](game);
        Assert.Null(FocusedName(game));
        Tab(game);
        // The focused button sits two levels below the root of its panel, so its grandparent's
        // name tells which panel has the keys.
        Assert.Equal("StatsPopup", game.Screen.PanelKeys.Focused!.View.Parent!.Parent!.Name);
        Escape(game);
        Assert.True(game.IsShown("EndGamePopup"));
        Assert.Null(FocusedName(game));

        // Nor does the statistics panel, opened again, bring back its own.
        Openers["StatsPopup"](game);
        game.Frame();
        Assert.Null(FocusedName(game));
        // With nothing in focus Enter falls back to the panel's main button, which here closes the
        // statistics.
        Enter(game);
        Assert.False(game.IsShown("StatsPopup"));

        // Two Tabs from an empty focus pass ShareButton and stop on ContinueButton. Had the
        // earlier focus on ShareButton come back, the second Tab would have gone one button
        // further.
        Tab(game);
        Tab(game);
        Assert.Equal("ContinueButton", FocusedName(game));
        Enter(game);
        Assert.False(game.IsShown("EndGamePopup"));
        Assert.Null(FocusedName(game));
    }

    [Fact]
    public void The_update_panel_leads_to_the_download_page_by_click_and_by_enter()
    {
        using var game = Daily();
        Openers["ForceUpdatePopup"](game);
        // The click leaves the panel open, so Enter can press the same button again: hence the
        // same address twice below.
        Assert.True(game.Click("ForceUpdatePopup/DownloadButton"));
        Enter(game);

        Assert.Equal([GameHarness.Build.DownloadPageUrl, GameHarness.Build.DownloadPageUrl], game.Urls.Opened);
    }

    [Fact]
    public void Keys_on_panels_reach_nothing_while_the_start_up_cover_is_up()
    {
        // LiftCover is off, so the start-up cover stays over the game for the whole test.
        using var game = new GameHarness(new HarnessOptions { DailyAnswer = Answer, ScreenDialogs = true, LiftCover = false });
        Assert.True(game.CoverShown);
        Openers["InfoPopup"](game);

        Tab(game);
        Enter(game);
        Assert.Null(FocusedName(game));
        // Had Enter reached the panel, it would have pressed the main button and closed it.
        Assert.True(game.IsShown("InfoPopup"));
        Assert.Empty(game.Urls.Opened);
        // Shows that the panel does have a button to press, so the keys were stopped by the cover
        // and not by an empty panel.
        Assert.IsType<Button>(game.Find("InfoPopup/CloseButton").GetComponent<Button>());
    }
}
