/*
 * Checks the way reminders take from ReminderSchedule to SystemdReminderTimer, which writes one
 * timer and one service unit and drives them through systemctl. FakePrograms supplies the
 * systemctl and notify-send on the search path given to the code and records their arguments,
 * while the units go to a temporary folder. A test schedules reminders and then calls HandOff,
 * which sets the clock, ticks the schedule and waits for its background work; reading units or
 * calls before that wait could see a half-done state. Where systemd-analyze is installed, it also
 * judges the written units.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Xunit;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;
using Zelmar.Desktop.Tests.Window;
using Zelmar.Platform;
using Zelmar.Tests.Harness;
using static Zelmar.Desktop.Tests.Support.UnitFileReader;

namespace Zelmar.Desktop.Tests.Services;

/// <summary>
/// Each test case gets its own instance, and with it its own unit folder, data folder, clock and
/// recorded calls.
/// </summary>
public sealed class SystemdReminderTimerTests : IDisposable
{
    private const string Channel = "channel_id";
    private const string Timer = SystemdReminderTimer.TimerFile;
    private const string Service = SystemdReminderTimer.ServiceFile;
    /// <summary>
    /// Has to outlast the 5 s after which the timer gives up on a silent systemctl.
    /// </summary>
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(30);

    // A real evening ahead, so that systemd's own reading of a calendar expression has a next elapse.
    private static readonly DateTime Evening = DateTime.SpecifyKind(DateTime.Now.Date.AddDays(2).AddHours(21).AddMinutes(40), DateTimeKind.Unspecified);

    private readonly TempFolder folder = new("timers");
    private readonly RecordingLogger<ReminderSchedule> log = new();
    /// <summary>
    /// Kept apart from the schedule's log, so a test can require that the systemd side gave no
    /// warning whatever the schedule itself reported.
    /// </summary>
    private readonly RecordingLogger<SystemdReminderTimer> timerLog = new();
    private readonly FakePrograms programs;
    private readonly FakeTimeProvider clock = new(Instant(Evening));
    private readonly DirectoryInfo data;

    public SystemdReminderTimerTests()
    {
        programs = new FakePrograms(folder.File("bin"));
        data = folder.Sub("data");

        // The game's clock keeps a time zone of its own, so a fire time that stayed local would show.
        clock.SetLocalTimeZone(Belgrade);
    }

    /// <summary>
    /// Ahead of UTC by one hour in winter and two in summer: 21:40 here is 20:40 or 19:40 UTC, so a
    /// local time written as UTC cannot pass unnoticed.
    /// </summary>
    private static TimeZoneInfo Belgrade => TimeZoneInfo.FindSystemTimeZoneById("Europe/Belgrade");

    /// <summary>The game as built beside the tests, started by the dotnet host.</summary>
    private static string[] BuiltGame => [ProgramProcess.DotnetHost(), Path.Combine(AppContext.BaseDirectory, "Zelmar.Desktop.dll")];

    /// <summary>
    /// The constructor does not create it, so a first hand-off has to, and UnitFiles treats a
    /// missing folder as an empty one.
    /// </summary>
    private string UnitFolder => folder.File("systemd-user");

    /// <summary>Data folder names that systemd would read otherwise if they were written into a unit plainly.</summary>
    public static TheoryData<string, string> FolderNames() => new()
    {
        { "specifiers", "100% точно %h %n%%" },
        { "variables", "$HOME ${PATH} $$ $" },
        { "quotes and backslashes", "\"цитат\" 'један' a\\b \\\" c\\" },
        { "a directive in a line break", "ред\nExecStartPre=/bin/touch /tmp/zelmar-pwned\n[Service]" },
        { "a second command", "; /bin/sh && c | d `e`" },
        { "control characters", "\tтаб\r\u001b[31m\u0085крај" },
        { "options", "--help -u critical" },
    };

    /// <summary>What may stand where the game writes its two units, as a test makes it.</summary>
    public static TheoryData<string> Planted() => ["a link to /dev/zero", "a FIFO", "a link to a file of the player's", "a file of 300 KB"];

    /// <summary>How the desktop answers while a folder of an earlier version's units waits.</summary>
    public static TheoryData<string> Desktops() => ["a user systemd", "a user systemd that does not answer", "no systemctl"];

    /// <summary>
    /// Pins the full content of both units and the exact systemctl calls for a first hand-off.
    /// </summary>
    [Fact]
    public void The_schedule_is_one_timer_at_every_reminder_ahead_and_one_service_that_runs_the_games_due_reminder_option()
    {
        programs.Add("systemctl").Add("notify-send");
        using var schedule = NewSchedule();
        var received = new List<ReceivedNotification>();
        schedule.Subscribe(received.Add);
        // Deliberately out of order; the timer must list the times sorted, as 1, 2 and 7 days
        // ahead.
        foreach (var day in new[] { 7, 1, 2 })
        {
            schedule.Schedule(Reminder("Пажња", "Нова реч чека на тебе", Evening.AddDays(day)), Channel);
        }

        // Already an hour past at the hand-off, so no calendar line may be written for it.
        schedule.Schedule(Reminder("Хеј", "Прошло", Evening.AddHours(-1)), Channel);

        HandOff(schedule, Evening);

        Assert.True(schedule.DesktopShows);
        // The first call finds out whether a user systemd answers. The reload must come before the
        // timer is enabled and restarted, since systemd would otherwise go on with the units as it
        // last read them.
        Assert.Equal(
            [["--user", "show-environment"], ["--user", "daemon-reload"], ["--user", "enable", Timer], ["--user", "restart", Timer]],
            programs.Calls("systemctl"));
        Assert.Equal([Service, Timer], UnitFiles());
        var timer = Sections(Unit(Timer));
        Assert.Equal(["Unit", "Timer", "Install"], timer.Keys);
        var instants = new[] { 1, 2, 7 }.Select(day => Instant(Evening.AddDays(day))).ToList();
        // One calendar line per reminder, written in UTC so that the zone of the machine does not
        // shift it. Persistent=false means that systemd does not make up for a time that passed
        // while the timer was not running.
        Assert.Equal(
            [.. instants.Select(static i => ("OnCalendar", i.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC")), ("AccuracySec", "1s"), ("Persistent", "false")],
            timer["Timer"]);
        Assert.Equal([("WantedBy", "timers.target")], timer["Install"]);
        // The first three entries are the calendar lines, in the same order as the instants.
        foreach (var (calendar, instant) in timer["Timer"].Take(3).Zip(instants))
        {
            AssertSystemdReadsCalendarAs(calendar.Value, instant);
        }

        var service = Sections(Unit(Service));
        Assert.Equal(["Unit", "Service"], service.Keys);
        Assert.Equal(["Description", "ConditionFileIsExecutable", "ConditionPathExists"], service["Unit"].Select(static e => e.Key));
        // Past the description, the two conditions name the dotnet host and the game's dll, so
        // systemd skips the service when either of them is gone.
        Assert.Equal(BuiltGame, service["Unit"].Skip(1).Select(static e => e.Value));
        Assert.Equal(["Type", "ExecStart"], service["Service"].Select(static e => e.Key));
        Assert.Equal([.. BuiltGame, "--show-due-reminder", "--data-dir", data.FullName], CommandWords(service["Service"][1].Value));
        AssertSystemdAccepts();

        // The day comes while the game runs: the desktop shows it, the game does not show it twice.
        schedule.Tick(Evening.AddDays(1));
        Assert.True(schedule.Flush(Settle));
        Assert.Empty(received);
        Assert.Empty(programs.Calls("notify-send"));
        Assert.Empty(timerLog.AtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// Goes the whole way: the command is taken from the written unit and run as a real process,
    /// which has to find the stored reminder and pass it to notify-send.
    /// </summary>
    [Fact]
    public void The_service_as_written_shows_the_reminder_due_through_the_built_game()
    {
        programs.Add("systemctl").Add("notify-send");
        // The service runs on the real clock.
        var realClock = new FakeTimeProvider(TimeProvider.System.GetUtcNow());
        realClock.SetLocalTimeZone(Belgrade);
        var now = realClock.GetLocalNow().DateTime;
        using var schedule = NewSchedule(time: realClock);
        // Due five seconds ago, so it is ready when the process starts. The one for tomorrow keeps
        // a timer needed, which makes the units get written, and it must not be shown yet.
        schedule.Schedule(Reminder("Нови дан, нова реч", "Можеш ли да погодиш данашњу реч?", now.AddSeconds(-5)), Channel);
        schedule.Schedule(Reminder("Хеј", "Сутра", now.AddDays(1)), Channel);
        schedule.Tick(now);
        Assert.True(schedule.Flush(Settle));

        // The command line is split the way the unit reader understands systemd's quoting, then
        // started directly without a shell.
        var words = CommandWords(Assert.Single(Sections(Unit(Service))["Service"], static e => e.Key == "ExecStart").Value);
        var run = new ProcessStartInfo(words[0]) { RedirectStandardError = true, UseShellExecute = false };
        words.Skip(1).ToList().ForEach(run.ArgumentList.Add);
        // A service may run without a display, so showing a reminder must not depend on one.
        run.Environment.Remove("DISPLAY");
        // The folder of the recording notify-send is the whole path, so the desktop's own program
        // cannot be picked up.
        run.Environment["PATH"] = Path.GetDirectoryName(programs.PathOf("notify-send"));
        // The same zone as the clock that scheduled the reminder; in another zone its local time
        // would mean a different instant.
        run.Environment["TZ"] = "Europe/Belgrade";
        using var shown = Process.Start(run)!;
        // Standard error is read to its end before waiting for the exit, because a child that
        // fills the pipe would block and never finish.
        var error = shown.StandardError.ReadToEnd();
        Assert.True(shown.WaitForExit(Settle));

        Assert.True(shown.ExitCode == 0, error);
        // One call, for the reminder that is due. The -- ends the options, so a title that starts
        // with a dash is still taken as text.
        Assert.Equal(["--app-name=Зелмар", "--", "Нови дан, нова реч", "Можеш ли да погодиш данашњу реч?"], Assert.Single(programs.Calls("notify-send")));
    }

    /// <summary>
    /// Follows one data folder through four hand-offs: the first write, an unchanged restart, a
    /// changed time and a cancellation. The units of other programs in the same folder must come
    /// through unaltered.
    /// </summary>
    [Fact]
    public void A_reschedule_rewrites_at_most_the_two_units_and_cancelling_takes_both_away()
    {
        programs.Add("systemctl").Add("notify-send");
        Directory.CreateDirectory(UnitFolder);
        foreach (var other in new[] { "backup.timer", "backup.service" })
        {
            File.WriteAllText(Path.Combine(UnitFolder, other), "[Unit]\n");
        }

        var others = Snapshot();
        using (var schedule = NewSchedule())
        {
            new[] { 1, 2 }.ToList().ForEach(day => schedule.Schedule(Reminder("Хеј", "Нова реч је ту", Evening.AddDays(day)), Channel));
            HandOff(schedule, Evening);
        }

        // The next start hands on the same schedule: nothing is written, the timer is only made sure of.
        var before = programs.Calls("systemctl").Count;
        var written = Snapshot();
        // A new schedule over the same data folder reads the stored reminders back, so nothing is
        // scheduled again before the next hand-off.
        using var again = NewSchedule();
        HandOff(again, Evening.AddMinutes(1));
        // With the unit texts unchanged there is no reload or restart, just the probe and an
        // enable that also starts the timer if it is not running.
        Assert.Equal([["--user", "show-environment"], ["--user", "enable", "--now", Timer]], programs.Calls("systemctl").Skip(before));
        Assert.Equal(written, Snapshot());

        before = programs.Calls("systemctl").Count;
        again.CancelAll();
        again.Schedule(Reminder("Пажња", "Нова реч чека на тебе", Evening.AddDays(1).AddMinutes(5)), Channel);
        HandOff(again, Evening.AddMinutes(5));

        Assert.Equal(
            [["--user", "show-environment"], ["--user", "daemon-reload"], ["--user", "enable", Timer], ["--user", "restart", Timer]],
            programs.Calls("systemctl").Skip(before));
        var now = Snapshot();
        Assert.Equal(others, now.Where(static f => f.Key is not Timer and not Service));
        Assert.Equal(["backup.service", "backup.timer", Service, Timer], now.Keys);
        // The service carries no times, so moving a reminder leaves its text as it was and changes
        // the timer alone.
        Assert.Equal(written[Service], now[Service]);
        Assert.Equal(
            SystemdUnitText.Calendar(Instant(Evening.AddDays(1).AddMinutes(5))),
            Assert.Single(Sections(now[Timer])["Timer"], static e => e.Key == "OnCalendar").Value);

        before = programs.Calls("systemctl").Count;
        again.CancelAll();
        HandOff(again, Evening.AddMinutes(7));

        // The timer is stopped and disabled before its units go, and the reload comes last so that
        // systemd forgets them.
        Assert.Equal([["--user", "show-environment"], ["--user", "disable", "--now", Timer], ["--user", "daemon-reload"]], programs.Calls("systemctl").Skip(before));
        Assert.Equal(others, Snapshot());
        Assert.Empty(timerLog.AtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// The unit names are fixed, so there is one pair per user and not one per data folder: the
    /// second game's hand-off replaces what the first wrote. The last word of the command is the
    /// data folder, which shows whose reminders are kept.
    /// </summary>
    [Fact]
    public void Only_the_data_folder_played_last_keeps_reminders_on_the_desktop()
    {
        programs.Add("systemctl").Add("notify-send");
        var other = folder.Sub("other data");
        using (var first = NewSchedule())
        {
            first.Schedule(Reminder("Хеј", "Нова реч је ту", Evening.AddDays(1)), Channel);
            HandOff(first, Evening);
        }

        using var second = NewSchedule(other);
        second.Schedule(Reminder("Пажња", "Нова реч чека на тебе", Evening.AddDays(2)), Channel);
        HandOff(second, Evening.AddMinutes(1));

        Assert.Equal([Service, Timer], UnitFiles());
        Assert.Equal(other.FullName, CommandWords(Assert.Single(Sections(Unit(Service))["Service"], static e => e.Key == "ExecStart").Value)[^1]);
        Assert.Single(Sections(Unit(Timer))["Timer"], static e => e.Key == "OnCalendar");
    }

    /// <summary>
    /// The new day changes the schedule while the daily game stays open. That must cost one
    /// hand-off, not one per frame, as each starts processes and may rewrite units.
    /// </summary>
    [Fact]
    public void A_night_across_midnight_with_the_daily_game_open_hands_the_reminders_on_once()
    {
        // The real screen, the real schedule: a player starts the daily game just before midnight and leaves it open.
        programs.Add("systemctl").Add("notify-send");
        using var schedule = NewSchedule();
        clock.SetUtcNow(Instant(Evening.Date.AddHours(23).AddMinutes(59)));
        using var screen = new GameHarness(HeadlessScreen.Options(default, Belgrade) with
        {
            Time = clock,
            LiftCover = false,
            Services = services => services with { Notifications = schedule },
        });
        // Nothing in this loop sets the clock itself; the time moves on through the frames. The
        // tick follows each frame with the same clock, as in a running game, and the flush lets
        // the background work finish before anything is counted.
        void RunUntil(DateTime local)
        {
            while (clock.GetLocalNow().DateTime < local)
            {
                screen.Frame();
                schedule.Tick(clock.GetLocalNow().DateTime);
            }

            Assert.True(schedule.Flush(Settle));
        }

        RunUntil(Evening.Date.AddHours(23).AddMinutes(59).AddSeconds(30));
        Assert.Equal(GameFlow.GameState.Playing, screen.GameManager.state);
        // Each hand-off begins with one show-environment call, so counting those calls counts the
        // hand-offs.
        var handOffs = programs.Calls("systemctl").Count(static c => c is [_, "show-environment"]);
        var calendar = Unit(Timer);

        RunUntil(Evening.Date.AddDays(1).AddMinutes(10));

        Assert.Equal(GameFlow.GameState.Playing, screen.GameManager.state);
        Assert.Equal(handOffs + 1, programs.Calls("systemctl").Count(static c => c is [_, "show-environment"]));
        // The count alone could be met by a hand-off of the old times; the calendar must really
        // have moved on.
        Assert.NotEqual(calendar, Unit(Timer));
        Assert.Equal([Service, Timer], UnitFiles());
        Assert.True(schedule.DesktopShows);
    }

    /// <summary>
    /// In each row a different link of the chain is missing. The outcome has to be the same:
    /// DesktopShows is false, the game delivers by itself, and units from an earlier schedule are
    /// removed, since they could otherwise show a reminder a second time.
    /// </summary>
    [Theory]
    [InlineData("no systemctl")]
    [InlineData("a user systemd that does not answer")]
    [InlineData("no notify-send")]
    [InlineData("a refused enable")]
    public void Where_no_user_scheduler_takes_the_reminders_the_game_shows_them_itself_and_no_unit_of_it_is_left(string desktop)
    {
        switch (desktop)
        {
            case "no systemctl": programs.Add("notify-send"); break;
            case "a user systemd that does not answer": programs.Add("notify-send").Add("systemctl", 1, "Failed to connect to bus: No medium found"); break;
            case "no notify-send": programs.Add("systemctl"); break;
            // Only enable fails here, which comes after the units have been written, so the files
            // of this very hand-off have to be taken away again too.
            default: programs.Add("notify-send").Add("systemctl", 1, "Access denied", only: "enable"); break;
        }

        // The units of an earlier schedule, the timer enabled.
        Directory.CreateDirectory(Path.Combine(UnitFolder, SystemdReminderTimer.WantsFolder));
        File.WriteAllText(Path.Combine(UnitFolder, Timer), "[Timer]\n");
        File.WriteAllText(Path.Combine(UnitFolder, Service), "[Service]\n");
        // The link that enabling a timer leaves behind. If it stayed after the unit was removed,
        // it would point at nothing.
        File.CreateSymbolicLink(Path.Combine(UnitFolder, SystemdReminderTimer.WantsFolder, Timer), Path.Combine(UnitFolder, Timer));

        using var schedule = NewSchedule();
        var received = new List<ReceivedNotification>();
        schedule.Subscribe(received.Add);
        var id = schedule.Schedule(Reminder("Нови дан, нова реч", "Можеш ли да погодиш данашњу реч?", Evening.AddMinutes(1)), Channel);
        HandOff(schedule, Evening);

        Assert.False(schedule.DesktopShows);
        Assert.Empty(UnitFiles());
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(UnitFolder, SystemdReminderTimer.WantsFolder)));
        if (desktop == "a user systemd that does not answer")
        {
            // After a failed probe there is no sense in further calls, so the probe must be the
            // only one.
            Assert.Equal([["--user", "show-environment"]], programs.Calls("systemctl"));
        }

        schedule.Tick(Evening.AddMinutes(1));
        Assert.True(schedule.Flush(Settle));

        Assert.Equal(id, Assert.Single(received).Id);
        // Without notify-send the reminder goes to the log as a line that starts with "Reminder:
        // "; otherwise the arguments of the one notify-send call are joined. Either way it is
        // shown exactly once.
        var shown = desktop == "no notify-send"
            ? Assert.Single(log.Lines, static l => l.Message.StartsWith("Reminder: ", StringComparison.Ordinal)).Message
            : string.Join('|', Assert.Single(programs.Calls("notify-send")));
        Assert.Contains("Можеш ли да погодиш данашњу реч?", shown, StringComparison.Ordinal);
        // A desktop without these programs is an ordinary case, so nothing may be logged as an
        // error.
        Assert.Empty(timerLog.AtLeast(LogLevel.Error));
    }

    /// <summary>
    /// Uses a bare Tick and not HandOff, because that helper would wait for the background work and
    /// hide a tick that blocks.
    /// </summary>
    [Fact]
    public void A_user_systemd_that_hangs_holds_up_neither_the_frame_loop_nor_the_games_own_delivery()
    {
        programs.Add("notify-send").Add("systemctl", hangs: true);
        using var schedule = NewSchedule();
        schedule.Schedule(Reminder("Хеј", "Нова реч је ту", Evening.AddMinutes(1)), Channel);

        schedule.Tick(Evening);

        // The tick has returned while systemctl still says nothing.
        Assert.False(schedule.Flush(TimeSpan.Zero));
        // Once the timer has given up on systemctl the work completes, and the reminders stay with
        // the game.
        Assert.True(schedule.Flush(Settle));
        Assert.False(schedule.DesktopShows);
        Assert.Contains(timerLog.Lines, static l => l.Message.Contains("systemctl gave no answer within 5 s", StringComparison.Ordinal));
    }

    /// <summary>
    /// Calls the timer directly, without a schedule, so no folder with such a name has to be made.
    /// The names hold what systemd expands, splits or treats as the start of a new line, and they
    /// have to come back as one unaltered argument.
    /// </summary>
    [Theory]
    [MemberData(nameof(FolderNames))]
    public void A_data_folder_name_reaches_the_game_exactly_and_can_add_nothing_to_the_service(string what, string name)
    {
        programs.Add("systemctl").Add("notify-send");
        var named = Path.Combine(folder.Path, name);
        var timer = new SystemdReminderTimer(UnitFolder, new DueReminderCommand(BuiltGame, named), programs.SearchPath, new NotifySend(programs.SearchPath), clock, timerLog);

        Assert.True(timer.Replace([clock.GetUtcNow().AddDays(1)]), $"{what}: {timerLog}");

        var service = Sections(Unit(Service));
        // A line break that got through would show up here as an additional section or key, such
        // as a second command to run.
        Assert.Equal(["Unit", "Service"], service.Keys);
        Assert.Equal(["Description", "ConditionFileIsExecutable", "ConditionPathExists"], service["Unit"].Select(static e => e.Key));
        Assert.Equal(["Type", "ExecStart"], service["Service"].Select(static e => e.Key));
        Assert.Equal([.. BuiltGame, "--show-due-reminder", "--data-dir", named], CommandWords(service["Service"][1].Value));
        AssertSystemdAccepts();
        Assert.Empty(timerLog.AtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// A line break is escaped in the data folder argument, but in the path of the program it is
    /// refused: Replace returns false, writes no unit and gives a warning.
    /// </summary>
    [Fact]
    public void A_program_whose_path_a_unit_cannot_hold_leaves_the_reminders_with_the_game()
    {
        programs.Add("systemctl").Add("notify-send");
        var timer = new SystemdReminderTimer(UnitFolder, new DueReminderCommand([folder.File("game\nExecStartPre=/bin/true")], data.FullName), programs.SearchPath, new NotifySend(programs.SearchPath), clock, timerLog);

        Assert.False(timer.Replace([clock.GetUtcNow().AddDays(1)]));

        Assert.Empty(UnitFiles());
        Assert.Contains(timerLog.At(LogLevel.Warning), static l => l.Contains("systemd cannot name the path", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reading a link to /dev/zero or a FIFO would never end, and writing through a link would
    /// change the file behind it. So whatever stands at a unit's path has to be recognised without
    /// following it and then replaced by a regular file.
    /// </summary>
    [Theory]
    [MemberData(nameof(Planted))]
    public void Something_else_in_the_place_of_a_unit_is_never_read_through_and_is_replaced(string planted)
    {
        programs.Add("systemctl").Add("notify-send");
        Directory.CreateDirectory(UnitFolder);
        var players = folder.File("player's file");
        File.WriteAllText(players, "the player's own");
        foreach (var unit in new[] { Timer, Service })
        {
            var path = Path.Combine(UnitFolder, unit);
            switch (planted)
            {
                case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                case "a FIFO": DeviceFiles.MakeFifo(path); break;
                case "a link to a file of the player's": File.CreateSymbolicLink(path, players); break;
                // 307,200 bytes, far more than a unit the game writes.
                default: File.WriteAllText(path, new string('x', 300 * 1024)); break;
            }
        }

        using var schedule = NewSchedule();
        schedule.Schedule(Reminder("Хеј", "Нова реч је ту", Evening.AddDays(1)), Channel);
        HandOff(schedule, Evening);

        Assert.True(schedule.DesktopShows);
        Assert.All(new[] { Timer, Service }, unit =>
        {
            var file = new FileInfo(Path.Combine(UnitFolder, unit));
            // No link target means that the link itself was replaced and not written through; the
            // check of the player's own text below confirms it from the other side.
            Assert.Null(file.LinkTarget);
            Assert.StartsWith("[Unit]\nDescription=Зелмар", File.ReadAllText(file.FullName), StringComparison.Ordinal);
        });
        Assert.Equal("the player's own", File.ReadAllText(players));
        // One warning for each of the two units.
        Assert.Equal(2, timerLog.At(LogLevel.Warning).Count(static l => l.Contains("was not a unit file of the game", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The second hand-off has the same schedule and so no unit to rewrite, yet it must still clear
    /// the leftovers, including those under the older names with one unit per reminder.
    /// </summary>
    [Fact]
    public void What_a_killed_write_left_is_gone_after_the_next_hand_off()
    {
        programs.Add("systemctl").Add("notify-send");
        using (var schedule = NewSchedule())
        {
            schedule.Schedule(Reminder("Хеј", "Нова реч је ту", Evening.AddDays(1)), Channel);
            HandOff(schedule, Evening);
        }

        // A kill between the writing of a temporary file and its rename leaves it under its temporary name.
        foreach (var leftover in new[] { Timer + ".tmp", Service + ".tmp", "zelmar-reminder-0123abcd-5.timer.tmp", "zelmar-reminder-0123abcd--2.service.tmp" })
        {
            File.WriteAllText(Path.Combine(UnitFolder, leftover), "[Unit]\nDescr");
        }

        File.WriteAllText(Path.Combine(data.FullName, ReminderFile.FileName + ".tmp"), "{\"nextId\"");

        using var again = NewSchedule();
        HandOff(again, Evening.AddMinutes(1));

        Assert.Equal([Service, Timer], UnitFiles());
        // The half-written reminder file is removed as well, while the real one stays.
        Assert.Equal([ReminderFile.FileName], Directory.EnumerateFiles(data.FullName).Select(Path.GetFileName));
    }

    /// <summary>
    /// Earlier units are recognised by name and content, whichever data folder they belong to. They
    /// have to go even when systemctl is missing or silent, because they would otherwise fire
    /// beside the new timer or the game itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Desktops))]
    public void The_first_hand_off_removes_every_unit_an_earlier_version_wrote_for_any_data_folder(string desktop)
    {
        programs.Add("notify-send");
        // The row without systemctl has no case, as there is nothing to add for it.
        switch (desktop)
        {
            case "a user systemd": programs.Add("systemctl"); break;
            case "a user systemd that does not answer": programs.Add("systemctl", 1, "Failed to connect to bus: No medium found"); break;
        }

        // Two data folders' units as earlier versions wrote them, one pair per reminder, ids of every size.
        var wants = Directory.CreateDirectory(Path.Combine(UnitFolder, SystemdReminderTimer.WantsFolder)).FullName;
        // The ids include a negative one (the double dash), the largest int and 9999999999, which
        // no int can hold, so a cleanup that parsed ids as int would overlook the last.
        var earlier = new[] { "0123abcd-1", "0123abcd-2", "89abcdef--5", "89abcdef-2147483647", "89abcdef-9999999999" }.Select(static n => "zelmar-reminder-" + n).ToList();
        foreach (var name in earlier)
        {
            File.WriteAllText(Path.Combine(UnitFolder, name + ".timer"), "[Unit]\nDescription=Зелмар: a reminder of the daily word\n\n[Timer]\nOnCalendar=2027-01-01 20:40:00 UTC\n");
            File.WriteAllText(Path.Combine(UnitFolder, name + ".service"), "[Unit]\nDescription=Зелмар: a reminder of the daily word\n\n[Service]\nType=oneshot\n");
            File.CreateSymbolicLink(Path.Combine(wants, name + ".timer"), Path.Combine(UnitFolder, name + ".timer"));
        }

        // A link whose timer no longer exists: it must be found by its own name, as there is no
        // unit to read.
        File.CreateSymbolicLink(Path.Combine(wants, "zelmar-reminder-0123abcd-3.timer"), Path.Combine(UnitFolder, "zelmar-reminder-0123abcd-3.timer"));
        File.WriteAllText(Path.Combine(UnitFolder, "zelmar-reminder-0123abcd-4.timer.tmp"), "[Un");

        // What is not the game's stays: another unit, a unit of the same name form saying something else, a link, a FIFO.
        File.WriteAllText(Path.Combine(UnitFolder, "backup.timer"), "[Unit]\nDescription=Backup\n");
        File.WriteAllText(Path.Combine(UnitFolder, "zelmar-reminder-0123abcd-6.timer"), "[Unit]\nDescription=Something of the player's\n");
        File.CreateSymbolicLink(Path.Combine(UnitFolder, "zelmar-reminder-0123abcd-7.timer"), "/dev/zero");
        DeviceFiles.MakeFifo(Path.Combine(UnitFolder, "zelmar-reminder-0123abcd-8.timer"));
        var kept = new[] { "backup.timer", "zelmar-reminder-0123abcd-6.timer", "zelmar-reminder-0123abcd-7.timer", "zelmar-reminder-0123abcd-8.timer" };

        using var schedule = NewSchedule();
        schedule.Schedule(Reminder("Хеј", "Нова реч је ту", Evening.AddDays(1)), Channel);
        HandOff(schedule, Evening);

        // Without a working systemd the new units are not kept either, so just the files that are
        // not the game's remain.
        Assert.Equal(desktop == "a user systemd" ? [.. kept, Service, Timer] : kept.Order(StringComparer.Ordinal), UnitFiles().Order(StringComparer.Ordinal));
        Assert.Empty(Directory.EnumerateFileSystemEntries(wants));
        Assert.Equal(2, timerLog.At(LogLevel.Warning).Count(static l => l.Contains("is left alone", StringComparison.Ordinal)));
        if (desktop == "a user systemd")
        {
            // The old timers are stopped by one call that names them together. The range skips the
            // three leading arguments, --user, disable and --now; the link without a unit is not
            // among the names.
            var stopped = Assert.Single(programs.Calls("systemctl"), static c => c is [_, "disable", ..]);
            Assert.Equal(earlier.Select(static n => n + ".timer").Order(StringComparer.Ordinal), stopped[3..].Order(StringComparer.Ordinal));

            // A second hand-off of the same run has nothing of them to look for.
            var before = programs.Calls("systemctl").Count;
            schedule.CancelAll();
            HandOff(schedule, Evening.AddMinutes(1));
            // The search for earlier units is done once per run. Cancelling still disables the
            // current timer, whose name does not begin with this prefix.
            Assert.DoesNotContain(programs.Calls("systemctl").Skip(before), static c => c.Any(static a => a.StartsWith("zelmar-reminder-", StringComparison.Ordinal)));
        }
    }

    public void Dispose() => folder.Dispose();

    /// <summary>The instant a local time of the game's clock stands for.</summary>
    private static DateTimeOffset Instant(DateTime local) => new(TimeZoneInfo.ConvertTimeToUtc(local, Belgrade));

    private static LocalNotification Reminder(string title, string text, DateTime at)
        => new(title, text, "icon_small", "icon_large", at, default, BigTextStyle: true, ShouldAutoCancel: true);

    /// <summary>
    /// Asks systemd itself how it understands the expression. Where systemd-analyze is not
    /// installed the check is skipped and the test goes on with its other assertions.
    /// </summary>
    private static void AssertSystemdReadsCalendarAs(string calendar, DateTimeOffset instant)
    {
        if (!ExternalTool.IsOnPath("systemd-analyze"))
        {
            return;
        }

        var answer = ExternalTool.Run("systemd-analyze", "calendar", calendar);
        Assert.True(answer.ExitCode == 0, answer.Error);
        var lines = answer.Output.Split('\n').Select(static l => l.Trim()).ToList();
        // The separate UTC line is printed when the machine's zone is not UTC; on a machine set to
        // UTC, the next elapse is already given in it.
        var utc = lines.FirstOrDefault(static l => l.StartsWith("(in UTC):", StringComparison.Ordinal))
            ?? Assert.Single(lines, static l => l.StartsWith("Next elapse:", StringComparison.Ordinal));
        Assert.EndsWith(instant.UtcDateTime.ToString("ddd yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC", utc, StringComparison.Ordinal);
    }

    private void AssertSystemdAccepts()
    {
        if (!ExternalTool.IsOnPath("systemd-analyze"))
        {
            return;
        }

        // It takes a unit with a line it ignores (an unknown escape, say) but says so.
        var answer = ExternalTool.Run("systemd-analyze", "verify", "--man=no", "--generators=no", Path.Combine(UnitFolder, Timer), Path.Combine(UnitFolder, Service));
        // The exit code alone is not enough, since a line that was ignored is reported as text
        // with a code of 0.
        Assert.True(answer.ExitCode == 0 && answer.Error.Length == 0, answer.Error + answer.Output);
    }

    /// <summary>
    /// Takes a local time of Belgrade and sets the clock to it before the tick, so that the
    /// schedule and the timer agree on what is still ahead. On return the units and the recorded
    /// calls are complete.
    /// </summary>
    private void HandOff(ReminderSchedule schedule, DateTime at)
    {
        clock.SetUtcNow(Instant(at));
        schedule.Tick(at);
        Assert.True(schedule.Flush(Settle));
    }

    /// <summary>What the unit folder holds besides folders: files, links and special files, by name.</summary>
    private List<string> UnitFiles()
        => Directory.Exists(UnitFolder)
            ? [.. Directory.EnumerateFileSystemEntries(UnitFolder).Where(static f => !Directory.Exists(f)).Select(static f => Path.GetFileName(f)!).Order(StringComparer.Ordinal)]
            : [];

    /// <summary>Every regular file of the unit folder, by name, with its text.</summary>
    private SortedDictionary<string, string> Snapshot()
        => new(UnitFiles().ToDictionary(static f => f, Unit), StringComparer.Ordinal);

    private string Unit(string file) => File.ReadAllText(Path.Combine(UnitFolder, file));

    /// <summary>
    /// Wires up the schedule as the game does, with one NotifySend shared by the timer and the
    /// game's own delivery. Every schedule made here uses the same unit folder, whatever its data
    /// folder, so a second one meets the units of the first just as a restarted game would.
    /// </summary>
    private ReminderSchedule NewSchedule(DirectoryInfo? dataDirectory = null, FakeTimeProvider? time = null)
    {
        var folderOfGame = dataDirectory ?? data;
        var gameClock = time ?? clock;
        var notifier = new NotifySend(programs.SearchPath);
        var timer = new SystemdReminderTimer(UnitFolder, new DueReminderCommand(BuiltGame, folderOfGame.FullName), programs.SearchPath, notifier, gameClock, timerLog);
        return new ReminderSchedule(folderOfGame, gameClock, log, new DesktopReminders(notifier, timer));
    }
}
