/*
 * Checks that AnalyticsLog appends events to a file in the data folder, one JSON object a line,
 * and that a file fault costs events and a warning but throws nothing. The tests record events,
 * flush them, and mostly dispose the log before they read the file back, often through EventNames,
 * which parses whole lines. Time comes from a fake clock and warnings go to a recording logger, so
 * both can be asserted. The fault tests put a folder in the file's place, leave the data folder
 * out, make it read-only or fill a small disk.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Xunit;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;

namespace Zelmar.Desktop.Tests.Services;

public sealed class AnalyticsLogTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2022, 1, 20, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so folder, clock and logger are
    /// not shared, and a count of warnings covers one test alone.
    /// </summary>
    private readonly TempFolder folder = new("analytics");
    private readonly FakeTimeProvider clock = new(Noon);
    private readonly RecordingLogger<AnalyticsLog> log = new();

    private string LogPath => folder.File(AnalyticsLog.FileName);

    [Fact]
    public async Task An_event_line_keeps_Cyrillic_letters_and_quotes_as_they_are()
    {
        // The block closes the log before the file is read, so the assertions see what is left on
        // disk after Dispose.
        using (var analytics = new AnalyticsLog(folder.Info, clock, log))
        {
            await analytics.InitializeAsync("production", "player-42");
            analytics.RecordEvent("zelmarGuess", [new("zelmarWord", "ПУДЕР"), new("zelmarStats", """{"played":1}""")]);
            analytics.Flush();
        }

        var line = Assert.Single(File.ReadAllLines(LogPath));
        Assert.Contains("\"ПУДЕР\"", line, StringComparison.Ordinal);
        Assert.Contains("\"{\\\"played\\\":1}\"", line, StringComparison.Ordinal);
        Assert.DoesNotContain("\\u", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Each_event_is_one_JSON_line_with_its_time_user_name_and_typed_parameters()
    {
        using (var analytics = new AnalyticsLog(folder.Info, clock, log))
        {
            await analytics.InitializeAsync("production", "player-42");
            analytics.RecordEvent("zelmarGuess", [new("zelmarRow", 2), new("zelmarTrySuccessful", true), new("zelmarWord", "ПУДЕР")]);
            analytics.Flush();
            // The first event is recorded and flushed before the clock moves, so its line must say
            // noon, and the second, recorded afterwards, 90 seconds later.
            clock.Advance(TimeSpan.FromSeconds(90));
            analytics.RecordEvent("gameStarted", []);
            analytics.Flush();
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var root = first.RootElement;
        Assert.Equal(Noon, root.GetProperty("time").GetDateTimeOffset());
        Assert.Equal("player-42", root.GetProperty("userId").GetString());
        Assert.Equal("zelmarGuess", root.GetProperty("event").GetString());
        var parameters = root.GetProperty("parameters");
        Assert.Equal("int", parameters.GetProperty("zelmarRow").GetProperty("type").GetString());
        Assert.Equal(2, parameters.GetProperty("zelmarRow").GetProperty("value").GetInt32());
        Assert.Equal("bool", parameters.GetProperty("zelmarTrySuccessful").GetProperty("type").GetString());
        Assert.True(parameters.GetProperty("zelmarTrySuccessful").GetProperty("value").GetBoolean());
        Assert.Equal("string", parameters.GetProperty("zelmarWord").GetProperty("type").GetString());
        Assert.Equal("ПУДЕР", parameters.GetProperty("zelmarWord").GetProperty("value").GetString());

        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(Noon.AddSeconds(90), second.RootElement.GetProperty("time").GetDateTimeOffset());
        Assert.Equal("gameStarted", second.RootElement.GetProperty("event").GetString());
        // An event without parameters still has the "parameters" property, as an empty object, so
        // a reader need not test for its absence.
        Assert.Empty(second.RootElement.GetProperty("parameters").EnumerateObject());
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void A_flushed_event_is_in_the_file_before_the_log_is_closed()
    {
        using var analytics = new AnalyticsLog(folder.Info, clock, log);
        analytics.RecordEvent("first", []);
        analytics.Flush();

        // Read as another process would, while the game still runs.
        using var reader = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // The stream above shares the file for reading and writing because the log is still open
        // and may hold a write handle; File.ReadAllLines shares for reading only and could be
        // refused.
        using var text = new StreamReader(reader, Encoding.UTF8);
        var line = text.ReadLine();
        Assert.NotNull(line);
        Assert.Equal("first", JsonDocument.Parse(line).RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void A_new_start_appends_after_what_earlier_runs_wrote()
    {
        // The log is disposed at the end of each pass, so each pass stands for a complete run. A
        // log that truncated the file on opening would leave only "three".
        foreach (var name in new[] { "one", "two", "three" })
        {
            using var analytics = new AnalyticsLog(folder.Info, clock, log);
            analytics.RecordEvent(name, []);
            analytics.Flush();
        }

        Assert.Equal(["one", "two", "three"], EventNames(File.ReadAllLines(LogPath)));
    }

    [Fact]
    public void After_a_line_cut_short_by_a_crash_the_next_start_begins_on_a_fresh_line()
    {
        const string cut = """{"time":"2022-01-20T11:59:00+00:00","userId":"p","event":"zelmarGu""";
        // The file ends inside the second line, with no line break after it. Appending straight on
        // would glue the next event to the fragment and make both unreadable.
        File.WriteAllText(LogPath, """{"time":"2022-01-20T11:58:00+00:00","userId":"p","event":"whole","parameters":{}}""" + "\n" + cut);

        using (var analytics = new AnalyticsLog(folder.Info, clock, log))
        {
            analytics.RecordEvent("afterTheCrash", [new("zelmarRow", 1)]);
            analytics.Flush();
            analytics.RecordEvent("andOneMore", []);
            analytics.Flush();
        }

        var lines = File.ReadAllLines(LogPath);
        // One whole line, the fragment and two new events make four. The fragment must stay as it
        // was, with just a line break put after it.
        Assert.Equal(4, lines.Length);
        Assert.Equal(cut, lines[1]);
        // Index 1 is the fragment, which is not valid JSON and would make EventNames throw.
        Assert.Equal(["whole", "afterTheCrash", "andOneMore"], EventNames(lines.Where((_, i) => i != 1)));
        Assert.EndsWith("\n", File.ReadAllText(LogPath), StringComparison.Ordinal);
    }

    [Fact]
    public void Events_recorded_but_not_flushed_are_written_with_the_next_flush_in_order()
    {
        using (var analytics = new AnalyticsLog(folder.Info, clock, log))
        {
            analytics.RecordEvent("a", []);
            analytics.RecordEvent("b", []);
            analytics.Flush();
            // Nothing is pending any more, so this flush must add nothing; if the first one kept
            // its events, the file would read a, b, a, b.
            analytics.Flush();
        }

        Assert.Equal(["a", "b"], EventNames(File.ReadAllLines(LogPath)));
    }

    [Fact]
    public void A_texts_quotes_and_line_breaks_stay_inside_its_line()
    {
        using (var analytics = new AnalyticsLog(folder.Info, clock, log))
        {
            // The value holds quotes, a real line break and a backslash. Unless the break is
            // escaped, the event spreads over two lines and the Single below fails.
            analytics.RecordEvent("odd", [new("text", "a \"quoted\"\nsecond line\\")]);
            analytics.Flush();
        }

        var line = Assert.Single(File.ReadAllLines(LogPath));
        Assert.Equal("a \"quoted\"\nsecond line\\", JsonDocument.Parse(line).RootElement.GetProperty("parameters").GetProperty("text").GetProperty("value").GetString());
    }

    [Fact]
    public void A_folder_where_the_file_cannot_be_made_leaves_the_events_to_the_log_and_throws_nothing()
    {
        // A folder stands where the file would go, which even root cannot open as a file.
        Directory.CreateDirectory(LogPath);

        using (var analytics = new AnalyticsLog(folder.Info, clock, log))
        {
            analytics.RecordEvent("lost", [new("zelmarRow", 1)]);
            analytics.Flush();
        }

        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("cannot be written", StringComparison.Ordinal));
        // The folder standing in the way must be left alone: nothing may be written inside it
        // instead.
        Assert.Empty(Directory.EnumerateFileSystemEntries(LogPath));
    }

    [Fact]
    public void A_data_folder_that_does_not_exist_throws_nothing()
    {
        // folder.File only names the path here and the test creates nothing there, so the log
        // meets a parent folder that is missing.
        using (var analytics = new AnalyticsLog(new DirectoryInfo(folder.File("gone")), clock, log))
        {
            analytics.RecordEvent("lost", []);
            analytics.Flush();
        }

        // Opening, recording, flushing and closing together may give one warning, not one for each
        // step that fails.
        Assert.Single(log.At(LogLevel.Warning));
    }

    [FileSystemFact(FileSystemFault.ReadOnlyFolder)]
    public void A_read_only_data_folder_throws_nothing()
    {
        using var readOnly = ReadOnlyFolder.Create(folder.Path, _ => { });
        using (var analytics = new AnalyticsLog(readOnly.Info, clock, log))
        {
            analytics.RecordEvent("lost", []);
            analytics.Flush();
        }

        Assert.Single(log.At(LogLevel.Warning));
        // The path is built from readOnly.Path, since LogPath points into the outer temporary
        // folder, where the file would be missing in any case.
        Assert.False(File.Exists(Path.Combine(readOnly.Path, AnalyticsLog.FileName)));
    }

    [FileSystemFact(FileSystemFault.FullDisk)]
    public void A_disk_that_fills_up_costs_the_events_that_did_not_fit_with_one_warning_but_never_throws()
    {
        using var disk = SmallDisk.Mount(folder.File("disk"), 64);
        var directory = new DirectoryInfo(disk.Path);
        // There is no using here, because Dispose is called through Record.Exception below; a
        // failure on closing can then be told from one on flushing.
        var analytics = new AnalyticsLog(directory, clock, log);
        analytics.RecordEvent("before", []);
        analytics.Flush();
        disk.FillUp();

        // Longer than the rest of the file's last page, so the disk has to refuse it; a spell of such is told once.
        var flushing = Record.Exception(() =>
        {
            // Five flushes in a row fail, each with 10,000 characters to write, and the log must
            // still hold a single "could not be written" warning at the end.
            for (var i = 0; i < 5; i++)
            {
                analytics.RecordEvent("onTheFullDisk", [new("text", new string('x', 10_000))]);
                analytics.Flush();
            }
        });
        var closing = Record.Exception(analytics.Dispose);

        Assert.Null(flushing);
        Assert.Null(closing);
        Assert.Single(log.At(LogLevel.Warning), line => line.Contains("could not be written", StringComparison.Ordinal));
        // Only the first line is parsed: the full disk may have taken part of a later event, so
        // what follows need not be whole JSON.
        var lines = File.ReadAllLines(Path.Combine(disk.Path, AnalyticsLog.FileName));
        Assert.Equal("before", EventNames(lines.Take(1)).Single());
    }

    [FileSystemFact(FileSystemFault.FullDisk)]
    public void After_the_disk_has_room_again_the_next_events_are_whole_lines()
    {
        using var disk = SmallDisk.Mount(folder.File("disk"), 64);
        using (var analytics = new AnalyticsLog(new DirectoryInfo(disk.Path), clock, log))
        {
            analytics.RecordEvent("before", []);
            analytics.Flush();
            disk.FillUp();
            analytics.RecordEvent("onTheFullDisk", [new("text", new string('x', 10_000))]);
            analytics.Flush();
            // The log stays open while room is made, so the same instance has to recover without a
            // restart.
            disk.Free();

            analytics.RecordEvent("afterRoomWasMade", []);
            analytics.Flush();
        }

        var lines = File.ReadAllLines(Path.Combine(disk.Path, AnalyticsLog.FileName));
        Assert.Equal("before", EventNames(lines.Take(1)).Single());
        // The last line must parse by itself. Had a piece of the refused event stayed in the file
        // without a line break after it, the new event would run on from it and this would throw.
        Assert.Equal("afterRoomWasMade", EventNames(lines.TakeLast(1)).Single());
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Parsing is part of the check: a line that is not whole JSON, or has no "event" property,
    /// throws and fails the calling test.
    /// </summary>
    private static List<string?> EventNames(IEnumerable<string> lines)
        => lines.Select(line =>
        {
            using var document = JsonDocument.Parse(line);
            return document.RootElement.GetProperty("event").GetString();
        }).ToList();
}
