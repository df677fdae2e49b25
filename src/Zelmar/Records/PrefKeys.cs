namespace Zelmar.Records;

/// <summary>The keys of the preferences store, as earlier versions of the game wrote them.</summary>
public static class PrefKeys
{
    public const string UserId = "userId";
    public const string UserStats = "userStats";

    /// <summary>What the statistics have no member for (<see cref="Records.GameRecords"/>); stores without it load as before.</summary>
    public const string GameRecords = "gameRecords";
    public const string PuzzleDate = "puzzleDate";
    public const string DailyWordSolved = "dailyWordSolved";
    public const string UserNumberOfSolvedDailyGames = "userNumberOfSolvedDailyGames";
    public const string RemainingFreePracticeGamesToday = "remainingFreePracticeGamesToday";
    public const string RemainingFreeCreateWordGamesToday = "remainingFreeCreateWordGamesToday";

    // Match, not Games: the key keeps the spelling that stored progress already uses.
    public const string RemainingAdsPracticeMatchToday = "remainingAdsPracticeMatchToday";
    public const string RemainingAdsCreateWordGamesToday = "remainingAdsCreateWordGamesToday";

    /// <summary>The game in play, as JSON text; empty when no game is in play. Stores without it load as before.</summary>
    public const string SavedGame = "savedGame";
}
