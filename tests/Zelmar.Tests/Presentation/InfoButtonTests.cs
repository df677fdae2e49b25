/*
 * Checks which panel the information button opens and what that panel holds. The helper builds a
 * player whose daily game of the day before is solved, and its flag decides whether the new daily
 * game starts at once or the screen rests. The tests then press the button in a game or outside
 * one, and compare the panels shown with the popup, link and event records kept by the harness.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Presentation;

public sealed class InfoButtonTests
{
    /// <summary>
    /// With the flag false the harness starts in FinishDaily, so a test must press a game button
    /// itself before it can be in a game.
    /// </summary>
    private static GameHarness Returning(bool startWithDaily) => new(new HarnessOptions
    {
        Resources = FixtureWords.OneAnswer(),
        Settings = SettingsValues.Shipped().Set("startWithDaily", startWithDaily),
        Store = PlayerActions.Returning("13.3.2022", dailySolved: true),
    });

    [Theory]
    [InlineData("daily", "ClassicGameInfoPopup")]
    [InlineData("practice", "ClassicGameInfoPopup")]
    [InlineData("letters", "CreateWordsGameInfoPopup")]
    [InlineData("resting", "InfoPopup")]
    public void The_information_button_opens_the_rules_of_the_game_in_play_or_else_the_information_panel(string situation, string panel)
    {
        using var game = Returning(startWithDaily: situation == "daily");
        // The daily case needs no press because the flag has already started that game, and the
        // resting case must stay without one.
        _ = situation switch
        {
            "practice" => game.PressPracticeButton(),
            "letters" => game.PressLetterGameButton(),
            _ => true,
        };

        Assert.True(game.PressInfoButton());

        string[] panels = ["ClassicGameInfoPopup", "CreateWordsGameInfoPopup", "InfoPopup"];
        // The closed panels are checked too: for "letters" the three answers must be false, true,
        // false.
        Assert.All(panels, p => Assert.Equal(p == panel, game.IsShown(p)));
        Assert.Equal([panel], game.Analytics.Popups("zelmarOpenPopup"));
    }

    [Fact]
    public void Outside_a_game_the_information_panel_shows_the_version_and_the_player_id()
    {
        using var game = Returning(startWithDaily: false);
        Assert.Equal(GameState.FinishDaily, game.State);

        game.PressInfoButton();

        Assert.Equal("вер 0.4\nкор.ид: " + PlayerActions.ReturningPlayer, game.Label("InfoPopup/Version").Text);
    }

    [Fact]
    public void A_rules_panel_closes_with_its_button_and_reports_its_own_name()
    {
        using var game = Returning(startWithDaily: true);
        game.PressInfoButton();

        Assert.True(game.Click("ClassicGameInfoPopup/CloseButton"));

        Assert.False(game.IsShown("ClassicGameInfoPopup"));
        Assert.Equal(["ClassicGameInfoPopup"], game.Analytics.Popups("zelmarClosePopup"));
        // An accepted letter shows that the board takes typing again once the panel is gone.
        Assert.True(game.Type("П"));
    }

    [Theory]
    [InlineData("StoreButton")]
    [InlineData("TwitterButton")]
    [InlineData("FacebookButton")]
    [InlineData("InstagramButton")]
    public void The_links_of_the_information_panel_open_their_addresses_and_report_nothing(string button)
    {
        using var game = Returning(startWithDaily: false);
        game.PressInfoButton();
        // Counted after the panel opened, because opening it reports an event of its own.
        var events = game.Analytics.Events.Count;

        Assert.True(game.Click("InfoPopup/" + button));

        var expected = button switch
        {
            "StoreButton" => GameHarness.Build.ReviewPageUrl,
            "TwitterButton" => GameHarness.Build.TwitterUrl,
            "FacebookButton" => GameHarness.Build.FacebookUrl,
            _ => GameHarness.Build.InstagramUrl,
        };
        Assert.Equal([expected], game.Urls.Opened);
        Assert.Equal(events, game.Analytics.Events.Count);
    }
}
