/*
 * Plays one daily game across three runs of the real program that share a data folder, and checks
 * what survives each kill. Start launches a run at a chosen time, and leaving its using block ends
 * it, so every run picks up the progress file the previous one left. WaitForStore polls that file
 * through Progress, SavedRows, SavedGame and Stats to find the moment to kill or go on, while
 * Share measures colours on screenshots. The runs must stay in order, since each one's
 * expectations rest on the state saved before it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit;
using Zelmar.Desktop.Services;
using Zelmar.GameFlow;
using Zelmar.Guessing;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// The real program ended in the middle of a daily game and started again on the same day:
/// the game comes back as it was, and a win during the last flip counts once.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class SavedGameWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    // The day's word by the calendar table is ПУДЕР.
    private static readonly DateTime Morning = new(2022, 1, 20, 12, 0, 0);
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);
    private static readonly (byte R, byte G, byte B) Gray = Picture.Rgb(Constants.gray);

    private readonly string work = Path.Combine(Path.GetTempPath(), $"zelmar-saved-game-{Guid.NewGuid():N}");
    /// <summary>
    /// Passed to every start and read back by Progress, so the saved game carries over from run to
    /// run.
    /// </summary>
    private readonly string data;

    public SavedGameWindowTests()
    {
        data = Path.Combine(work, "data");
        Directory.CreateDirectory(work);
    }

    [WindowFact]
    public void A_daily_game_killed_after_a_row_comes_back_coloured_and_a_win_killed_during_its_flip_counts_once()
    {
        Display.Require();
        using var layout = ScreenLayout.AfterFirstStart('С', Morning);

        // 1. СЛАМА, all gray against ПУДЕР; the game is killed once the row is in.
        using (var first = Start(Morning))
        {
            first.WaitForBoard(first.Box(layout.Tile(0, 0)), layout.CloseClicks);
            first.Press("s", "l", "a", "m", "a", "Return");
            // Waits on the file, not the picture: the next run can restore the row only if it was
            // stored before this one ends.
            WaitForStore(first, "the row СЛАМА in the saved game", static p => SavedRows(p).SequenceEqual(["СЛАМА"]));
            first.WaitUntilStill();
        }

        // 2. The same day: the row and its keys are there at once, without flipping again.
        using (var second = Start(Morning.AddMinutes(5)))
        {
            // Row 0 is already filled after the restore, so the first tile of row 1 is the one to
            // wait for, with no panels to click away.
            second.WaitForBoard(second.Box(layout.Tile(1, 0)), []);
            var shot = second.Screenshot("restored");
            var image = XwdImage.Read(shot);
            // Failing tiles are gathered, not asserted one by one, so a single failure message
            // lists them all.
            var problems = Enumerable.Range(0, GameManager.WORD_LENGTH)
                .Select(c => (c, Share(image, second.Box(layout.Tile(0, c)).Inner(0.6f, 0.6f), Gray)))
                .Where(static t => t.Item2 < 0.5)
                .Select(static t => $"Tile (0,{t.c}) is gray on {t.Item2:P0}.")
                .ToList();
            var key = Share(image, second.Box(layout.Key('С')).Inner(0.9f, 0.9f), Gray);
            if (key < 0.4)
            {
                problems.Add($"The key С is gray on {key:P0}.");
            }

            Assert.True(problems.Count == 0, $"{string.Join(Environment.NewLine, problems)}{Environment.NewLine}{second.Evidence(shot)}");

            // ПУДЕР wins; the game is killed while the row still flips.
            second.Press("p", "u", "d", "e", "r", "Return");
            // Unlike the first run, nothing waits for stillness here: that would let the flip
            // finish and lose the case under test.
            WaitForStore(second, "the win in the statistics", static p => Stats(p).GetProperty("won").GetInt32() == 1);
        }

        var progress = Progress();
        var stats = Stats(progress);
        Assert.Equal((1, 1, 0), (stats.GetProperty("played").GetInt32(), stats.GetProperty("won").GetInt32(), stats.GetProperty("lost").GetInt32()));
        // СЛАМА took the first try and ПУДЕР the second, so the one win stands at index 1.
        Assert.Equal([0, 1, 0, 0, 0, 0], stats.GetProperty("distribution").EnumerateArray().Select(static e => e.GetInt32()));
        Assert.True(Records.SavedGame.Read(SavedGame(progress), out _) is { Ended: true }, $"The win is not kept for its end panel: {SavedGame(progress)}");
        Assert.Equal(1, progress.GetProperty("dailyWordSolved").GetInt32());

        // 3. The next start shows the win's end panel, once; closed, the daily word cannot be
        // played again: the game-choice panel counts down to the next.
        using var third = Start(Morning.AddMinutes(10));
        third.WaitForTraced("state Won", 0, "the end panel of the win");
        third.WaitUntilStill();
        third.Press("Escape");
        WaitForStore(third, "the win's end shown and no longer kept", static p => SavedGame(p).Length == 0);
        // This box is written out in canvas units, not taken from the layout, so it does not
        // follow the button if that moves.
        var daily = third.Box(new CanvasBox(new System.Numerics.Vector2(0f, 470f), new System.Numerics.Vector2(920f, 170f))).Inner(0.9f, 0.6f);
        var clock = Stopwatch.StartNew();
        double waiting;
        string last;
        do
        {
            Thread.Sleep(250);
            last = third.Screenshot("third");
            waiting = Share(XwdImage.Read(last), daily, (236, 237, 242));
        }
        while (waiting < 0.5 && clock.Elapsed < Timeout);

        Assert.True(waiting >= 0.5, $"The daily button is light grey, waiting, on {waiting:P0}.{Environment.NewLine}{third.Evidence(last)}");
        // Showing the kept win in the third run must not count it again.
        Assert.Equal(1, Stats(Progress()).GetProperty("played").GetInt32());
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
            // A file the killed game still held; the temporary folder is cleaned by the system.
        }
    }

    private WindowSession Start(DateTime now)
        => WindowSession.Start(work, data, Width, Height, 60, "--now", now.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture));

    /// <summary>
    /// The clone outlives the document, which is disposed on return.
    /// </summary>
    private JsonElement Progress()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, FilePreferenceStore.FileName)));
        return document.RootElement.Clone();
    }

    /// <summary>
    /// A missing or null entry gives empty text. That is no JSON, so SavedRows then throws a
    /// JsonException, which WaitForStore takes as "not yet".
    /// </summary>
    private static string SavedGame(JsonElement progress)
        => progress.TryGetProperty("savedGame", out var saved) ? saved.GetString() ?? string.Empty : string.Empty;

    /// <summary>
    /// The saved game is JSON text inside a JSON string, hence the second parse; the words are
    /// copied out before the document is disposed.
    /// </summary>
    private static IEnumerable<string> SavedRows(JsonElement progress)
    {
        using var document = JsonDocument.Parse(SavedGame(progress));
        return [.. document.RootElement.GetProperty("rows").EnumerateArray().Select(static r => r.GetProperty("word").GetString()!)];
    }

    private static JsonElement Stats(JsonElement progress)
    {
        using var document = JsonDocument.Parse(progress.GetProperty("userStats").GetString()!);
        return document.RootElement.Clone();
    }

    /// <summary>
    /// Tries the condition at least once, then every 50 ms until the timeout fails the test. A file
    /// not there yet, half-written JSON or a missing property counts as not holding yet; other
    /// exceptions end the test.
    /// </summary>
    private void WaitForStore(WindowSession session, string what, Func<JsonElement, bool> holds)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                if (holds(Progress()))
                {
                    return;
                }
            }
            catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
            {
                // Between the game's writes; look again.
            }

            if (clock.Elapsed > Timeout)
            {
                Assert.Fail($"Waited {Timeout.TotalSeconds} s for {what}.{Environment.NewLine}{session.Evidence(session.Screenshot("store"))}");
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Samples every second pixel both ways, starting one pixel inside the box: a 10 by 10 box at
    /// 0,0 is read at 1, 3, 5 and 7, giving 16 samples.
    /// </summary>
    private static double Share(XwdImage image, WindowBox box, (byte R, byte G, byte B) colour)
    {
        var (all, found) = (0, 0);
        for (var y = box.Top + 1; y < box.Top + box.Size.Y - 1; y += 2)
        {
            for (var x = box.Left + 1; x < box.Left + box.Size.X - 1; x += 2)
            {
                all++;
                found += Picture.IsNear(image.Pixel((int)x, (int)y), colour) ? 1 : 0;
            }
        }

        // A box too small to sample gives 0; dividing would give NaN, which is not below 0.5 and
        // would let a tile pass unseen.
        return all == 0 ? 0 : found / (double)all;
    }
}
