using System.Text.Json;
using Microsoft.Extensions.Logging;
using Xunit;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;
using Zelmar.Platform;

namespace Zelmar.Desktop.Tests.Services;

public sealed class ReminderScheduleTests : IDisposable
{
    private const string Channel = "zelmar_daily";
    private static readonly DateTime Noon = new(2022, 1, 20, 12, 0, 0, DateTimeKind.Local);

    private readonly TempFolder folder = new("reminders");
    private readonly RecordingLogger<ReminderSchedule> log = new();

    private string SchedulePath => folder.File(ReminderSchedule.FileName);

    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "empty", string.Empty },
        { "cut short", """{"nextId": 3, "reminders": [{"id": 1, "chan""" },
        { "a JSON array", "[]" },
        { "reminders not a list", """{"nextId": 2, "reminders": {"id": 1}}""" },
        { "an id that is text", """{"nextId": 2, "reminders": [{"id": "one", "channel": "c", "title": "t", "text": "x", "fireTime": "2022-01-21T09:00:00"}]}""" },
        { "no fire time", """{"nextId": 2, "reminders": [{"id": 1, "channel": "c", "title": "t", "text": "x"}]}""" },
        { "a fire time that is no date", """{"nextId": 2, "reminders": [{"id": 1, "channel": "c", "title": "t", "text": "x", "fireTime": "tomorrow"}]}""" },
        { "a reminder that is a number", """{"nextId": 2, "reminders": [7]}""" },
        { "a reminder that is null", """{"nextId": 2, "reminders": [null]}""" },
        { "a next id that is text", """{"nextId": "2", "reminders": []}""" },
        { "binary garbage", "\u0001\u0002\u00ff\u0000{" },
    };

    [Fact]
    public void A_reminder_that_has_fallen_due_is_delivered_once_and_removed()
    {
        var schedule = NewSchedule();
        var received = new List<ReceivedNotification>();
        schedule.Subscribe(received.Add);
        var due = schedule.Schedule(Reminder("Нова реч", "Погоди реч за дан", Noon.AddMinutes(-1)), Channel);
        var later = schedule.Schedule(Reminder("Сутра", "Још једна реч", Noon.AddDays(1)), Channel);

        schedule.Tick(Noon);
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
        var ids = Enumerable.Range(1, 3).Select(day => schedule.Schedule(Reminder("Дан", day.ToString(System.Globalization.CultureInfo.InvariantCulture), Noon.AddDays(day)), Channel)).ToList();

        schedule.Tick(Noon.AddDays(1));
        Assert.Equal(ids.Take(1), received);
        schedule.Tick(Noon.AddDays(3).AddSeconds(-1));
        Assert.Equal(ids.Take(2), received);
        schedule.Tick(Noon.AddDays(10));
        Assert.Equal(ids, received);
        Assert.Empty(schedule.Reminders);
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

        Assert.Empty(received);
        Assert.Empty(schedule.Reminders);
        Assert.Empty(NewSchedule().Reminders);
    }

    [Fact]
    public void The_schedule_survives_a_restart()
    {
        var schedule = NewSchedule();
        schedule.RegisterChannel(new NotificationChannel(Channel, "Дневна реч", "Подсетник", 3, false, true, false, false, 1));
        var first = schedule.Schedule(Reminder("Нова реч", "Погоди реч за дан", Noon.AddDays(1)), Channel);
        var second = schedule.Schedule(Reminder("Још", "Друга", Noon.AddDays(2)), "other");
        schedule.Tick(Noon);

        var again = NewSchedule();

        Assert.Equal(
            [(first, Channel, "Нова реч", "Погоди реч за дан", Noon.AddDays(1)), (second, "other", "Још", "Друга", Noon.AddDays(2))],
            again.Reminders.Select(r => (r.Id, r.ChannelId, r.Notification.Title, r.Notification.Text, r.Notification.FireTime)));
        Assert.Empty(log.AtLeast(LogLevel.Warning));

        // A reminder made after the restart does not take an identifier already in use.
        var third = again.Schedule(Reminder("x", "y", Noon.AddDays(3)), Channel);
        Assert.DoesNotContain(third, new[] { first, second });
    }

    [Fact]
    public void A_reminder_due_while_the_game_was_closed_is_delivered_at_the_first_tick_after_the_restart()
    {
        var schedule = NewSchedule();
        var id = schedule.Schedule(Reminder("Нова реч", "Погоди", Noon.AddHours(1)), Channel);
        schedule.Tick(Noon);

        var again = NewSchedule();
        var received = new List<ReceivedNotification>();
        again.Subscribe(received.Add);
        again.Tick(Noon.AddDays(1));

        Assert.Equal(id, Assert.Single(received).Id);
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

        Assert.False(File.Exists(SchedulePath), "The schedule was written before the tick.");

        schedule.Tick(Noon);

        using (var document = JsonDocument.Parse(File.ReadAllText(SchedulePath)))
        {
            Assert.Equal(365, document.RootElement.GetProperty("reminders").GetArrayLength());
        }

        // A tick with nothing new writes nothing: the file, taken away, does not come back.
        File.Delete(SchedulePath);
        schedule.Tick(Noon.AddSeconds(1));
        Assert.False(File.Exists(SchedulePath), "A tick without a change wrote the schedule.");
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_dropped_with_a_warning(string damage, string content)
    {
        File.WriteAllText(SchedulePath, content);

        var schedule = Record.Exception(NewSchedule);

        Assert.Null(schedule);
        Assert.Empty(NewSchedule().Reminders);
        Assert.True(log.At(LogLevel.Warning).Any(line => line.Contains("could not be read", StringComparison.Ordinal)), $"No warning for {damage}.");
    }

    [Fact]
    public void After_a_damaged_file_the_next_schedule_replaces_it()
    {
        File.WriteAllText(SchedulePath, "{ not json");
        var schedule = NewSchedule();

        var id = schedule.Schedule(Reminder("Нова", "Реч", Noon.AddDays(1)), Channel);
        schedule.Tick(Noon);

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

        schedule.Tick(Noon);
        schedule.Tick(Noon.AddHours(2));

        Assert.Single(received);
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("could not be saved", StringComparison.Ordinal));
    }

    public void Dispose() => folder.Dispose();

    private static LocalNotification Reminder(string title, string text, DateTime at)
        => new(title, text, "icon_small", "icon_large", at, default, BigTextStyle: true, ShouldAutoCancel: true);

    private ReminderSchedule NewSchedule() => new(folder.Info, log);
}
