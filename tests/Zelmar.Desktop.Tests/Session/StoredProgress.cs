using System.Text.Json;
using Zelmar.Desktop.Services;

namespace Zelmar.Desktop.Tests.Session;

/// <summary>
/// The progress file of the data folder as the game last committed it: the daily state, the
/// allowances of the day, and the statistics, which are stored as one JSON text of their own.
/// </summary>
internal sealed record StoredProgress(
    string Text,
    string UserId,
    string PuzzleDate,
    int DailyWordSolved,
    int SolvedDailyGames,
    int FreePractice,
    int AdPractice,
    int FreeLetterGames,
    int AdLetterGames,
    StoredStats Stats)
{
    /// <summary>Reads the file; null while there is none.</summary>
    public static StoredProgress? Read(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FilePreferenceStore.FileName);
        if (!File.Exists(path))
        {
            return null;
        }

        // The store renames a finished file over the old one, so a read never sees half a file.
        var text = File.ReadAllText(path);
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        using var stats = JsonDocument.Parse(root.GetProperty("userStats").GetString()!);
        return new StoredProgress(
            text,
            root.GetProperty("userId").GetString()!,
            root.GetProperty("puzzleDate").GetString()!,
            root.GetProperty("dailyWordSolved").GetInt32(),
            root.GetProperty("userNumberOfSolvedDailyGames").GetInt32(),
            root.GetProperty("remainingFreePracticeGamesToday").GetInt32(),
            root.GetProperty("remainingAdsPracticeMatchToday").GetInt32(),
            root.GetProperty("remainingFreeCreateWordGamesToday").GetInt32(),
            root.GetProperty("remainingAdsCreateWordGamesToday").GetInt32(),
            StoredStats.From(stats.RootElement));
    }

    public override string ToString() => Text;
}

/// <summary>The statistics of the progress file.</summary>
internal sealed record StoredStats(
    string Text,
    int Played,
    int Won,
    int Lost,
    int CurrentStreak,
    int MaxStreak,
    IReadOnlyList<int> Distribution,
    int PlayedPractice,
    int WonPractice,
    int LostPractice,
    int PlayedLetterGames,
    int WonLetterGames,
    int LostLetterGames)
{
    public static StoredStats From(JsonElement stats) => new(
        stats.GetRawText(),
        stats.GetProperty("played").GetInt32(),
        stats.GetProperty("won").GetInt32(),
        stats.GetProperty("lost").GetInt32(),
        stats.GetProperty("currentStreak").GetInt32(),
        stats.GetProperty("maxStreak").GetInt32(),
        [.. stats.GetProperty("distribution").EnumerateArray().Select(e => e.GetInt32())],
        stats.GetProperty("playedPractice").GetInt32(),
        stats.GetProperty("wonPractice").GetInt32(),
        stats.GetProperty("lostPractice").GetInt32(),
        stats.GetProperty("playedCreateWordsWithLetters").GetInt32(),
        stats.GetProperty("wonCreateWordsWithLetters").GetInt32(),
        stats.GetProperty("lostCreateWordsWithLetters").GetInt32());

    /// <summary>The practice games that have ended, won or lost.</summary>
    public int EndedPractice => WonPractice + LostPractice;

    public override string ToString() => Text;
}
