/*
 * Drives a ReminderSchedule by passing times to Tick, and checks what subscribers receive, what
 * the fake notify-send was called with, what the desktop scheduler was handed and what the file
 * holds. Scheduling only changes memory; the next Tick, or disposing the schedule, starts the
 * saving in the background. Flush therefore has to come before a test looks at the file or at the
 * program's calls. A restart is played by calling NewSchedule again, which reads the same folder
 * and writes to the same log.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Xunit;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;
using Zelmar.Platform;

namespace Zelmar.Desktop.Tests.Services;

public sealed class ReminderScheduleTests : IDisposable
{
    private const string Channel = "zelmar_daily";
    /// <summary>
    /// The whole suite hangs on this moment: the fake clock stands at it and fire times are offsets
    /// from it. The files written by hand use the same days, so "2022-01-21T12:00:00" is
    /// Noon.AddDays(1).
    /// </summary>
    private static readonly DateTime Noon = new(2022, 1, 20, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// An upper limit, not a pause: Flush returns true once the background work is done and the
    /// tests fail if it takes longer.
    /// </summary>
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(20);

    private readonly TempFolder folder = new("reminders");
    /// <summary>
    /// Shared by all schedules a test makes, so warnings from before and after a restart gather in
    /// one list.
    /// </summary>
    private readonly RecordingLogger<ReminderSchedule> log = new();
    private readonly FakePrograms programs;

    public ReminderScheduleTests()
    {
        // The folder holds no notify-send until a test adds one, so tests that leave it out run
        // without a notifier.
        programs = new FakePrograms(folder.File("bin"));
    }

    private string SchedulePath => folder.File(ReminderFile.FileName);

    /// <summary>
    /// Content that makes the whole file unusable, in contrast to BadEntries, where only one
    /// reminder is lost. The last case is a valid text but not a valid moment: 23:59:59 at offset
    /// -14:00 is 13:59:59 UTC on the next day, which falls in the year 10000, beyond what DateTime
    /// can hold.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "empty", string.Empty },
        { "cut short", """{"nextId": 3, "reminders": [{"id": 1, "chan""" },
        { "a JSON array", "[]" },
        { "reminders not a list", """{"nextId": 2, "reminders": {"id": 1}}""" },
        { "binary garbage", "\u0001\u0002\u00ff\u0000{" },
        { "a key given twice", """{"nextId": 2, "nextId": 3, "reminders": []}""" },
        { "a key of a reminder given twice", """{"nextId": 2, "reminders": [{"id": 1, "id": 2, "channel": "c", "title": "t", "text": "x", "fireTime": "2022-01-21T09:00:00"}]}""" },
        { "a fire time past the calendar's end", """{"nextId": 2, "reminders": [{"id": 1, "channel": "c", "title": "t", "text": "x", "fireTime": "9999-12-31T23:59:59-14:00"}]}""" },
    };

    /// <summary>Reminders the game cannot use, each between two good ones (ids 1 and 3), and what the warning names.</summary>
    public static TheoryData<string, string> BadEntries() => new()
    {
        { """{"id": "two", "channel": "c", "title": "t", "text": "x", "fireTime": "2022-01-21T09:00:00"}""", "the id \"two\"" },
        { """{"id": 0, "channel": "c", "title": "t", "text": "x", "fireTime": "2022-01-21T09:00:00"}""", "the id 0" },
        { """{"id": -5, "channel": "c", "title": "t", "text": "x", "fireTime": "2022-01-21T09:00:00"}""", "the id -5" },
        { """{"id": 9999999999, "channel": "c", "title": "t", "text": "x", "fireTime": "2022-01-21T09:00:00"}""", "the id 9999999999" },
        { """{"id": 2.5, "channel": "c", "title": "t", "text": "x", "fireTime": "2022-01-21T09:00:00"}""", "the id 2.5" },
        { """{"id": 1, "channel": "c", "title": "t", "text": "x", "fireTime": "2022-01-21T09:00:00"}""", "the id 1 is taken" },
        { """{"id": 2, "channel": "c", "title": "t", "text": "x"}""", "no text fireTime" },
        { """{"id": 2, "channel": "c", "title": 5, "text": "x", "fireTime": "2022-01-21T09:00:00"}""", "no text title" },
        { """{"id": 2, "channel": "c", "title": "t", "text": "x", "fireTime": "tomorrow"}""", "\"tomorrow\"" },
        { """{"id": 2, "channel": "c", "title": "t", "text": "x", "fireTime": "9999-12-31T23:00:00"}""", "\"9999-12-31T23:00:00\"" },
        { """{"id": 2, "channel": "c", "title": "t", "text": "x", "fireTime": "1969-12-31T23:00:00"}""", "\"1969-12-31T23:00:00\"" },
        { """{"id": 2, "channel": "c", "title": "t", "text": "x", "fireTime": "2022-01-21T09:00:00Z"}""", "\"2022-01-21T09:00:00Z\"" },
        { "7", "a reminder is 7" },
        { "null", "a reminder is null" },
        { """{"channel": "c", "title": "t", "text": "x", "fireTime": "2022-01-21T09:00:00"}""", "a reminder has no id" },
    };

    /// <summary>A stored next id, the ids in the file, and the ids the next two reminders take.</summary>
    public static TheoryData<string, int[], int, int> NextIds() => new()
    {
        { "5", [1], 5, 6 },
        { "2147483647", [1], int.MaxValue, 2 },
        { "1", [1, 2], 3, 4 },
        { "\"2\"", [1], 2, 3 },
        { "-3", [7], 8, 9 },
        { "3000000000", [2147483647], 1, 2 },
    };

    [Fact]
    public void A_reminder_that_has_fallen_due_is_delivered_once_and_removed()
    {
        var schedule = NewSchedule();
        var received = new List<ReceivedNotification>();
        schedule.Subscribe(received.Add);
        // Exactly 60 seconds late at the first tick, which still counts as on time; the theory
        // below covers 59 and 61 seconds.
        var due = schedule.Schedule(Reminder("Нова реч", "Погоди реч за дан", Noon.AddMinutes(-1)), Channel);
        var later = schedule.Schedule(Reminder("Сутра", "Још једна реч", Noon.AddDays(1)), Channel);

        schedule.Tick(Noon);
        // The second tick would deliver the reminder again if the first had not removed it.
        schedule.Tick(Noon.AddSeconds(1));

        var shown = Assert.Single(received);
        Assert.Equal(new ReceivedNotification(due, "Нова реч", "Погоди реч за дан", Channel), shown);
        Assert.Equal([later], schedule.Reminders.Select(r => r.Id));
    }

    [Fact]
    public void Reminders_fall_due_in_turn_as_the_clock_moves()
    {
        var schedule = NewSchedule();
        var received = new List<int>();
        schedule.Subscribe(n => received.Add(n.Id));
        // ToList makes the three Schedule calls happen here, once. Left lazy, the query would
        // schedule new reminders each time the ids were read.
        var ids = Enumerable.Range(1, 3).Select(day => schedule.Schedule(Reminder("Дан", day.ToString(System.Globalization.CultureInfo.InvariantCulture), Noon.AddDays(day)), Channel)).ToList();

        schedule.Tick(Noon.AddDays(1));
        Assert.Equal(ids.Take(1), received);
        // Ticks need not hit the fire time: this one is 30 seconds late and the next 59, both
        // within the minute allowed.
        schedule.Tick(Noon.AddDays(2).AddSeconds(30));
        Assert.Equal(ids.Take(2), received);
        schedule.Tick(Noon.AddDays(3).AddSeconds(59));
        Assert.Equal(ids, received);
        Assert.Empty(schedule.Reminders);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(59, true)]
    [InlineData(61, false)]
    [InlineData(3600, false)]
    [InlineData(3 * 86400, false)]
    public void A_reminder_is_shown_on_time_or_never(int secondsLate, bool shown)
    {
        programs.Add("notify-send");
        var schedule = NewSchedule();
        var received = new List<ReceivedNotification>();
        schedule.Subscribe(received.Add);
        schedule.Schedule(Reminder("Нова реч", "Погоди", Noon), Channel);

        // Lateness is measured from the fire time to the time given to Tick, so 59 seconds is
        // shown and 61 is not.
        schedule.Tick(Noon.AddSeconds(secondsLate));
        schedule.Tick(Noon.AddSeconds(secondsLate + 1));
        Assert.True(schedule.Flush(Settle));

        // The subscriber and the desktop notifier must agree: both get the reminder or neither
        // does.
        Assert.Equal(shown ? 1 : 0, received.Count);
        Assert.Equal(shown ? 1 : 0, programs.Calls("notify-send").Count);
        // A reminder that came too late is removed as well, or it would stay in the schedule for
        // good.
        Assert.Empty(schedule.Reminders);
    }

    [Fact]
    public void A_start_after_days_away_shows_nothing_old_and_never_more_than_one_reminder_at_once()
    {
        // Eight days of reminders passed while the game was closed; two more fall due together just now.
        programs.Add("notify-send");
        var schedule = NewSchedule();
        for (var day = 8; day >= 1; day--)
        {
            schedule.Schedule(Reminder("Пажња", "Стара " + day.ToString(System.Globalization.CultureInfo.InvariantCulture), Noon.AddDays(-day)), Channel);
        }

        // Scheduled before the one that fires ten seconds earlier, so the test tells the latest
        // fire time apart from the last one added. Both are within the minute at Noon, yet only
        // this one may be shown.
        var latest = schedule.Schedule(Reminder("Хеј", "Друга", Noon.AddSeconds(-10)), Channel);
        schedule.Schedule(Reminder("Хеј", "Прва", Noon.AddSeconds(-20)), Channel);
        // A day before the oldest reminder, so nothing is due and the tick only saves the ten
        // reminders for the second schedule to read.
        schedule.Tick(Noon.AddDays(-9));
        Assert.True(schedule.Flush(Settle));
        var again = NewSchedule();
        var received = new List<ReceivedNotification>();
        again.Subscribe(received.Add);

        again.Tick(Noon);
        again.Tick(Noon.AddSeconds(1));
        Assert.True(again.Flush(Settle));

        Assert.Equal(latest, Assert.Single(received).Id);
        // The text is the last argument passed to notify-send, hence the index from the end.
        Assert.Equal("Друга", Assert.Single(programs.Calls("notify-send"))[^1]);
        Assert.Empty(again.Reminders);
    }

    [Fact]
    public void The_notifier_gets_the_texts_after_a_double_dash_so_an_edited_text_cannot_pass_for_an_option()
    {
        programs.Add("notify-send");
        var schedule = NewSchedule();
        schedule.Schedule(Reminder("--help", "-u critical", Noon), Channel);

        schedule.Tick(Noon);
        Assert.True(schedule.Flush(Settle));

        // Everything after "--" is taken as plain text, so a title of "--help" is shown rather
        // than obeyed.
        Assert.Equal(["--app-name=Зелмар", "--", "--help", "-u critical"], Assert.Single(programs.Calls("notify-send")));
    }

    [Fact]
    public void Cancelling_removes_every_reminder()
    {
        var schedule = NewSchedule();
        var received = new List<ReceivedNotification>();
        schedule.Subscribe(received.Add);
        schedule.Schedule(Reminder("a", "b", Noon.AddMinutes(-5)), Channel);
        schedule.Schedule(Reminder("c", "d", Noon.AddDays(1)), Channel);

        schedule.CancelAll();
        schedule.Tick(Noon.AddDays(2));
        Assert.True(schedule.Flush(Settle));

        Assert.Empty(received);
        Assert.Empty(schedule.Reminders);
        // A fresh schedule on the same folder finds nothing either, so cancelled reminders do not
        // come back after a restart.
        Assert.Empty(NewSchedule().Reminders);
    }

    [Fact]
    public void The_schedule_survives_a_restart()
    {
        var schedule = NewSchedule();
        schedule.RegisterChannel(new NotificationChannel(Channel, "Дневна реч", "Подсетник", 3, false, true, false, false, 1));
        var first = schedule.Schedule(Reminder("Нова реч", "Погоди реч за дан", Noon.AddDays(1)), Channel);
        var second = schedule.Schedule(Reminder("Још", "Друга", Noon.AddDays(2)), "other");
        // Nothing is due yet; the tick is there to get the channel and both reminders written.
        schedule.Tick(Noon);
        Assert.True(schedule.Flush(Settle));

        var again = NewSchedule();

        // Compares ids, channels, texts and fire times in the order they were scheduled, so a
        // change in any of these on the way through the file shows up.
        Assert.Equal(
            [(first, Channel, "Нова реч", "Погоди реч за дан", Noon.AddDays(1)), (second, "other", "Још", "Друга", Noon.AddDays(2))],
            again.Reminders.Select(r => (r.Id, r.ChannelId, r.Notification.Title, r.Notification.Text, r.Notification.FireTime)));
        Assert.Empty(log.AtLeast(LogLevel.Warning));

        // A reminder made after the restart does not take an identifier already in use.
        var third = again.Schedule(Reminder("x", "y", Noon.AddDays(3)), Channel);
        Assert.DoesNotContain(third, new[] { first, second });
    }

    [Fact]
    public void The_file_keeps_the_Cyrillic_texts_as_they_are_and_a_file_with_them_escaped_still_reads()
    {
        var schedule = NewSchedule();
        schedule.RegisterChannel(new NotificationChannel(Channel, "Дневна реч", "Подсетник", 3, false, true, false, false, 1));
        schedule.Schedule(Reminder("Нова реч", "Погоди \"реч\"", Noon.AddDays(1)), Channel);
        schedule.Tick(Noon);
        Assert.True(schedule.Flush(Settle));

        var written = File.ReadAllText(SchedulePath);
        Assert.Contains("\"Нова реч\"", written, StringComparison.Ordinal);
        Assert.Contains("\"Дневна реч\"", written, StringComparison.Ordinal);
        Assert.Contains("\"Погоди \\\"реч\\\"\"", written, StringComparison.Ordinal);
        Assert.DoesNotContain("\\u", written, StringComparison.Ordinal);

        // As earlier versions wrote it.
        File.WriteAllText(SchedulePath, """{"nextId": 2, "reminders": [{"id": 1, "channel": "zelmar_daily", "title": "\u041D\u043E\u0432\u0430", "text": "\u0022\u0440\u0435\u0447\u0022", "fireTime": "2022-01-21T12:00:00"}]}""");

        var earlier = Assert.Single(NewSchedule().Reminders);
        Assert.Equal(("Нова", "\"реч\""), (earlier.Notification.Title, earlier.Notification.Text));
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void A_reminder_due_while_the_game_was_closed_is_never_shown_late_after_the_restart()
    {
        var schedule = NewSchedule();
        schedule.Schedule(Reminder("Нова реч", "Погоди", Noon.AddHours(1)), Channel);
        schedule.Tick(Noon);
        Assert.True(schedule.Flush(Settle));

        var again = NewSchedule();
        var received = new List<ReceivedNotification>();
        again.Subscribe(received.Add);
        // The reminder was set for 13:00 the day before, so it is 23 hours late here.
        again.Tick(Noon.AddDays(1));
        Assert.True(again.Flush(Settle));

        Assert.Empty(received);
        // A third schedule reads the file again, which shows that the removal was saved and not
        // only made in memory.
        Assert.Empty(NewSchedule().Reminders);
    }

    [Fact]
    public void Scheduling_writes_nothing_until_the_next_tick()
    {
        var schedule = NewSchedule();
        for (var day = 1; day <= 365; day++)
        {
            schedule.Schedule(Reminder("Дан", "Реч", Noon.AddDays(day)), Channel);
        }

        // Flush only waits for work already under way and does not save by itself, so the file is
        // still missing after it.
        Assert.True(schedule.Flush(Settle));
        Assert.False(File.Exists(SchedulePath), "The schedule was written before the tick.");

        // One tick saves all 365 reminders together, which spares a write for each call to
        // Schedule.
        schedule.Tick(Noon);
        Assert.True(schedule.Flush(Settle));

        using (var document = JsonDocument.Parse(File.ReadAllText(SchedulePath)))
        {
            Assert.Equal(365, document.RootElement.GetProperty("reminders").GetArrayLength());
        }

        // A tick with nothing new writes nothing: the file, taken away, does not come back.
        File.Delete(SchedulePath);
        schedule.Tick(Noon.AddSeconds(1));
        Assert.True(schedule.Flush(Settle));
        Assert.False(File.Exists(SchedulePath), "A tick without a change wrote the schedule.");
    }

    [Fact]
    public void A_schedule_made_after_the_last_tick_is_handed_on_when_the_game_ends()
    {
        // A start that ends without a window builds the day's reminders and never ticks.
        var scheduler = new RecordingScheduler();
        // Leaving the block disposes the schedule, and that alone must save the file and call the
        // scheduler, as no tick ever comes.
        using (var schedule = NewSchedule(scheduler))
        {
            schedule.Schedule(Reminder("Нова", "Реч", Noon.AddDays(1)), Channel);
        }

        // One call with one time: the hand-over happens once, with the reminder's fire time as the
        // scheduler sees it.
        Assert.Equal([Utc(Noon.AddDays(1))], Assert.Single(scheduler.Calls));
        Assert.Single(NewSchedule().Reminders);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_dropped_with_a_warning(string damage, string content)
    {
        File.WriteAllText(SchedulePath, content);

        // The constructor reads the file, so an unreadable one would throw here; despite its name
        // the variable holds the exception, or null when there was none.
        var schedule = Record.Exception(() => NewSchedule());

        Assert.Null(schedule);
        Assert.Empty(NewSchedule().Reminders);
        // Looks for any matching line rather than a single one, because two schedules have read
        // the file into the same log.
        Assert.True(log.At(LogLevel.Warning).Any(line => line.Contains("could not be read and were dropped", StringComparison.Ordinal)), $"No warning for {damage}.");
    }

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_reminder_the_game_cannot_use_is_dropped_with_a_warning_and_the_others_are_handed_on(string entry, string named)
    {
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stay as they are. The bad entry stands between two good ones to show that reading goes
        // on after it.
        File.WriteAllText(SchedulePath, $$"""
            {"nextId": 4, "reminders": [
                {"id": 1, "channel": "c", "title": "Прва", "text": "x", "fireTime": "2022-01-21T12:00:00"},
                {{entry}},
                {"id": 3, "channel": "c", "title": "Трећа", "text": "x", "fireTime": "2022-01-23T12:00:00"}]}
            """);
        var scheduler = new RecordingScheduler();

        using var schedule = NewSchedule(scheduler);
        schedule.Tick(Noon);
        Assert.True(schedule.Flush(Settle));

        Assert.Equal([1, 3], schedule.Reminders.Select(static r => r.Id));
        var warning = Assert.Single(log.At(LogLevel.Warning));
        // The count covers all entries in the file, good and bad: one dropped out of three.
        Assert.StartsWith($"1 of the 3 reminders in {SchedulePath} could not be read and were dropped", warning, StringComparison.Ordinal);
        Assert.Contains(named, warning, StringComparison.Ordinal);
        // The test's clock keeps its times in UTC.
        Assert.Equal([Utc(Noon.AddDays(1)), Utc(Noon.AddDays(3))], Assert.Single(scheduler.Calls));
    }

    [Theory]
    [MemberData(nameof(NextIds))]
    public void A_new_reminder_takes_an_id_from_1_up_that_no_reminder_holds(string stored, int[] ids, int first, int second)
    {
        // The ids go in as given, while the stored next id may be text, negative or too large for
        // an int.
        var entries = ids.Select(id => $$"""{"id": {{id}}, "channel": "c", "title": "t", "text": "x", "fireTime": "2022-01-21T12:00:00"}""");
        File.WriteAllText(SchedulePath, $$"""{"nextId": {{stored}}, "reminders": [{{string.Join(", ", entries)}}]}""");

        using var schedule = NewSchedule();

        // The stored id is used if it is valid and free, otherwise the search moves on and starts
        // again from 1 after the largest int. With 2147483647 stored and id 1 held, the first
        // reminder gets 2147483647; the second goes round to 1, finds it taken and gets 2.
        Assert.Equal(
            [first, second],
            new[] { 1, 2 }.Select(day => schedule.Schedule(Reminder("Нова", "Реч", Noon.AddDays(day)), Channel)));
    }

    [Fact]
    public void Background_work_that_fails_is_logged_and_the_game_shows_its_reminders_itself()
    {
        programs.Add("notify-send");
        using var schedule = NewSchedule(new RecordingScheduler { Failure = new InvalidOperationException("the scheduler broke") });
        var received = new List<ReceivedNotification>();
        schedule.Subscribe(received.Add);
        schedule.Schedule(Reminder("Нова", "Реч", Noon.AddMinutes(1)), Channel);

        // Not due for another minute: this tick hands the times to the scheduler, which throws in
        // the background.
        schedule.Tick(Noon);
        // Flush still returns true, so failed work counts as finished and does not block or throw
        // at the caller.
        Assert.True(schedule.Flush(Settle));
        schedule.Tick(Noon.AddMinutes(1));
        Assert.True(schedule.Flush(Settle));

        Assert.Contains(log.At(LogLevel.Error), static line => line.Contains("the scheduler broke", StringComparison.Ordinal));
        // After the failure the schedule no longer counts on the desktop, which is why the tick a
        // minute later shows the reminder through notify-send and the subscriber.
        Assert.False(schedule.DesktopShows);
        Assert.Single(received);
        Assert.Single(programs.Calls("notify-send"));
    }

    [Fact]
    public void After_a_damaged_file_the_next_schedule_replaces_it()
    {
        File.WriteAllText(SchedulePath, "{ not json");
        var schedule = NewSchedule();

        var id = schedule.Schedule(Reminder("Нова", "Реч", Noon.AddDays(1)), Channel);
        schedule.Tick(Noon);
        Assert.True(schedule.Flush(Settle));

        // The id can only come back if the broken text was replaced by a file that reads.
        Assert.Equal([id], NewSchedule().Reminders.Select(r => r.Id));
    }

    [Fact]
    public void A_schedule_that_cannot_be_written_is_kept_in_memory_without_an_exception()
    {
        // A folder stands where the file would go, which even root cannot write over.
        Directory.CreateDirectory(SchedulePath);
        var schedule = NewSchedule();
        var received = new List<ReceivedNotification>();
        schedule.Subscribe(received.Add);
        schedule.Schedule(Reminder("Нова", "Реч", Noon.AddHours(1)), Channel);

        schedule.Tick(Noon.AddHours(1));
        // The reminder's removal could not be saved, so only the schedule in memory keeps it from
        // being delivered a second time.
        schedule.Tick(Noon.AddHours(2));
        Assert.True(schedule.Flush(Settle));

        Assert.Single(received);
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("could not be saved", StringComparison.Ordinal));
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Fills in the values these tests do not vary, leaving title, text and fire time to the
    /// caller.
    /// </summary>
    private static LocalNotification Reminder(string title, string text, DateTime at)
        => new(title, text, "icon_small", "icon_large", at, default, BigTextStyle: true, ShouldAutoCancel: true);

    /// <summary>
    /// Reads the same clock time as UTC: noon stays 12:00 with offset zero. The kind has to be
    /// cleared first, because DateTimeOffset refuses a local time whose offset differs from the
    /// machine's own.
    /// </summary>
    private static DateTimeOffset Utc(DateTime local) => new(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), TimeSpan.Zero);

    /// <summary>
    /// Each call acts as a new start of the game on the same folder and log, with the clock back at
    /// Noon. Without a scheduler the reminders are left to the game itself.
    /// </summary>
    private ReminderSchedule NewSchedule(IReminderScheduler? scheduler = null)
        => new(folder.Info, new FakeTimeProvider(new DateTimeOffset(Noon)), log, new DesktopReminders(new NotifySend(programs.SearchPath), scheduler));

    /// <summary>A desktop scheduler that takes every schedule, or fails as told.</summary>
    private sealed class RecordingScheduler : IReminderScheduler
    {
        public Exception? Failure { get; init; }

        public List<DateTimeOffset[]> Calls { get; } = [];

        public bool Replace(IReadOnlyList<DateTimeOffset> times)
        {
            // Stores a copy, so the record stays as it was at the time of the call, and does so
            // before failing, so failed calls are recorded too.
            Calls.Add([.. times]);
            return Failure is null ? true : throw Failure;
        }

        /// <summary>
        /// Retire and Renew do nothing and leave no trace, so Calls holds only what was passed to
        /// Replace.
        /// </summary>
        public void Retire()
        {
        }

        public void Renew(IReadOnlyList<DateTimeOffset> ahead)
        {
        }
    }
}
