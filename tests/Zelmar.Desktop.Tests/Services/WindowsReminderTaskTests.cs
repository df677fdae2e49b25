/*
 * Tests how WindowsReminderTask turns reminder times into one Task Scheduler task by handing
 * schtasks an XML definition. NewTask builds the object under test around a fake schtasks in a
 * temporary folder; a test then calls Replace, Renew or Retire and compares the recorded command
 * lines, and often a kept copy of the definition, with what is expected. One theory goes through
 * ReminderSchedule and DesktopReminders instead, to check that the notifier takes over.
 * WindowsWords splits the written arguments back into words, so assertions do not depend on how
 * they were quoted.
 */
using System.Text;
using System.Xml.Linq;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Xunit;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;
using Zelmar.Platform;

namespace Zelmar.Desktop.Tests.Services;

/// <summary>The reminders handed to the Windows Task Scheduler, through a recording stand-in for the system's schtasks.</summary>
public sealed class WindowsReminderTaskTests : IDisposable
{
    private const string Schtasks = "schtasks.exe";
    /// <summary>
    /// Must equal what TaskNameFor gives for the user Играч, a case checked near the end of the
    /// class.
    /// </summary>
    private const string Task = "Zelmar reminders (Играч)";
    private static readonly XNamespace Ns = ScheduledTaskXml.Namespace;
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(30);
    /// <summary>
    /// The fake clock stays at this instant; tests move time on by passing later times to Tick.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 24, 20, 40, 0, TimeSpan.Zero);

    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder, the fake programs and the
    /// logs start empty every time.
    /// </summary>
    private readonly TempFolder folder = new("windows-task");
    private readonly FakePrograms programs;
    private readonly RecordingLogger<WindowsReminderTask> log = new();
    private readonly RecordingNotifier notifier = new();
    private readonly FakeTimeProvider clock = new(Now);
    private readonly DirectoryInfo data;

    public WindowsReminderTaskTests()
    {
        programs = new FakePrograms(folder.File("System32"));
        data = folder.Sub("data");
    }

    private string Game => Path.Combine(folder.Path, "Programs", "Zelmar", "zelmar.exe");

    /// <summary>Data folder names that could end an element, add one, or be read back as other words on a command line.</summary>
    public static TheoryData<string, string> FolderNames() => new()
    {
        { "markup", "<Exec><Command>C:\\evil.exe</Command></Exec> & &amp; ]]>" },
        { "a quote of the other kind and an apostrophe", "'један' `два`" },
        { "spaces and Cyrillic", "Моја игра  са размацима" },
        { "a backslash before the closing quote", "крај\\" },
        { "options", "--help /Delete /TN x" },
    };

    /// <summary>Paths Task Scheduler cannot be given as they are, and so no task is made for.</summary>
    public static TheoryData<string, string> RefusedNames() => new()
    {
        { "a percent sign", "100% %USERNAME%" },
        { "a line break", "ред\nдруги" },
    };

    [Fact]
    public void The_schedule_is_one_task_with_a_trigger_at_each_nearest_time_ahead_that_runs_the_due_reminder_option_of_the_installed_game()
    {
        // The fake has to keep the file named after /XML, because the definition is already
        // deleted from the data folder when Replace returns.
        programs.Add(Schtasks, keepsFileAfter: "/XML");
        var task = NewTask(data.FullName);
        // Day n falls n days and n minutes after Now, so day 1 is 25 December 20:41. The list runs
        // backwards, then adds a time an hour past and a second copy of day 1: Replace has to
        // sort, drop and merge before it cuts the list to MaxTriggers, which the expectation below
        // needs to be 60 or less.
        var times = Enumerable.Range(1, 60).Select(static day => Now.AddDays(day).AddMinutes(day)).Reverse().Append(Now.AddHours(-1)).Append(Now.AddDays(1).AddMinutes(1)).ToList();

        Assert.True(task.Replace(times), log.ToString());

        var call = Assert.Single(programs.Calls(Schtasks));
        Assert.Equal(["/Create", "/TN", Task, "/XML", Path.Combine(data.FullName, WindowsReminderTask.DefinitionFile), "/F"], call);
        Assert.Empty(data.EnumerateFileSystemInfos());
        var bytes = File.ReadAllBytes(programs.Kept(Schtasks));
        // FF FE is the byte order mark of little-endian UTF-16. It is cut off before parsing,
        // since GetString would keep it as a character and XDocument.Parse would reject it.
        Assert.Equal([0xFF, 0xFE], bytes[..2]);
        var xml = XDocument.Parse(Encoding.Unicode.GetString(bytes, 2, bytes.Length - 2));
        // The trailing Z makes the boundaries UTC, so a trigger does not shift with the computer's
        // time zone.
        Assert.Equal(
            Enumerable.Range(1, ScheduledTaskXml.MaxTriggers).Select(static day => Now.AddDays(day).AddMinutes(day).UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture)),
            xml.Descendants(Ns + "TimeTrigger").Select(static t => (string)t.Element(Ns + "StartBoundary")!));
        Assert.Equal("InteractiveToken", (string?)xml.Descendants(Ns + "LogonType").Single());
        Assert.Equal("LeastPrivilege", (string?)xml.Descendants(Ns + "RunLevel").Single());
        Assert.Equal("false", (string?)xml.Descendants(Ns + "StartWhenAvailable").Single());
        Assert.Equal(Game, (string?)xml.Descendants(Ns + "Command").Single());
        Assert.Equal(["--show-due-reminder", "--data-dir", data.FullName], WindowsWords((string)xml.Descendants(Ns + "Arguments").Single()));
        Assert.Contains("(" + task.Marker + ")", (string?)xml.Descendants(Ns + "Description").Single(), StringComparison.Ordinal);
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    [Theory]
    [MemberData(nameof(FolderNames))]
    public void A_data_folder_name_reaches_the_game_exactly_and_can_add_nothing_to_the_task(string what, string name)
    {
        programs.Add(Schtasks, keepsFileAfter: "/XML");
        var named = Directory.CreateDirectory(Path.Combine(folder.Path, name)).FullName;
        // A program of two words, as when a dll is run by its host: the first becomes Command and
        // the second must lead the arguments, ahead of the option.
        var development = NewTask(named, [folder.File("dotnet.exe"), Path.Combine(folder.Path, "build & <bin>", "Zelmar.Desktop.dll")]);

        Assert.True(development.Replace([Now.AddDays(1)]), $"{what}: {log}");

        var xml = XDocument.Parse(Encoding.Unicode.GetString(File.ReadAllBytes(programs.Kept(Schtasks))[2..]));
        var exec = xml.Descendants(Ns + "Exec").Single();
        // Had the markup name been written unescaped, its own Exec and Command would show up here
        // or break the parse.
        Assert.Equal(["Command", "Arguments"], exec.Elements().Select(static e => e.Name.LocalName));
        Assert.Equal(folder.File("dotnet.exe"), (string)exec.Element(Ns + "Command")!);
        Assert.Equal([Path.Combine(folder.Path, "build & <bin>", "Zelmar.Desktop.dll"), "--show-due-reminder", "--data-dir", named], WindowsWords((string)exec.Element(Ns + "Arguments")!));
        Assert.Single(xml.Descendants(Ns + "Actions"));
        Assert.Single(xml.Descendants(Ns + "TimeTrigger"));
    }

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void A_path_the_task_cannot_hold_leaves_the_reminders_with_the_game(string what, string name)
    {
        programs.Add(Schtasks);

        Assert.False(NewTask(Path.Combine(folder.Path, name)).Replace([Now.AddDays(1)]), what);

        // Other schtasks calls are allowed here; what must not happen is a task being created with
        // a path it cannot hold.
        Assert.DoesNotContain(programs.Calls(Schtasks), static c => c[0] == "/Create");
        Assert.Contains(log.At(LogLevel.Warning), static l => l.Contains("Task Scheduler cannot be given the path", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("no schtasks")]
    [InlineData("a refused task")]
    public void Where_task_scheduler_takes_no_reminders_the_game_shows_them_itself_and_no_task_of_it_is_left(string desktop)
    {
        // In the other case nothing is registered, so the path NewTask passes leads to no program.
        if (desktop == "a refused task")
        {
            // The failure is limited to /Create, so the query and deletion that follow can still
            // succeed.
            programs.Add(Schtasks, 1, "ERROR: Access is denied.", only: "/Create");
        }

        var task = NewTask(data.FullName);
        using var schedule = new ReminderSchedule(data, clock, new RecordingLogger<ReminderSchedule>(), new DesktopReminders(notifier, task));
        var received = new List<ReceivedNotification>();
        schedule.Subscribe(received.Add);
        schedule.Schedule(new LocalNotification("Нови дан, нова реч", "Можеш ли да погодиш данашњу реч?", "icon_small", "icon_large", Local(Now.AddMinutes(1)), default, BigTextStyle: true, ShouldAutoCancel: true), "channel_id");
        schedule.Tick(Local(Now));
        Assert.True(schedule.Flush(Settle));

        Assert.False(schedule.DesktopShows);
        if (desktop == "a refused task")
        {
            // After a refusal the task of that name is looked up and deleted, so an earlier one
            // cannot show the reminder a second time beside the game.
            Assert.Equal(["/Create", "/Query", "/Delete"], programs.Calls(Schtasks).Select(static c => c[0]));
            Assert.Contains(log.At(LogLevel.Warning), static l => l.Contains("Access is denied", StringComparison.Ordinal));
        }

        // The schedule's own file stays, while the definition written for schtasks must be gone
        // even when the task was refused.
        Assert.Equal([ReminderFile.FileName], data.EnumerateFiles().Select(static f => f.Name));
        // The reminder was set for 20:41. The tick at 20:40 showed nothing, and this one has to
        // deliver it exactly once to both the subscriber and the notifier.
        schedule.Tick(Local(Now.AddMinutes(1)));
        Assert.True(schedule.Flush(Settle));
        Assert.Single(received);
        Assert.Equal(["Нови дан, нова реч|Можеш ли да погодиш данашњу реч?"], notifier.Shown);
    }

    [Fact]
    public void A_schedule_with_nothing_ahead_takes_the_task_away()
    {
        programs.Add(Schtasks);

        Assert.True(NewTask(data.FullName).Replace([Now.AddMinutes(-1)]));

        Assert.Equal([["/Query", "/TN", Task], ["/Delete", "/TN", Task, "/F"]], programs.Calls(Schtasks));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_run_only_the_task_of_its_own_data_folder_is_renewed_or_retired(bool ours)
    {
        // The marker depends on the data folder, so one made for another folder stands for a task
        // that belongs to a different copy of the game's data.
        var marker = NewTask(ours ? data.FullName : folder.File("other")).Marker;
        programs.Add(Schtasks, output: $"<Description>Зелмар: shows the reminder of the daily word that is due ({marker})</Description>", keepsFileAfter: "/XML");
        var task = NewTask(data.FullName);

        task.Renew([Now.AddDays(2), Now.AddDays(3)]);
        task.Retire();

        string[] query = ["/Query", "/TN", Task, "/XML", "ONE"];
        // With its own marker, Renew queries and creates, then Retire queries, checks that the
        // task exists and deletes it: five calls. With a foreign marker each stops after its
        // query, which leaves two calls and the task untouched.
        Assert.Equal(
            ours ? [query, ["/Create", "/TN", Task, "/XML", Path.Combine(data.FullName, WindowsReminderTask.DefinitionFile), "/F"], query, ["/Query", "/TN", Task], ["/Delete", "/TN", Task, "/F"]] : [query, query],
            programs.Calls(Schtasks));
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void What_a_kill_left_in_the_place_of_the_definition_goes_and_a_planted_link_is_never_written_through()
    {
        programs.Add(Schtasks, keepsFileAfter: "/XML");
        var players = folder.File("player's file");
        File.WriteAllText(players, "the player's own");
        // Writing straight to the definition's path would follow this link and overwrite the
        // player's file, so the link itself has to be removed first.
        File.CreateSymbolicLink(Path.Combine(data.FullName, WindowsReminderTask.DefinitionFile), players);

        Assert.True(NewTask(data.FullName).Replace([Now.AddDays(1)]), log.ToString());

        Assert.Equal("the player's own", File.ReadAllText(players));
        Assert.Empty(data.EnumerateFileSystemInfos());
        Assert.Single(XDocument.Parse(Encoding.Unicode.GetString(File.ReadAllBytes(programs.Kept(Schtasks))[2..])).Descendants(Ns + "TimeTrigger"));
    }

    /// <summary>
    /// A null name means that no task can be named for the user: empty or missing names, and those
    /// with a backslash, a quote or a line break. Spaces and letters outside ASCII are kept.
    /// </summary>
    [Theory]
    [InlineData("Играч", "Zelmar reminders (Играч)")]
    [InlineData("Ana Marić", "Zelmar reminders (Ana Marić)")]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("a\\b", null)]
    [InlineData("a\"b", null)]
    [InlineData("a\nb", null)]
    public void The_task_is_named_for_the_windows_user_as_the_uninstaller_names_it(string? user, string? name)
        => Assert.Equal(name, WindowsReminderTask.TaskNameFor(user));

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The words a Windows program reads from its command line, by the rules of the C runtime:
    /// 2n backslashes and a quote are n backslashes and a quote that opens or closes, 2n+1 are n and
    /// a quote of the word; other backslashes are themselves; spaces outside quotes part the words.
    /// </summary>
    internal static List<string> WindowsWords(string line)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        var quoted = false;
        // Tells an empty quoted word from no word at all: "" gives an empty word, while two spaces
        // in a row give none.
        var started = false;
        for (var i = 0; i < line.Length; i++)
        {
            // What a run of backslashes means depends on the character after it, so the run is
            // counted before anything is added to the word.
            var backslashes = 0;
            while (i < line.Length && line[i] == '\\')
            {
                backslashes++;
                i++;
            }

            if (i < line.Length && line[i] == '"')
            {
                // Two backslashes and a quote give one backslash and close the word, as for a
                // folder named крај\ in quotes; three give one backslash and a literal quote.
                word.Append('\\', backslashes / 2);
                if (backslashes % 2 == 1)
                {
                    word.Append('"');
                }
                else
                {
                    quoted = !quoted;
                }

                started = true;
                continue;
            }

            word.Append('\\', backslashes);
            // The line ended in backslashes, so there is no character left to read at i.
            if (i >= line.Length)
            {
                break;
            }

            if (line[i] == ' ' && !quoted)
            {
                if (started || word.Length > 0)
                {
                    words.Add(word.ToString());
                }

                word.Clear();
                started = false;
            }
            else
            {
                word.Append(line[i]);
                started = true;
            }
        }

        // The last word has no space after it and is added here, even if its quote was never
        // closed.
        if (started || word.Length > 0)
        {
            words.Add(word.ToString());
        }

        return words;
    }

    /// <summary>
    /// Gives the wall time in the fake clock's zone, the form in which ReminderSchedule takes its
    /// times.
    /// </summary>
    private DateTime Local(DateTimeOffset instant) => TimeZoneInfo.ConvertTime(instant, clock.LocalTimeZone).DateTime;

    /// <summary>
    /// Without a program the task runs the installed game's single path. That file is never
    /// created, as the tests compare its path and do not start it.
    /// </summary>
    private WindowsReminderTask NewTask(string dataDirectory, IReadOnlyList<string>? program = null)
        => new(programs.PathOf(Schtasks), Task, new DueReminderCommand(program ?? [Game], dataDirectory), notifier, clock, log);

    private sealed class RecordingNotifier : IReminderNotifier
    {
        public List<string> Shown { get; } = [];

        public bool IsAvailable => true;

        public CommandResult Show(string title, string text)
        {
            // The lock covers calls from another thread; the test reads the list after Flush has
            // reported the work done.
            lock (Shown)
            {
                Shown.Add(title + "|" + text);
            }

            return new(true, string.Empty);
        }
    }
}
