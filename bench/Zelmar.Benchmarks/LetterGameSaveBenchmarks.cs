using System.Diagnostics.CodeAnalysis;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Zelmar.Desktop.Services;
using Zelmar.Records;

namespace Zelmar.Benchmarks;

/// <summary>
/// What a letter game's second costs the frame that saves it, written to a file on a real disk
/// under the home folder (the system's temporary folder may be in memory, where a flush to the
/// disk costs nothing): the whole commit on the frame, as the game once did, against handing the
/// values to the store's lane, as it does now. The frame has 16.7 ms in all.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SuppressMessage("Design", "CA1001", Justification = "BenchmarkDotNet disposes through the global clean-up.")]
public class LetterGameSaveBenchmarks
{
    private readonly string[] seconds = new string[2];
    private DirectoryInfo folder = null!;
    private FilePreferenceStore store = null!;
    private int tick;

    [GlobalSetup]
    public void MakeStore()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        folder = Directory.CreateDirectory(Path.Combine(home, ".cache", $"zelmar-bench-{Guid.NewGuid():N}"));
        store = new FilePreferenceStore(folder, NullLogger<FilePreferenceStore>.Instance, TimeProvider.System);
        store.SetString(PrefKeys.UserId, "0f8fad5b-d9cb-469f-a165-70867728950e");
        store.SetString(PrefKeys.UserStats, new UserStats { played = 40, won = 35, lost = 4, currentStreak = 7, maxStreak = 12, distribution = [1, 5, 12, 9, 6, 2], playedCreateWordsWithLetters = 9 }.ToJson());
        store.SetString(PrefKeys.PuzzleDate, "24.12.2026");
        store.SetInt(PrefKeys.DailyWordSolved, 1);
        store.SetInt(PrefKeys.RemainingFreeCreateWordGamesToday, 1);
        for (var i = 0; i < seconds.Length; i++)
        {
            seconds[i] = new SavedGame
            {
                Kind = SavedGame.LetterGame,
                Day = "24.12.2026",
                Letters = "ПАТКРГМЛИОСШ",
                Rows = [new SavedRow("ПИРАТ", "XXXXX"), new SavedRow("КРИЛО", "XXXXX"), new SavedRow("СПРАТ", "XXXXX")],
                Points = 5,
                SecondsLeft = 61 - i,
            }.ToJson();
        }
    }

    [GlobalCleanup]
    public void RemoveStore()
    {
        store.Dispose();
        folder.Delete(recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void SecondCommittedOnTheFrame()
    {
        store.SetString(PrefKeys.SavedGame, seconds[tick++ & 1]);
        store.Commit();
    }

    [Benchmark]
    public void SecondHandedToTheLane()
    {
        store.SetString(PrefKeys.SavedGame, seconds[tick++ & 1]);
        store.CommitInBackground();
    }
}
