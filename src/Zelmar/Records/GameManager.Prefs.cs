using System.Globalization;
using Microsoft.Extensions.Logging;
using Zelmar.Records;
using Zelmar.Services;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    // The day of the daily state as loaded, before any roll-over.
    private string storedPuzzleDate = string.Empty;

    public string UserId { get; private set; } = string.Empty;

    /// <summary>The day that the solved flag and the allowances belong to.</summary>
    public string PuzzleDate { get; private set; } = string.Empty;

    public bool DailyWordSolved { get; private set; }

    public int UserNumberOfSolvedDailyGames { get; private set; }

    // The saved allowances are the committed counts of the day's games; each button shows and
    // spends the same counts on screen.
    public int RemainingFreePracticeGamesToday
    {
        get => PracticeGames.FreeCommitted;
        set => PracticeGames.SetFree(value);
    }

    public int RemainingAdsPracticeMatchToday
    {
        get => PracticeGames.AdsCommitted;
        set => PracticeGames.SetAds(value);
    }

    public int RemainingFreeCreateWordGamesToday
    {
        get => LetterGames.FreeCommitted;
        set => LetterGames.SetFree(value);
    }

    public int RemainingAdsCreateWordGamesToday
    {
        get => LetterGames.AdsCommitted;
        set => LetterGames.SetAds(value);
    }

    /// <summary>Today's practice games, spent by <see cref="playPracticeGameAdButton"/>.</summary>
    public DailyAllowance PracticeGames => playPracticeGameAdButton.Allowance;

    /// <summary>Today's letter games, spent by <see cref="playCreateWordGameAdButton"/>.</summary>
    public DailyAllowance LetterGames => playCreateWordGameAdButton.Allowance;

    /// <summary>Writes every key, reports the statistics and commits the store.</summary>
    public void SavePrefs() => SavePrefs(reportStatistics: true);

    /// <summary>
    /// Writes every key and commits the store; the statistics are reported unless the caller
    /// reports them itself, at the moment their event belongs to.
    /// </summary>
    private void SavePrefs(bool reportStatistics)
    {
        preferences.SetString(PrefKeys.UserId, UserId);
        preferences.SetString(PrefKeys.UserStats, userStats.ToJson());
        if (userStats.distribution is not { Length: > 0 })
        {
            userStats.distribution = new int[UserStats.DistributionLength];
        }

        if (reportStatistics)
        {
            ReportStatistics();
        }

        preferences.SetString(PrefKeys.PuzzleDate, PuzzleDate);
        preferences.SetInt(PrefKeys.DailyWordSolved, DailyWordSolved ? 1 : 0);
        preferences.SetInt(PrefKeys.UserNumberOfSolvedDailyGames, UserNumberOfSolvedDailyGames);
        preferences.SetInt(PrefKeys.RemainingAdsPracticeMatchToday, RemainingAdsPracticeMatchToday);
        preferences.SetInt(PrefKeys.RemainingAdsCreateWordGamesToday, RemainingAdsCreateWordGamesToday);
        preferences.SetInt(PrefKeys.RemainingFreePracticeGamesToday, RemainingFreePracticeGamesToday);
        preferences.SetInt(PrefKeys.RemainingFreeCreateWordGamesToday, RemainingFreeCreateWordGamesToday);

        // Beside the statistics and in their commit, so that the two never tell of different games.
        preferences.SetString(PrefKeys.GameRecords, gameRecords.ToJson());

        // In the same commit as the statistics, so that a decided game is never both counted and still in play.
        preferences.SetString(PrefKeys.SavedGame, SavedGameText());
        preferences.Commit();
    }

    private void LoadPrefs()
    {
        UserId = preferences.GetString(PrefKeys.UserId, string.Empty);
        ReadStoredStatistics();
        PuzzleDate = preferences.GetString(PrefKeys.PuzzleDate, string.Empty);
        DailyWordSolved = preferences.GetInt(PrefKeys.DailyWordSolved, 0) != 0;
        UserNumberOfSolvedDailyGames = StoredCount(PrefKeys.UserNumberOfSolvedDailyGames, 0);
        RemainingFreePracticeGamesToday = StoredCount(PrefKeys.RemainingFreePracticeGamesToday, Settings.FreePracticeGamesDaily, GameSettings.MaxAllowance);
        RemainingFreeCreateWordGamesToday = StoredCount(PrefKeys.RemainingFreeCreateWordGamesToday, Settings.FreeCreateWordGamesDaily, GameSettings.MaxAllowance);
        RemainingAdsPracticeMatchToday = StoredCount(PrefKeys.RemainingAdsPracticeMatchToday, Settings.AdsPracticeGamesDaily, GameSettings.MaxAllowance);
        RemainingAdsCreateWordGamesToday = StoredCount(PrefKeys.RemainingAdsCreateWordGamesToday, Settings.AdsCreateWordGamesDaily, GameSettings.MaxAllowance);
        storedGame = preferences.GetString(PrefKeys.SavedGame, string.Empty);
        storedPuzzleDate = PuzzleDate;
    }

    /// <summary>
    /// Reads what can be read of the stored statistics. Whatever could not be read would be
    /// written over by the next save, so the store is asked to keep its original first.
    /// </summary>
    private void ReadStoredStatistics()
    {
        var unreadable = userStats.ReadJson(preferences.GetString(PrefKeys.UserStats, string.Empty));
        if (unreadable.Count > 0)
        {
            var what = string.Join("; ", unreadable);
            logger.LogWarning("The stored statistics could not be read in full ({Unreadable}); what could not be read is left as it was, and the stored text is kept.", what);
            preferences.KeepOriginal("the statistics could not be read in full: " + what);
        }

        var repaired = userStats.Repair();
        if (repaired.Count > 0)
        {
            var what = string.Join("; ", repaired);
            logger.LogWarning("The stored statistics held impossible counts: {Repaired}.", what);
            preferences.KeepOriginal("the statistics held impossible counts: " + what);
        }

        var unreadRecords = gameRecords.ReadJson(preferences.GetString(PrefKeys.GameRecords, string.Empty));
        if (unreadRecords.Count > 0)
        {
            var what = string.Join("; ", unreadRecords);
            logger.LogWarning("The stored records of practice and letter games could not be read in full ({Unreadable}); what could not be read is left as it was, and the stored text is kept.", what);
            preferences.KeepOriginal("the records of practice and letter games could not be read in full: " + what);
        }
    }

    /// <summary>
    /// A stored count, read as the nearest one play can leave: never below 0, and a day's
    /// allowance never above the largest the settings can give.
    /// </summary>
    private int StoredCount(string key, int defaultValue, int max = int.MaxValue)
    {
        var count = preferences.GetInt(key, defaultValue);
        var kept = Math.Clamp(count, 0, max);
        if (kept == count)
        {
            return count;
        }

        var outside = count < 0 ? "below 0" : FormattableString.Invariant($"above {max}");
        logger.LogWarning("The stored {Key} of {Count} is {Outside} and reads as {Kept}.", key, count, outside, kept);
        preferences.KeepOriginal(FormattableString.Invariant($"the stored {key} of {count} is {outside}"));
        return kept;
    }

    /// <summary>Moves the daily state to today when the day has changed: unsolved, allowances refilled. Does not save.</summary>
    private void UpdatePrefs()
    {
        var today = GetDateToday();
        if (today == PuzzleDate)
        {
            return;
        }

        PuzzleDate = today;
        DailyWordSolved = false;
        RescheduleAllNotifications();
        RemainingFreePracticeGamesToday = Settings.FreePracticeGamesDaily;
        RemainingFreeCreateWordGamesToday = Settings.FreeCreateWordGamesDaily;
        RemainingAdsPracticeMatchToday = Settings.AdsPracticeGamesDaily;
        RemainingAdsCreateWordGamesToday = Settings.AdsCreateWordGamesDaily;
    }

    // Each member of the statistics as an event parameter: zelmarStats and its name with a capital.
    private static readonly string[] StatisticsParameterNames =
        [.. UserStats.Members.Select(static m => "zelmarStats" + char.ToUpperInvariant(m.Name[0]) + m.Name[1..])];

    private void ReportStatistics() => analyticsManager.SendCustomEvent("zelmarStatsUpdated", StatisticsParameters());

    private EventParameters StatisticsParameters()
    {
        var parameters = new EventParameters();
        for (var i = 0; i < StatisticsParameterNames.Length; i++)
        {
            var count = UserStats.Members[i].Count;
            _ = count is null
                ? parameters.Add(StatisticsParameterNames[i], string.Join(',', (userStats.distribution ?? []).Select(static d => d.ToString(CultureInfo.InvariantCulture))))
                : parameters.Add(StatisticsParameterNames[i], count(userStats));
        }

        return parameters;
    }
}
