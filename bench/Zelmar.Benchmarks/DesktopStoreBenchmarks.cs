/*
 * Times the two disk writes of the desktop services, each against a real file in a temporary
 * folder. MakeFolder builds both services and the test data once, outside the measured time;
 * SavePrefs and RecordEvent then run many times over the same state, and RemoveFolder deletes what
 * they wrote.
 */
using System.Diagnostics.CodeAnalysis;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Zelmar.Desktop.Services;
using Zelmar.Records;

namespace Zelmar.Benchmarks;

/// <summary>
/// What a save and an analytics event cost on the desktop: a full save of the progress
/// (every key, then an atomic replace of the file flushed to the disk) under 5 ms, and one
/// event written through to its file under 50 µs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SuppressMessage("Design", "CA1001", Justification = "BenchmarkDotNet disposes through the global clean-up.")]
public class DesktopStoreBenchmarks
{
    /// <summary>
    /// Built once, so the array and the boxing of its numbers and flags are not charged to
    /// RecordEvent.
    /// </summary>
    private readonly KeyValuePair<string, object>[] guess =
    [
        new("zelmarTryNumber", 3), new("zelmarGuessWord", "ПУДЕР"), new("zelmarCorrectWord", "ПУДЕР"),
        new("zelmarIsValidWord", true), new("zelmarColorsOutput", "XXXXX"), new("zelmarTrySuccessful", true),
    ];

    private DirectoryInfo folder = null!;
    private FilePreferenceStore store = null!;
    private AnalyticsLog analytics = null!;
    /// <summary>
    /// Serialised during set-up, so SavePrefs measures storing the text and not making it.
    /// </summary>
    private string stats = string.Empty;

    [GlobalSetup]
    public void MakeFolder()
    {
        // Lies under the system's temporary folder, so the figures depend on what storage backs
        // it.
        folder = Directory.CreateTempSubdirectory("zelmar-bench-");
        store = new FilePreferenceStore(folder, NullLogger<FilePreferenceStore>.Instance, TimeProvider.System);
        analytics = new AnalyticsLog(folder, TimeProvider.System, NullLogger<AnalyticsLog>.Instance);
        stats = new UserStats { played = 40, won = 35, lost = 4, currentStreak = 7, maxStreak = 12, distribution = [1, 5, 12, 9, 6, 2] }.ToJson();
    }

    [GlobalCleanup]
    public void RemoveFolder()
    {
        // Disposed first, so the log is finished with its file before the folder goes.
        analytics.Dispose();
        folder.Delete(recursive: true);
    }

    /// <summary>
    /// Nine keys are set but committed once, so the result is the cost of one whole save.
    /// </summary>
    [Benchmark]
    public void SavePrefs()
    {
        store.SetString(PrefKeys.UserId, "0f8fad5b-d9cb-469f-a165-70867728950e");
        store.SetString(PrefKeys.UserStats, stats);
        store.SetString(PrefKeys.PuzzleDate, "23.12.2026");
        store.SetInt(PrefKeys.DailyWordSolved, 1);
        store.SetInt(PrefKeys.UserNumberOfSolvedDailyGames, 35);
        store.SetInt(PrefKeys.RemainingAdsPracticeMatchToday, 5);
        store.SetInt(PrefKeys.RemainingAdsCreateWordGamesToday, 5);
        store.SetInt(PrefKeys.RemainingFreePracticeGamesToday, 2);
        store.SetInt(PrefKeys.RemainingFreeCreateWordGamesToday, 1);
        store.Commit();
    }

    [Benchmark]
    public void RecordEvent()
    {
        analytics.RecordEvent("zelmarGuess", guess);
        // Flushed inside the measured method, so the write is counted along with the call that
        // records the event.
        analytics.Flush();
    }
}
