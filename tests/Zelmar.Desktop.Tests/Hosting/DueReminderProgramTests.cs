/*
 * Runs the built game with --show-due-reminder against a temporary data folder and checks what it
 * shows, logs, returns and leaves on disk. FakePrograms stands in for notify-send and systemctl
 * and records their calls, so a fake must be added before Run starts the game. Run fixes the time
 * zone, the configuration folder and the time given as --now. One group of cases covers which
 * reminder is shown; the other installs a real schedule first and checks whether a run with
 * nothing ahead removes it.
 */
using Xunit;
using Zelmar.Desktop.Hosting;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;

namespace Zelmar.Desktop.Tests.Hosting;

/// <summary>
/// The run the desktop's scheduler starts at a reminder's time, as the built program: it shows
/// the reminder due and exits, without a display and without writing to the data folder.
/// </summary>
public sealed class DueReminderProgramTests : IDisposable
{
    private const string Game = "Zelmar.Desktop.dll";
    private const string Tonight = """{"id": 1, "channel": "channel_id", "title": "Пажња", "text": "Нова реч чека на тебе", "fireTime": "2026-12-24T21:40:00"}""";
    /// <summary>
    /// One day after Tonight, so that a run at 21:39:00 on the 25th falls between the two: Tonight
    /// is 23 hours 59 minutes past, Tomorrow is a minute ahead, and neither may be shown.
    /// </summary>
    private const string Tomorrow = """{"id": 2, "channel": "channel_id", "title": "Хеј", "text": "Нова реч је ту", "fireTime": "2026-12-25T21:40:00"}""";
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(30);

    private readonly TempFolder folder = new("due-reminder");
    private readonly FakePrograms programs;
    private readonly DirectoryInfo data;

    public DueReminderProgramTests()
    {
        programs = new FakePrograms(folder.File("bin"));
        data = folder.Sub("data");
    }

    /// <summary>
    /// Must agree with the XDG_CONFIG_HOME that Run sets, since the test writes the units here and
    /// the game looks for them under that variable.
    /// </summary>
    private string UnitFolder => Path.Combine(folder.Path, "config", "systemd", "user");

    /// <summary>The reminders file (null for none), the local time of the run, the title shown (null for none), the exit code and what the log must say.</summary>
    public static TheoryData<string, string?, string, string?, int, string> Runs() => new()
    {
        { "due to the second", $$"""{"nextId": 3, "reminders": [{{Tonight}}, {{Tomorrow}}]}""", "2026-12-24T21:40:00", "Пажња", 0, string.Empty },
        { "59 s late", $$"""{"nextId": 3, "reminders": [{{Tonight}}, {{Tomorrow}}]}""", "2026-12-24T21:40:59", "Пажња", 0, string.Empty },
        { "61 s late", $$"""{"nextId": 3, "reminders": [{{Tonight}}, {{Tomorrow}}]}""", "2026-12-24T21:41:01", null, 0, string.Empty },
        { "a day late", $$"""{"nextId": 3, "reminders": [{{Tonight}}, {{Tomorrow}}]}""", "2026-12-25T21:39:00", null, 0, string.Empty },
        { "early", $$"""{"nextId": 3, "reminders": [{{Tonight}}, {{Tomorrow}}]}""", "2026-12-24T21:39:30", null, 0, string.Empty },
        {
            "two due within the minute",
            $$"""{"nextId": 4, "reminders": [{{Tonight}}, {"id": 3, "channel": "channel_id", "title": "Нови дан, нова реч", "text": "Можеш ли да погодиш данашњу реч?", "fireTime": "2026-12-24T21:40:30"}, {{Tomorrow}}]}""",
            "2026-12-24T21:40:45",
            "Нови дан, нова реч",
            0,
            string.Empty
        },
        { "no file", null, "2026-12-24T21:40:00", null, 0, string.Empty },
        { "a damaged file", "{ \"nextId\": 3, \"remin", "2026-12-24T21:40:00", null, DueReminderProgram.Failed, "could not be read and were dropped" },
        {
            "a bad reminder beside the due one",
            $$"""{"nextId": 3, "reminders": [{"id": -4, "title": "x"}, {{Tonight}}, {{Tomorrow}}]}""",
            "2026-12-24T21:40:10",
            "Пажња",
            0,
            "1 of the 3 reminders"
        },
    };

    /// <summary>What the folder of the desktop's schedule holds when a run finds nothing ahead, and whether the schedule goes.</summary>
    public static TheoryData<string, bool> Retirements() => new()
    {
        { "its data folder deleted", true },
        { "its reminders all past", true },
        { "its reminders still ahead", false },
        { "the schedule of another data folder", false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_due_reminder_is_shown_on_time_or_not_at_all_and_the_run_ends_without_a_window(string what, string? file, string now, string? shown, int exitCode, string logged)
    {
        programs.Add("notify-send");
        var path = ReminderFile.PathIn(data);
        if (file is not null)
        {
            File.WriteAllText(path, file);
        }

        using var run = Run(now);

        Assert.True(run.ExitCode == exitCode, $"{what}: exit code {run.ExitCode}: {run.Error}");
        // The third argument of a notify-send call is the title. Comparing whole lists also limits
        // the number of calls: with reminders at 21:40:00 and 21:40:30 and a run at 21:40:45, both
        // are within the minute but only the later one is shown.
        Assert.Equal(shown is null ? [] : [shown], programs.Calls("notify-send").Select(static c => c[2]));
        Assert.Contains(logged, run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.Error, StringComparison.Ordinal);
        // The reminders file must be the only entry, or the folder stay empty, so a lock, log or
        // preferences file left by the run would fail here.
        Assert.Equal(file is null ? [] : [path], Directory.EnumerateFileSystemEntries(data.FullName));
        // The text must be unchanged even where the run dropped a bad reminder or could not read
        // the file: this run reads and never repairs.
        Assert.Equal(file, file is null ? null : File.ReadAllText(path));
    }

    [Fact]
    public void A_due_reminder_that_cannot_be_shown_is_logged_and_the_run_fails()
    {
        File.WriteAllText(ReminderFile.PathIn(data), $$"""{"nextId": 3, "reminders": [{{Tonight}}, {{Tomorrow}}]}""");
        // This fake exits with code 1 and prints the text; the game's log line must carry both,
        // along with the reminder's id.
        programs.Add("notify-send", 1, "Cannot connect to the notification server");

        using var run = Run("2026-12-24T21:40:00");

        Assert.Equal(DueReminderProgram.Failed, run.ExitCode);
        Assert.Contains("Reminder 1 could not be shown: notify-send ended with code 1: Cannot connect to the notification server", run.Error, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Retirements))]
    public void A_data_folder_with_nothing_ahead_leaves_nothing_that_fires(string situation, bool goes)
    {
        programs.Add("notify-send").Add("systemctl");
        // Run is always given data, so a schedule made for the other folder is not this run's to
        // remove, although data itself holds no reminders.
        var scheduled = situation == "the schedule of another data folder" ? folder.Sub("other data") : data;
        var notifier = new NotifySend(programs.SearchPath);
        var built = new[] { ProgramProcess.DotnetHost(), Path.Combine(AppContext.BaseDirectory, Game) };
        var log = new RecordingLogger<SystemdReminderTimer>();
        var timer = new SystemdReminderTimer(UnitFolder, new DueReminderCommand(built, scheduled.FullName), programs.SearchPath, notifier, TimeProvider.System, log);
        // The real timer class writes the unit files, so the test removes exactly what the game
        // would install. The time only has to lie ahead of the system clock, which is unrelated to
        // the --now of the run.
        Assert.True(timer.Replace([DateTimeOffset.Now.AddDays(1)]), log.ToString());
        // Replace has already called systemctl, so its calls are counted here and skipped below,
        // leaving those of the run.
        var before = programs.Calls("systemctl").Count;
        // The case of the other data folder needs no branch: data stays in place without a
        // reminders file.
        switch (situation)
        {
            case "its data folder deleted": data.Delete(recursive: true); break;
            case "its reminders all past": File.WriteAllText(ReminderFile.PathIn(data), $$"""{"nextId": 2, "reminders": [{{Tonight}}]}"""); break;
            case "its reminders still ahead": File.WriteAllText(ReminderFile.PathIn(data), $$"""{"nextId": 3, "reminders": [{{Tomorrow}}]}"""); break;
        }

        // This is 1 hour 20 minutes after Tonight and 22 hours 40 minutes before Tomorrow, so
        // nothing is due in any case and only Tomorrow counts as ahead.
        using var run = Run("2026-12-24T23:00:00");

        Assert.True(run.ExitCode == 0, run.Error);
        // The order is part of the check: the timer is stopped and disabled first, and systemd
        // rereads its units afterwards.
        Assert.Equal(
            goes ? [["--user", "disable", "--now", SystemdReminderTimer.TimerFile], ["--user", "daemon-reload"]] : [],
            programs.Calls("systemctl").Skip(before));
        // Both unit files go or both stay. They are sorted because the file system promises no
        // order.
        Assert.Equal(
            goes ? [] : [SystemdReminderTimer.ServiceFile, SystemdReminderTimer.TimerFile],
            Directory.EnumerateFiles(UnitFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    public void Dispose() => folder.Dispose();

    /// <summary>The built game with the option, on the fake programs, in a time zone of its own, with no display.</summary>
    private ProgramProcess Run(string now)
    {
        // PATH holds only the folder of the fakes, so the run cannot reach the machine's own
        // notify-send or systemctl and disturb the developer's desktop.
        var run = ProgramProcess.Start(
            Game,
            new Dictionary<string, string?>
            {
                ["PATH"] = Path.GetDirectoryName(programs.PathOf("notify-send")),
                ["TZ"] = "Europe/Belgrade",
                ["XDG_CONFIG_HOME"] = Path.Combine(folder.Path, "config"),
            },
            "--show-due-reminder",
            "--data-dir",
            data.FullName,
            "--now",
            now);
        Assert.True(run.WaitForExit(ExitTimeout), "The due-reminder run did not end.");
        // The process has ended but is not disposed; that is left to the caller, who still reads
        // its exit code and error text.
        return run;
    }
}
