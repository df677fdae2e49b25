namespace Zelmar.Tests.Harness;

/// <summary>What a player does on the screen, in the words a test uses.</summary>
public static class PlayerActions
{
    public const string ReturningPlayer = "11111111-2222-4333-8444-555555555555";

    /// <summary>The wide button under the end-of-game panel, which closes it.</summary>
    public static bool CloseEndGamePanel(this GameHarness game) => game.Click("EndGamePopup/ContinueButton");

    public static bool PressDailyButton(this GameHarness game) => game.Click("MainPanel2/PlayDailyGameButton");

    public static bool PressPracticeButton(this GameHarness game) => game.Click("ClassicGamePanel/AdButton");

    public static bool PressLetterGameButton(this GameHarness game) => game.Click("SpecialGamePanel/AdButton");

    public static bool PressInfoButton(this GameHarness game) => game.Click("Header/InfoButton");

    /// <summary>Plays each word as a row of its own.</summary>
    public static void PlayRows(this GameHarness game, IEnumerable<string> words)
    {
        foreach (var word in words)
        {
            if (!game.Play(word))
            {
                throw new InvalidOperationException($"The row {word} was not accepted.");
            }
        }
    }

    /// <summary>The store of a player who has played before, as of the given day.</summary>
    public static InMemoryPreferenceStore Returning(string puzzleDate, bool dailySolved, string? userStats = null)
    {
        var store = new InMemoryPreferenceStore()
            .Seed("userId", ReturningPlayer)
            .Seed("puzzleDate", puzzleDate)
            .Seed("dailyWordSolved", dailySolved ? 1 : 0);
        return userStats is null ? store : store.Seed("userStats", userStats);
    }
}
