using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;
using Zelmar.Records;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// A letter game played in the real window, saving its seconds to a data folder on a real disk
/// (one in memory would hide what a save costs): its frames, as the program's own frame
/// statistics measure them, stay within a 60 Hz frame at the 99th percentile.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class LetterGameFramesWindowTests : IDisposable
{
    private const double FrameBudgetMs = 1000.0 / 60.0;
    private const int SecondsLeft = 60;
    private const double PlaySeconds = 20;
    private static readonly DateTime Morning = new(2026, 12, 24, 10, 0, 0);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(30);

    private readonly TempFolder work = TempFolder.OnRealDisk("letter-frames");

    [WindowFact]
    public void A_letter_game_saving_each_second_to_a_real_disk_keeps_its_frames_within_16_7_ms_at_the_99th_percentile()
    {
        Display.Require();
        var data = work.Sub("data").FullName;
        var saved = new SavedGame { Kind = SavedGame.LetterGame, Day = "24.12.2026", Letters = "ПАТКРГМЛИОСШ", SecondsLeft = SecondsLeft }.ToJson();
        File.WriteAllText(Path.Combine(data, FilePreferenceStore.FileName), JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["userId"] = "0f8fad5b-d9cb-469f-a165-70867728950e",
            ["puzzleDate"] = "24.12.2026",
            ["dailyWordSolved"] = 1,
            ["savedGame"] = saved,
        }));
        var statistics = work.File("frames.json");

        using (var session = WindowSession.Start(
            work.Path, data, 540, 960, PlaySeconds + 4, "--now", Morning.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture), "--idle-from", "3", "--frame-stats", statistics))
        {
            session.WaitForTraced("state PlayingCreateWordsWithLetters", 0, "the letter game in play");

            // A player types and takes letters back while the counter runs and saves each second.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < PlaySeconds - 2)
            {
                session.Press("p", "o", "r", "BackSpace", "BackSpace", "BackSpace");
                Thread.Sleep(150);
            }

            Assert.True(session.Game.WaitForExit(ExitTimeout), "The game did not close by itself.");
        }

        using var report = JsonDocument.Parse(File.ReadAllText(statistics));
        var frames = report.RootElement.GetProperty("letterGameFrames").GetInt32();
        var p99 = report.RootElement.GetProperty("letterGameFrameP99Ms").GetDouble();
        Assert.True(frames >= 200, $"Only {frames} frames of the letter game were measured: {report.RootElement}");
        Assert.True(p99 <= FrameBudgetMs, $"The letter game's frames took {p99:0.00} ms at the 99th percentile, more than {FrameBudgetMs:0.0} ms: {report.RootElement}");

        // The seconds did reach the disk.
        using var progress = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, FilePreferenceStore.FileName)));
        var left = SavedGame.Read(progress.RootElement.GetProperty("savedGame").GetString()!, out _)!.SecondsLeft;
        Assert.InRange(left, 1, SecondsLeft - PlaySeconds + 6);
    }

    public void Dispose() => work.Dispose();
}
