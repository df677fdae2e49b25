/*
 * Exercises the hand-over of game reminders to systemd user timers, using a temporary folder, a
 * fake clock and fake systemctl and notify-send programs. Most tests build a ReminderSchedule over
 * a SystemdReminderTimers, schedule reminders, and then use HandOff to set the clock, tick and
 * wait for pending work. They then compare the recorded program calls, the unit files on disk, the
 * logged lines and the notifications the game received itself. Two tests call Replace directly and
 * look inside the written units. Sections and CommandWords parse those units strictly, and the
 * real systemd-analyze gives a second opinion where it is installed.
 */
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Xunit;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;
using Zelmar.Desktop.Tests.Window;
using Zelmar.Platform;
using Zelmar.Tests.Harness;

namespace Zelmar.Desktop.Tests.Services;

public sealed class SystemdReminderTimersTests : IDisposable
{
    private const string Channel = "channel_id";
    /// <summary>
    /// The longest wait for pending work in real time. It has to stay well above the 5 seconds
    /// after which a silent systemctl is given up, or the hanging test would fail in its second
    /// Flush.
    /// </summary>
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(30);

    // A real evening ahead, so that systemd's own reading of a calendar expression has a next elapse.
    private static readonly DateTime Evening = DateTime.SpecifyKind(DateTime.Now.Date.AddDays(2).AddHours(21).AddMinutes(40), DateTimeKind.Unspecified);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with its
    /// own folder, logs, programs and clock.
    /// </summary>
    private readonly TempFolder folder = new("timers");
    private readonly RecordingLogger<ReminderSchedule> log = new();
    /// <summary>
    /// Kept apart from the schedule's log, so that a test can demand no warnings from the timers
    /// while the schedule writes its own lines elsewhere.
    /// </summary>
    private readonly RecordingLogger<SystemdReminderTimers> timerLog = new();
    private readonly FakePrograms programs;
    /// <summary>
    /// Starts at 21:40 Belgrade time on the chosen evening. FakeTimeProvider refuses to go back, so
    /// a test may only set times from here onwards.
    /// </summary>
    private readonly FakeTimeProvider clock = new(Instant(Evening));
    private readonly DirectoryInfo data;

    public SystemdReminderTimersTests()
    {
        // Assigned here because a C# field initializer cannot read another instance field such as
        // folder.
        programs = new FakePrograms(folder.File("bin"));
        data = folder.Sub("data");

        // The game's clock keeps a time zone of its own, so a fire time that stayed local would show.
        clock.SetLocalTimeZone(Belgrade);
    }

    private static TimeZoneInfo Belgrade => TimeZoneInfo.FindSystemTimeZoneById("Europe/Belgrade");

    /// <summary>The instant a local time of the game's clock stands for.</summary>
    private static DateTimeOffset Instant(DateTime local) => new(TimeZoneInfo.ConvertTimeToUtc(local, Belgrade));

    /// <summary>
    /// Nothing creates this folder up front. A test that plants files there makes it first, and
    /// UnitFiles reads a missing folder as an empty one.
    /// </summary>
    private string UnitFolder => folder.File("systemd-user");

    private string NotifySend => programs.PathOf("notify-send");

    /// <summary>
    /// Each row holds a label for the failure message, a title and a text. The texts contain signs
    /// that mean something to a unit file, a command line or notify-send's option parser, so any
    /// missing escape changes what the parsers below read back.
    /// </summary>
    public static TheoryData<string, string, string> Texts() => new()
    {
        { "specifiers", "100% точно %h", "%n%% и %i 50%" },
        { "variables", "$HOME", "${PATH} $$ $" },
        { "quotes and backslashes", "\"цитат\" 'један'", "a\\b \\\" c\\" },
        { "a directive in a line break", "ред\nExecStartPre=/bin/touch /tmp/zelmar-pwned", "x\n[Service]\nExecStart=/bin/sh -c evil\n" },
        { "a second command", "; /bin/sh", "a ; b && c | d `e`" },
        { "control characters", "\tтаб\r\n", "нула\u0000крај\u001b[31m" },
        { "options", "--help", "-u critical" },
    };

    /// <summary>
    /// Covers the plain success path. Reminders 1, 2 and 7 days ahead each get a service and a
    /// timer, while the one set an hour before the hand-off gets neither, so six files are
    /// expected.
    /// </summary>
    [Fact]
    public void Each_reminder_still_ahead_becomes_a_timer_at_its_instant_and_the_game_does_not_show_it_itself()
    {
        programs.Add("systemctl").Add("notify-send");
        using var schedule = NewSchedule();
        var received = new List<ReceivedNotification>();
        schedule.Subscribe(received.Add);
        var ids = new[] { 1, 2, 7 }.Select(day => schedule.Schedule(Reminder("Пажња", "Нова реч чека на тебе", Evening.AddDays(day)), Channel)).ToList();
        schedule.Schedule(Reminder("Хеј", "Прошло", Evening.AddHours(-1)), Channel);

        HandOff(schedule, Evening);

        Assert.True(schedule.DesktopShows);
        var names = ids.Select(Timers().UnitName).ToList();
        // The whole list is compared, so the order counts: ask whether the user manager answers,
        // reload so that it knows the new files, then enable all timers in one call.
        Assert.Equal(
            [["--user", "show-environment"], ["--user", "daemon-reload"], ["--user", "enable", "--now", .. names.Select(static n => n + ".timer")]],
            programs.Calls("systemctl"));
        // Both sides are sorted ordinally, which puts a name's ".service" before its ".timer"
        // whatever the culture of the machine.
        Assert.Equal(
            names.SelectMany(static n => new[] { n + ".service", n + ".timer" }).Order(StringComparer.Ordinal),
            UnitFiles());
        foreach (var (name, day) in names.Zip([1, 2, 7]))
        {
            var instant = Instant(Evening.AddDays(day));
            var calendar = Assert.Single(Sections(Unit(name + ".timer"))["Timer"], static e => e.Key == "OnCalendar").Value;
            // The calendar must be written in UTC: 21:40 in Belgrade becomes 20:40 in winter or
            // 19:40 in summer. A local time left unconverted would differ by one or two hours.
            Assert.Equal(instant.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC", calendar);
            AssertSystemdReadsCalendarAs(calendar, instant);
        }

        // The day comes while the game runs: the desktop shows it, the game does not show it twice.
        schedule.Tick(Evening.AddDays(1));
        // The flush comes before the two Empty checks, as a delivery still pending would otherwise
        // go unnoticed.
        Assert.True(schedule.Flush(Settle));
        Assert.Empty(received);
        Assert.Empty(programs.Calls("notify-send"));
        Assert.Empty(timerLog.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void A_new_schedule_replaces_the_old_timers_and_cancelling_removes_them_all_leaving_other_units_alone()
    {
        programs.Add("systemctl").Add("notify-send");
        Directory.CreateDirectory(UnitFolder);
        // Two of these share the reminder prefix but carry the id of another data folder, so
        // removal by prefix alone would delete them and fail the test.
        var others = new[] { SystemdReminderTimers.UnitPrefix + "0123abcd-1.timer", SystemdReminderTimers.UnitPrefix + "0123abcd-1.service", "backup.timer" };
        foreach (var other in others)
        {
            File.WriteAllText(Path.Combine(UnitFolder, other), "[Unit]\n");
        }

        using var schedule = NewSchedule();
        var first = new[] { 1, 2 }.Select(day => Timers().UnitName(schedule.Schedule(Reminder("Хеј", "Нова реч је ту", Evening.AddDays(day)), Channel))).ToList();
        HandOff(schedule, Evening);
        // Remembers how many calls the first hand-off made, so that the Skip below leaves only
        // those of the second.
        var before = programs.Calls("systemctl").Count;

        schedule.CancelAll();
        var second = Timers().UnitName(schedule.Schedule(Reminder("Пажња", "Нова реч чека на тебе", Evening.AddDays(1).AddMinutes(5)), Channel));
        HandOff(schedule, Evening.AddMinutes(5));

        // Old timers are disabled before the reload and the new one is enabled after it. The first
        // hand-off's two timers go in one disable call.
        Assert.Equal(
            [["--user", "show-environment"], ["--user", "disable", "--now", .. first.Select(static n => n + ".timer")], ["--user", "daemon-reload"], ["--user", "enable", "--now", second + ".timer"]],
            programs.Calls("systemctl").Skip(before));
        Assert.Equal(others.Append(second + ".service").Append(second + ".timer").Order(StringComparer.Ordinal), UnitFiles());

        // A tick with nothing new asks nothing of systemd and writes nothing.
        before = programs.Calls("systemctl").Count;
        // With the saved schedule deleted, any write during the next tick would bring the file
        // back, which makes an otherwise invisible save show up.
        File.Delete(Path.Combine(data.FullName, ReminderSchedule.FileName));
        HandOff(schedule, Evening.AddMinutes(6));
        Assert.Equal(before, programs.Calls("systemctl").Count);
        Assert.False(File.Exists(Path.Combine(data.FullName, ReminderSchedule.FileName)));

        schedule.CancelAll();
        HandOff(schedule, Evening.AddMinutes(7));

        // With no reminders left there is nothing to enable, so the last two calls are the disable
        // and the reload that follows it.
        Assert.Equal(["--user", "disable", "--now", second + ".timer"], programs.Calls("systemctl")[^2]);
        Assert.Equal(["--user", "daemon-reload"], programs.Calls("systemctl")[^1]);
        Assert.Equal(others.Order(StringComparer.Ordinal), UnitFiles());
        Assert.Empty(timerLog.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void A_night_across_midnight_with_the_daily_game_open_hands_the_reminders_on_once()
    {
        // The real screen, the real schedule: a player starts the daily game just before midnight and leaves it open.
        programs.Add("systemctl").Add("notify-send");
        using var schedule = NewSchedule();
        clock.SetUtcNow(Instant(Evening.Date.AddHours(23).AddMinutes(59)));
        // The screen runs on the same fake clock and posts its notifications to the same schedule,
        // so game time and reminder time move together.
        using var screen = new GameHarness(HeadlessScreen.Options(default, Belgrade) with
        {
            Time = clock,
            LiftCover = false,
            Services = services => services with { Notifications = schedule },
        });
        // Ends only because drawing frames moves the shared clock on. Each frame is followed by a
        // tick at the new time, as in a running game, and pending work is awaited once at the end.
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
        // Each hand-off begins with one show-environment call, so counting those calls counts
        // hand-offs. The pattern matches a call of exactly two arguments.
        var handOffs = programs.Calls("systemctl").Count(static c => c is [_, "show-environment"]);
        var scheduled = UnitFiles();

        RunUntil(Evening.Date.AddDays(1).AddMinutes(10));

        Assert.Equal(GameFlow.GameState.Playing, screen.GameManager.state);
        // Ten minutes past midnight and many ticks later there must be just one more hand-off. A
        // schedule rebuilt on every frame would push this count up.
        Assert.Equal(handOffs + 1, programs.Calls("systemctl").Count(static c => c is [_, "show-environment"]));
        // Unit names end in the reminder's id, so having no name in common means that the files
        // from before midnight are gone and the new reminders have new ids.
        Assert.Empty(UnitFiles().Intersect(scheduled, StringComparer.Ordinal));
        Assert.True(schedule.DesktopShows);
    }

    [Fact]
    public void Two_data_folders_never_share_a_timer_name_and_a_folder_keeps_its_name_across_starts()
    {
        var other = folder.Sub("other data");
        // The third entry is the first folder again with a trailing separator. It must give the
        // same name, or a restart with the path spelled that way would lose track of its own
        // timers.
        var names = new[] { data, other, new DirectoryInfo(data.FullName + Path.DirectorySeparatorChar) }
            .Select(d => new SystemdReminderTimers(UnitFolder, d, programs.SearchPath, clock, timerLog).UnitName(1))
            .ToList();

        Assert.NotEqual(names[0], names[1]);
        Assert.Equal(names[0], names[2]);
        Assert.All(names, static n => Assert.Matches("^zelmar-reminder-[0-9a-f]{8}-1$", n));
    }

    [Theory]
    [InlineData("no systemctl")]
    [InlineData("a user systemd that does not answer")]
    [InlineData("no notify-send")]
    [InlineData("a refused enable")]
    public void Where_no_user_scheduler_takes_the_reminders_the_game_shows_them_itself_and_no_timer_of_it_is_left(string desktop)
    {
        // Each case breaks the hand-over at a different point. In the default case only the enable
        // call is refused, so the failure comes at the last step, after the manager has answered.
        switch (desktop)
        {
            case "no systemctl": programs.Add("notify-send"); break;
            case "a user systemd that does not answer": programs.Add("notify-send").Add("systemctl", 1, "Failed to connect to bus: No medium found"); break;
            case "no notify-send": programs.Add("systemctl"); break;
            default: programs.Add("notify-send").Add("systemctl", 1, "Access denied", only: "enable"); break;
        }

        // Timers of an earlier schedule, one of them enabled.
        var earlier = Timers().UnitName(1);
        Directory.CreateDirectory(Path.Combine(UnitFolder, "timers.target.wants"));
        File.WriteAllText(Path.Combine(UnitFolder, earlier + ".timer"), "[Timer]\n");
        File.WriteAllText(Path.Combine(UnitFolder, earlier + ".service"), "[Service]\n");
        // Stands in for the link that enabling a timer makes. Where there is no systemctl, no
        // disable call can remove it, so the code under test has to delete the link itself.
        File.CreateSymbolicLink(Path.Combine(UnitFolder, "timers.target.wants", earlier + ".timer"), Path.Combine(UnitFolder, earlier + ".timer"));

        using var schedule = NewSchedule();
        var received = new List<ReceivedNotification>();
        schedule.Subscribe(received.Add);
        var id = schedule.Schedule(Reminder("Нови дан, нова реч", "Можеш ли да погодиш данашњу реч?", Evening.AddMinutes(1)), Channel);
        HandOff(schedule, Evening);

        Assert.False(schedule.DesktopShows);
        Assert.Empty(UnitFiles());
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(UnitFolder, "timers.target.wants")));
        // After a failed first question no further call may be made, not even a disable, though
        // the files still have to go.
        if (desktop == "a user systemd that does not answer")
        {
            Assert.Equal([["--user", "show-environment"]], programs.Calls("systemctl"));
        }

        schedule.Tick(Evening.AddMinutes(1));
        Assert.True(schedule.Flush(Settle));

        Assert.Equal(id, Assert.Single(received).Id);
        // Without notify-send the text can only be found in the schedule's log. In the other cases
        // it must be among the arguments of a single notify-send call.
        var shown = desktop == "no notify-send"
            ? Assert.Single(log.Lines, static l => l.Message.StartsWith("Reminder: ", StringComparison.Ordinal)).Message
            : string.Join('|', Assert.Single(programs.Calls("notify-send")));
        Assert.Contains("Можеш ли да погодиш данашњу реч?", shown, StringComparison.Ordinal);
        // Checks for errors only, unlike the success tests, which allow no warnings either.
        Assert.Empty(timerLog.AtLeast(LogLevel.Error));
    }

    [Fact]
    public void A_user_systemd_that_hangs_holds_up_neither_the_frame_loop_nor_the_games_own_delivery()
    {
        programs.Add("notify-send").Add("systemctl", hangs: true);
        using var schedule = NewSchedule();
        schedule.Schedule(Reminder("Хеј", "Нова реч је ту", Evening.AddMinutes(1)), Channel);

        schedule.Tick(Evening);

        // The tick has returned while systemctl still says nothing.
        Assert.False(schedule.Flush(TimeSpan.Zero));
        // The fake clock stands still here, so the time-out has to run on real time and this wait
        // lasts about as long as the time-out.
        Assert.True(schedule.Flush(Settle));
        Assert.False(schedule.DesktopShows);
        Assert.Contains(timerLog.Lines, static l => l.Message.Contains("systemctl gave no answer within 5 s", StringComparison.Ordinal));
    }

    [Fact]
    public void A_timer_that_fires_late_after_the_machine_slept_shows_nothing()
    {
        // Two reminders as the game's clock sees them: one still ahead on the real clock, one a day gone.
        programs.Add("systemctl").Add("notify-send");
        var realNow = TimeProvider.System.GetUtcNow();
        // Set two days back so that both reminders lie ahead for Replace: the first by three days,
        // the second by one. On the real clock the second is already a day late.
        var gameClock = new FakeTimeProvider(realNow.AddDays(-2));
        var timers = new SystemdReminderTimers(UnitFolder, data, programs.SearchPath, gameClock, timerLog);

        Assert.True(timers.Replace(
            [new TimedReminder(1, realNow.AddDays(1), "Хеј", "На време"), new TimedReminder(2, realNow.AddDays(-1), "Хеј", "Касно")],
            gameClock.GetUtcNow()));

        var onTime = ExecCondition(timers.UnitName(1));
        var late = ExecCondition(timers.UnitName(2));
        // Runs the command from the unit for real: its first word is the program, the rest its
        // arguments. When an ExecCondition exits with a code from 1 to 254, systemd skips
        // ExecStart, so failure here means that nothing is shown.
        Assert.True(ExternalCommand.Run(onTime[0], onTime[1..], Settle).Succeeded, string.Join(' ', onTime));
        Assert.False(ExternalCommand.Run(late[0], late[1..], Settle).Succeeded, string.Join(' ', late));
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_reminder_text_reaches_notify_send_exactly_and_can_add_nothing_to_its_unit(string what, string title, string text)
    {
        programs.Add("systemctl").Add("notify-send");
        var timers = Timers();

        Assert.True(timers.Replace([new TimedReminder(4, Instant(Evening.AddDays(1)), title, text)], Instant(Evening)), what);

        var service = Sections(Unit(timers.UnitName(4) + ".service"));
        // The complete key lists are compared, so a directive smuggled in through a line break
        // shows up as an extra key. A second [Service] section already fails inside Sections.
        Assert.Equal(["Unit", "Service"], service.Keys);
        Assert.Equal(["Description"], service["Unit"].Select(static e => e.Key));
        Assert.Equal(["Type", "ExecCondition", "ExecStart"], service["Service"].Select(static e => e.Key));
        // The "--" ends the options, so a title such as "--help" arrives as text. The program must
        // be named by its full path.
        Assert.Equal(
            [NotifySend, "--app-name=Зелмар", "--", WithoutControls(title), WithoutControls(text)],
            CommandWords(service["Service"][2].Value));
        var timer = Sections(Unit(timers.UnitName(4) + ".timer"));
        Assert.Equal(["Unit", "Timer", "Install"], timer.Keys);
        Assert.Equal(["OnCalendar", "AccuracySec", "Persistent"], timer["Timer"].Select(static e => e.Key));
        // With Persistent off, systemd does not make up for a run missed while the timer was
        // inactive.
        Assert.Equal("false", timer["Timer"][2].Value);
        AssertSystemdAccepts(timers.UnitName(4));
        Assert.Empty(timerLog.AtLeast(LogLevel.Warning));
    }

    public void Dispose() => folder.Dispose();

    private static LocalNotification Reminder(string title, string text, DateTime at)
        => new(title, text, "icon_small", "icon_large", at, default, BigTextStyle: true, ShouldAutoCancel: true);

    /// <summary>What the reminder shows: line breaks and tabs kept, other control characters left out.</summary>
    private static string WithoutControls(string text) => string.Concat(text.Where(static c => c is '\n' or '\t' || !char.IsControl(c)));

    /// <summary>
    /// Reads a unit file as systemd does, strictly: sections, then key=value lines; a line that is
    /// neither, or one continued onto the next, fails the test.
    /// </summary>
    private static Dictionary<string, List<(string Key, string Value)>> Sections(string unit)
    {
        // Add throws on a section name that is already there, so a unit that opens the same
        // section twice fails the test.
        var sections = new Dictionary<string, List<(string Key, string Value)>>(StringComparer.Ordinal);
        List<(string Key, string Value)>? current = null;
        foreach (var line in unit.Split('\n'))
        {
            if (line.Length == 0 || line[0] is '#' or ';')
            {
                continue;
            }

            // A backslash at the end would make systemd join the next line to this one, which
            // could hide a setting from this reader.
            Assert.False(line.EndsWith('\\'), $"A line goes on to the next: {line}");
            if (line[0] == '[')
            {
                Assert.EndsWith("]", line, StringComparison.Ordinal);
                current = [];
                sections.Add(line[1..^1], current);
                continue;
            }

            // Only the first equals sign splits the line, so "ExecStart=/x --app-name=y" gives the
            // key "ExecStart" and keeps the second sign in the value.
            var equals = line.IndexOf('=', StringComparison.Ordinal);
            // Fails on a setting before any section header, on a line without an equals sign (-1)
            // and on one with an empty key (0).
            Assert.True(current is not null && equals > 0, $"Not a setting: {line}");
            current.Add((line[..equals], line[(equals + 1)..]));
        }

        return sections;
    }

    /// <summary>
    /// The words of a command line as systemd hands them to the program: quotes taken off, C
    /// escapes read, "%%" and "$$" read as one sign. A lone "%" (a specifier) or "$" (a
    /// variable) would be expanded by systemd, so it fails the test.
    /// </summary>
    private static List<string> CommandWords(string line)
    {
        var words = new List<string>();
        var i = 0;
        while (true)
        {
            // Skips runs of spaces, so two spaces in a row make no empty word, and trailing ones
            // lead to the return below.
            while (i < line.Length && line[i] == ' ')
            {
                i++;
            }

            if (i == line.Length)
            {
                return words;
            }

            // Quotes count only at the start of a word. One met inside an unquoted word is kept as
            // an ordinary character.
            var quoted = line[i] == '"';
            if (quoted)
            {
                i++;
            }

            var word = new StringBuilder();
            while (true)
            {
                // The end of the line closes an unquoted word but is a failure inside quotes.
                Assert.True(i < line.Length || !quoted, $"Unbalanced quoting: {line}");
                if (i == line.Length || (!quoted && line[i] == ' '))
                {
                    break;
                }

                var c = line[i++];
                // A closing quote must be followed by a space or the end. Two quotes in a row give
                // an empty word, so an empty argument is not lost.
                if (quoted && c == '"')
                {
                    Assert.True(i == line.Length || line[i] == ' ', $"A quote closes inside a word: {line}");
                    break;
                }

                switch (c)
                {
                    case '\\':
                        // Reads the sign after the backslash and moves past it. This cannot run
                        // off the end, because the callers take their lines from Sections, which
                        // rejects a line ending in a backslash.
                        word.Append(line[i++] switch
                        {
                            'n' => '\n',
                            't' => '\t',
                            '\\' => '\\',
                            '"' => '"',
                            var other => throw new Xunit.Sdk.XunitException($"An escape systemd reads otherwise: \\{other}"),
                        });
                        break;
                    case '%' or '$':
                        // The sign must come doubled: "100%%" reads as "100%" and "$$HOME" as
                        // "$HOME". The extra step forward passes over the second one.
                        Assert.True(i < line.Length && line[i] == c, $"A lone {c} that systemd expands: {line}");
                        word.Append(c);
                        i++;
                        break;
                    default:
                        word.Append(c);
                        break;
                }
            }

            words.Add(word.ToString());
        }
    }

    private static void AssertSystemdReadsCalendarAs(string calendar, DateTimeOffset instant)
    {
        // On a machine without systemd-analyze this check is passed over and the test rests on its
        // own comparison of the calendar text.
        if (!ExternalTool.IsOnPath("systemd-analyze"))
        {
            return;
        }

        var answer = ExternalTool.Run("systemd-analyze", "calendar", calendar);
        Assert.True(answer.ExitCode == 0, answer.Error);
        var lines = answer.Output.Split('\n').Select(static l => l.Trim()).ToList();
        // The tool prints a separate UTC line when the machine's zone is another one. On a machine
        // set to UTC that line is absent, and "Next elapse:" already gives the time in UTC.
        var utc = lines.FirstOrDefault(static l => l.StartsWith("(in UTC):", StringComparison.Ordinal))
            ?? Assert.Single(lines, static l => l.StartsWith("Next elapse:", StringComparison.Ordinal));
        Assert.EndsWith(instant.UtcDateTime.ToString("ddd yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC", utc, StringComparison.Ordinal);
    }

    private void AssertSystemdAccepts(string name)
    {
        if (!ExternalTool.IsOnPath("systemd-analyze"))
        {
            return;
        }

        // Both files are named, so that the timer and the service it starts are loaded and checked
        // together.
        var answer = ExternalTool.Run("systemd-analyze", "verify", "--man=no", "--generators=no", Path.Combine(UnitFolder, name + ".timer"), Path.Combine(UnitFolder, name + ".service"));
        Assert.True(answer.ExitCode == 0, answer.Error + answer.Output);
    }

    /// <summary>
    /// Sets the clock and ticks with the same moment, so that code reading the clock agrees with
    /// the time passed in, then waits for pending work. Calls within a test must not go back in
    /// time.
    /// </summary>
    private void HandOff(ReminderSchedule schedule, DateTime at)
    {
        clock.SetUtcNow(Instant(at));
        schedule.Tick(at);
        Assert.True(schedule.Flush(Settle));
    }

    /// <summary>
    /// Lists plain files only, so the timers.target.wants folder does not appear and its links are
    /// checked separately. The ordinal order matches that of the expected lists.
    /// </summary>
    private List<string> UnitFiles()
        => Directory.Exists(UnitFolder)
            ? [.. Directory.EnumerateFiles(UnitFolder).Select(static f => Path.GetFileName(f)!).Order(StringComparer.Ordinal)]
            : [];

    private string Unit(string file) => File.ReadAllText(Path.Combine(UnitFolder, file));

    private List<string> ExecCondition(string name)
        => CommandWords(Assert.Single(Sections(Unit(name + ".service"))["Service"], static e => e.Key == "ExecCondition").Value);

    /// <summary>
    /// Makes a new instance on each call. Names depend on the data folder and the reminder id, so a
    /// fresh instance gives the same names as the one inside the schedule.
    /// </summary>
    private SystemdReminderTimers Timers() => new(UnitFolder, data, programs.SearchPath, clock, timerLog);

    private ReminderSchedule NewSchedule() => new(data, programs.SearchPath, clock, log, Timers());
}
