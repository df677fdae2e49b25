/*
 * Starts the game in a harness against scripted remote settings and checks what it makes of them:
 * the update panel, the read defaults, the daily-word overrides, the header, the order of the game
 * panels and the fetch itself. Most tests change a SettingsValues, pass it through Returning and
 * build a GameHarness, whose construction already runs the start. The results are then read from
 * the screen, the log, the analytics events, the store or GameManager.Settings. The tests share no
 * state, since each one builds and disposes its own harness.
 */
using Microsoft.Extensions.Logging;
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Records;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Services;

public sealed class RemoteSettingsTests
{
    /// <summary>
    /// Compared with whole log messages by ==, so it has to match the logged text character for
    /// character.
    /// </summary>
    private const string UpdateNeeded = "Update needed. Current version is lower then required.";

    /// <summary>
    /// The stored puzzle is one day behind the harness's 14.3.2022. The solved word of 13.3.2022
    /// therefore doesn't count for today, and with the shipped settings the start goes on to a new
    /// daily game.
    /// </summary>
    private static HarnessOptions Returning(SettingsValues settings) => new()
    {
        Settings = settings,
        Store = PlayerActions.Returning("13.3.2022", dailySolved: true),
    };

    /// <summary>
    /// Takes the last start event, so a test that starts several games sees the newest word. With
    /// no game started the index throws, which fails the test.
    /// </summary>
    private static string StartedWord(GameHarness game) => (string)game.Analytics.Named("zelmarStartGame")[^1]["zelmarCorrectWord"];

    /// <summary>
    /// The rows close in on the build's own version: a requirement of 4 still passes and 5 does
    /// not, so only a higher number opens the panel, not an equal one.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(40, true)]
    public void A_build_older_than_the_required_version_shows_the_update_panel_and_the_game_still_starts(int requiredVersion, bool gated)
    {
        using var game = new GameHarness(Returning(SettingsValues.Shipped().Set("requiredVersion", requiredVersion)));

        Assert.Equal(gated, game.IsShown("ForceUpdatePopup"));
        // Compares the whole list of opened popups, so a second opening or any other popup fails
        // the test too.
        Assert.Equal(gated ? ["ForceUpdatePopup"] : [], game.Analytics.Popups("zelmarOpenPopup"));
        Assert.Equal(gated ? 1 : 0, game.Log.Lines.Count(static line => line.Message == UpdateNeeded));
        Assert.Equal(GameState.Playing, game.State);
        Assert.Equal("Погоди реч за дан 14.3.2022", game.Title);
    }

    [Fact]
    public void The_update_panel_can_be_closed_and_reports_its_closing()
    {
        using var game = new GameHarness(Returning(SettingsValues.Shipped().Set("requiredVersion", 5)));

        Assert.True(game.Click("ForceUpdatePopup/CloseButton"));

        Assert.False(game.IsShown("ForceUpdatePopup"));
        Assert.Equal(["ForceUpdatePopup"], game.Analytics.Popups("zelmarClosePopup"));
        Assert.True(game.Type("П"));
    }

    [Fact]
    public void Settings_without_a_key_run_with_its_read_default()
    {
        // No key is present at all, so the values below come from the fallback of each read and
        // not from the shipped settings.
        using var game = new GameHarness(Returning(SettingsValues.Empty()));
        var read = game.GameManager.Settings;

        Assert.Equal("{}", read.OverrideAnswersForDates);
        Assert.Equal((0, 0, string.Empty), (read.MaxNumberOfDailyPracticeGames, read.RequiredVersion, read.BetaHeaderText));
        Assert.Equal((false, false), (read.StartWithDaily, read.ShowClassicGameFirst));
        Assert.Equal((0, 0, 0, 0), (read.FreePracticeGamesDaily, read.FreeCreateWordGamesDaily, read.AdsPracticeGamesDaily, read.AdsCreateWordGamesDaily));
        // These three fall back to something other than the zero or false of their type, so a
        // plain default read would break them.
        Assert.Equal((true, 3, 10), (read.ShowRateThisAppDialog, read.ShowRateThisAppOnEachNthStreak, read.MinimumWordsToBeAbleToMake));

        // Without the start setting the game rests, and without limits there is no game to take.
        Assert.Equal(GameState.FinishDaily, game.State);
        Assert.Equal("Нема више игара данас", game.Label("ClassicGamePanel/AdButton/Caption").Text);
        Assert.Equal("Нема више игара данас", game.Label("SpecialGamePanel/AdButton/Caption").Text);
        Assert.False(game.PressPracticeButton());
    }

    [Fact]
    public void Settings_without_the_rating_step_and_the_letter_minimum_run_with_3_and_10()
    {
        // Only two keys are missing and the rest stay as shipped, which shows that the fallback
        // works key by key and that the game still starts its daily word.
        var settings = SettingsValues.Shipped().Remove("showRateThisAppOnEachNthStreak").Remove("minimumWordsToBeAbleToMake");
        using var game = new GameHarness(Returning(settings));

        Assert.Equal(3, game.GameManager.Settings.ShowRateThisAppOnEachNthStreak);
        Assert.Equal(10, game.GameManager.Settings.MinimumWordsToBeAbleToMake);
        Assert.Equal(GameState.Playing, game.State);
    }

    [Theory]
    [InlineData(SettingsOrigin.Fresh, "New settings loaded this session; update values accordingly.")]
    [InlineData(SettingsOrigin.Cache, "No settings loaded this session; using cached values from a previous session.")]
    [InlineData(SettingsOrigin.Defaults, "No settings loaded this session; using default values.")]
    public void Settings_from_the_server_the_cache_or_nowhere_still_start_the_game_each_with_its_log_line(SettingsOrigin origin, string line)
    {
        // Nothing fetched and nothing cached means no values at all.
        var settings = origin == SettingsOrigin.Defaults ? SettingsValues.Empty() : SettingsValues.Shipped();
        // The fresh and the cached row carry the same values and differ only in origin, so the log
        // line is what tells them apart.
        using var game = new GameHarness(Returning(settings) with { Origin = origin });

        Assert.False(game.CoverShown);
        Assert.Single(game.Log.Lines, l => l.Message == line);
        Assert.Equal(origin == SettingsOrigin.Defaults ? GameState.FinishDaily : GameState.Playing, game.State);
        // The day is moved on from 13.3.2022 in the store even in the row where no daily game is
        // started.
        Assert.Equal("14.3.2022", game.Store.Committed("puzzleDate"));
    }

    [Fact]
    public void Overrides_that_are_not_json_are_left_out_with_a_warning()
    {
        // The text breaks off after a complete date, so the entry could be half read. The whole
        // setting is dropped instead, and the calendar word КАМИН is played.
        using var game = new GameHarness(Returning(SettingsValues.Shipped().Set(SettingsValues.OverridesKey, "{\"array\":[{\"date\":\"14.3.2022\"")));

        Assert.Equal("КАМИН", StartedWord(game));
        var warning = Assert.Single(game.Log.Lines, static l => l.Level == LogLevel.Warning);
        Assert.StartsWith("The daily-word overrides are not valid JSON and were left out", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_override_without_a_date_is_left_out_with_a_warning_and_the_others_still_count()
    {
        // The first entry has no date and the third gives its date as a number, which counts as no
        // date. That makes the two warnings, while ВЕТАР between them is kept.
        const string Json = "{\"array\":[{\"answer\":\"ТЕСЛА\"},{\"date\":\"14.3.2022\",\"answer\":\"ВЕТАР\"},{\"date\":14032022,\"answer\":\"ГЛУМА\"}]}";
        using var game = new GameHarness(Returning(SettingsValues.Shipped().Set(SettingsValues.OverridesKey, Json)));

        Assert.Equal("ВЕТАР", StartedWord(game));
        var warnings = game.Log.Lines.Where(static l => l.Level == LogLevel.Warning).Select(static l => l.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, static w => Assert.StartsWith("A daily-word override without a date or an answer was left out", w, StringComparison.Ordinal));
        Assert.Equal(["14.3.2022"], game.GameManager.Settings.DailyOverrides.Keys);
    }

    [Fact]
    public void A_date_given_twice_keeps_its_last_answer()
    {
        // Today's date comes first with ВЕТАР and last with вирус. The later entry wins, is raised
        // to capitals, and the repetition raises no warning.
        var settings = SettingsValues.Shipped().WithOverrides(("14.3.2022", "ВЕТАР"), ("15.3.2022", "СОКАК"), ("14.3.2022", "вирус"));
        using var game = new GameHarness(Returning(settings));

        Assert.Equal("ВИРУС", StartedWord(game));
        Assert.DoesNotContain(game.Log.Lines, static l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("")]
    [InlineData("{\"list\":[{\"date\":\"14.3.2022\",\"answer\":\"ВЕТАР\"}]}")]
    public void Overrides_without_an_array_add_nothing_and_say_nothing(string json)
    {
        using var game = new GameHarness(Returning(SettingsValues.Shipped().Set(SettingsValues.OverridesKey, json)));

        // One row names ВЕТАР for today under another property than "array". КАМИН being played
        // shows that such a list is not read.
        Assert.Equal("КАМИН", StartedWord(game));
        Assert.Empty(game.GameManager.Settings.DailyOverrides);
        Assert.DoesNotContain(game.Log.Lines, static l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("Бета 0.4 — хвала што тестираш!", "Бета 0.4 — хвала што тестираш!")]
    public void The_header_shows_the_settings_text_and_an_empty_text_clears_it(string setting, string shown)
    {
        // The answer is held back so that the header can be filled first. Had the settings come in
        // during construction, the text written below would simply stay over theirs.
        using var game = new GameHarness(Returning(SettingsValues.Shipped().Set("betaHeaderText", setting)) with { AnswerSettings = false });
        var header = game.Label("Header/BetaHeaderText");
        // An old text has to be there beforehand, or a header that was cleared would look the same
        // as one that was never written.
        header.Text = "Текст из претходне верзије";

        game.RemoteSettings.AnswerFromAnotherThread();
        game.LiftCover();

        Assert.Equal(shown, header.Text);
    }

    [Theory]
    [InlineData(true, 170f, -170f)]
    [InlineData(false, -170f, 170f)]
    public void With_the_classic_game_first_the_two_game_panels_change_places_once(bool classicFirst, float classicY, float specialY)
    {
        // Without the daily start the game rests at its main panel, where the practice button can
        // be pressed at the end.
        var settings = SettingsValues.Shipped().Set("showClassicGameFirst", classicFirst).Set("startWithDaily", false);
        using var game = new GameHarness(Returning(settings));

        Assert.Equal((classicY, specialY), (Y("ClassicGamePanel"), Y("SpecialGamePanel")));

        // A second call finds the panels in place and leaves them there.
        game.GameManager.SwitchClassicAndSpecialPanel(true);
        // In the first row the start has already switched the panels, so 170 and -170 stay. In the
        // second this is the first switch, and -170 and 170 turn into 170 and -170.
        Assert.Equal(classicFirst ? (classicY, specialY) : (-classicY, -specialY), (Y("ClassicGamePanel"), Y("SpecialGamePanel")));

        // The practice button is pressed where it now stands.
        Assert.True(game.PressPracticeButton());
        Assert.Equal(GameState.PlayingPractice, game.State);

        // Measured from the centre of MainPanel2, so the expected 170 and -170 hold wherever that
        // panel itself is placed.
        float Y(string panel) => ViewGeometry.Place(game.Find(panel), withEffects: false).Center.Y - ViewGeometry.Place(game.Find("MainPanel2"), withEffects: false).Center.Y;
    }

    [Fact]
    public void The_fetch_is_asked_for_once_in_the_settings_environment_of_the_build()
    {
        using var game = new GameHarness();
        // Lets the game run on before counting, so that a fetch repeated after the start would
        // show up as well.
        game.Advance(3);

        Assert.Equal(1, game.RemoteSettings.Fetches);
        Assert.Equal(GameHarness.Build.SettingsEnvironmentId, game.RemoteSettings.EnvironmentId);
        // Compares the complete set of keys: an attribute added to the fetch fails here until it
        // is listed.
        Assert.Equal(["numberOfSolvedDailyGames"], game.RemoteSettings.UserAttributes!.Keys);
        Assert.Equal(["appVersion"], game.RemoteSettings.AppAttributes!.Keys);
    }

    [Fact]
    public void The_fetch_of_a_returning_player_goes_out_before_the_stored_values_are_loaded()
    {
        // The stored count of 12 differs from the 0 expected in the fetch. Loading the store
        // before fetching would send 12 and fail the comparison below.
        var store = PlayerActions.Returning("13.3.2022", dailySolved: true).Seed(PrefKeys.UserNumberOfSolvedDailyGames, 12);
        using var game = new GameHarness(new HarnessOptions { Store = store });
        game.Advance(3);

        Assert.Equal(string.Empty, game.RemoteSettings.CustomUserId);
        Assert.Equal(new Dictionary<string, int> { ["numberOfSolvedDailyGames"] = 0 }, game.RemoteSettings.UserAttributes);
        Assert.Equal(new Dictionary<string, int> { ["appVersion"] = 0 }, game.RemoteSettings.AppAttributes);

        // Once the start has run, the same values stand loaded.
        Assert.Equal(PlayerActions.ReturningPlayer, game.GameManager.UserId);
        Assert.Equal(12, game.GameManager.UserNumberOfSolvedDailyGames);
        Assert.Equal(GameManager.APP_VERSION, game.GameManager.AppVersion);
    }
}
