/*
 * Runs the game's start-up inside a GameHarness, which supplies the settings, store, analytics and
 * screen, and checks what the player sees and what is recorded. Each test builds its own harness,
 * moves time on with Advance or RunUntil where it has to wait, and then reads the result. Nothing
 * starts before the settings have arrived, so a test that holds them back with AnswerSettings must
 * answer them itself if it wants a game.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.GameFlow;

public sealed class StartupTests
{
    [Fact]
    public void Until_the_settings_arrive_the_cover_stays_up_and_nothing_is_loaded_saved_or_started()
    {
        using var game = new GameHarness(new HarnessOptions { AnswerSettings = false });

        game.Advance(20);

        Assert.True(game.CoverShown);
        Assert.Empty(game.Store.Writes);
        Assert.Empty(game.Analytics.Events);
        Assert.Equal(string.Empty, game.Title);
        Assert.False(game.Type("П"));
        Assert.Equal(string.Empty, game.RowWord(0));
        // Single fails on none and on two alike, so twenty seconds of waiting must not have led to
        // a second fetch.
        Assert.Single(game.Log.Lines, static l => l.Message == "Try to fetch remoteConfigs.");
        Assert.DoesNotContain(game.Log.Lines, static l => l.Message == "RemoteConfigs are fetched");
    }

    [Fact]
    public void Settings_that_arrive_late_from_another_thread_let_the_start_up_go_on_within_half_a_second()
    {
        using var game = new GameHarness(new HarnessOptions { AnswerSettings = false, CloseInfoPopup = false });
        game.Advance(7.3);

        game.RemoteSettings.AnswerFromAnotherThread();
        var took = game.RunUntil(() => game.Analytics.Named("zelmarStartGame").Count > 0, 1.0, "The daily game's start");

        // The game moves in whole frames, so the start may overshoot the half second by one of
        // them. The limit of 1.0 given to RunUntil is wider, which leaves the decision to this
        // line.
        Assert.InRange(took, 0.0, 0.5 + (1.0 / GameHarness.FramesPerSecond));
        Assert.Equal(GameState.Playing, game.State);
        Assert.Single(game.Log.Lines, static l => l.Message == "RemoteConfigs are fetched");
        game.RunUntil(() => !game.CoverShown, 1.0, "The cover's fading");
        Assert.True(game.IsShown("InfoPopup"));
    }

    [Fact]
    public void A_first_start_makes_a_player_id_and_greets_the_player_with_the_information_panel()
    {
        using var game = new GameHarness(new HarnessOptions { CloseInfoPopup = false });

        var id = game.GameManager.UserId;
        Assert.Equal(36, id.Length);
        // Guid parsing takes capitals too, but ToString("D") writes lower case, so comparing the
        // two demands a lower-case id: 32 hexadecimal digits and four hyphens, the 36 characters
        // counted above.
        Assert.True(Guid.TryParseExact(id, "D", out var parsed) && parsed.ToString("D") == id);
        Assert.True(game.IsShown("InfoPopup"));
        Assert.Equal(["InfoPopup"], game.Analytics.Popups("zelmarOpenPopup"));
        Assert.Equal(("production", id), game.Analytics.Initialized);

        // The panel lies over the board: the keys cannot be reached until it is closed.
        Assert.False(game.PressKeyOnScreen('П'));
        Assert.True(game.Click("InfoPopup/CloseButton"));
        Assert.Equal(["InfoPopup"], game.Analytics.Popups("zelmarClosePopup"));
        Assert.True(game.PressKeyOnScreen('П'));
    }

    [Fact]
    public void A_later_start_keeps_the_player_id_and_shows_no_information_panel()
    {
        using var game = new GameHarness();
        var id = game.GameManager.UserId;

        game.Restart(TimeSpan.FromMinutes(30));

        Assert.Equal(id, game.GameManager.UserId);
        Assert.False(game.IsShown("InfoPopup"));
        Assert.Empty(game.Analytics.Popups("zelmarOpenPopup"));
        Assert.Equal(("production", id), game.Analytics.Initialized);
    }

    [Fact]
    public void Two_first_starts_make_two_different_player_ids()
    {
        string first;
        using (var game = new GameHarness())
        {
            // The id is taken out before the harness is disposed. Neither harness is given a
            // store, so both count as first starts.
            first = game.GameManager.UserId;
        }

        using var other = new GameHarness();

        Assert.NotEqual(first, other.GameManager.UserId);
    }
}
