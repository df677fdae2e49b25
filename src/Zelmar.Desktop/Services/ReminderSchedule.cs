using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;
using Zelmar.Records;

namespace Zelmar.Desktop.Services;

/// <summary>
/// The game's reminders, kept in a file in the data directory and handed to the desktop's own
/// scheduler, which shows them while the game is closed. Where no scheduler answers, a reminder
/// that falls due while the game runs is shown through the desktop's notifier where there is
/// one, and logged where there is not. A reminder is never shown late: one whose time passed
/// while nobody could show it is dropped, so a start never brings a burst of old reminders.
/// </summary>
internal sealed class ReminderSchedule : INotificationService, IDisposable
{
    public const string FileName = "reminders.json";

    /// <summary>How long after its time a reminder still counts as on time.</summary>
    public static readonly TimeSpan OnTime = TimeSpan.FromMinutes(1);

    private static readonly TimeSpan NotifierLimit = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan LastHandOffLimit = TimeSpan.FromSeconds(15);

    private readonly string path;
    private readonly ProgramSearchPath programs;
    private readonly TimeProvider clock;
    private readonly SystemdReminderTimers? timers;
    private readonly ILogger logger;
    private readonly List<(int Id, string ChannelId, LocalNotification Notification)> reminders = [];
    private readonly BackgroundLane lane = new();
    private readonly Lock handOffGate = new();
    private Snapshot? nextHandOff;
    private NotificationChannel? channel;
    private Action<ReceivedNotification>? received;
    private int nextId = 1;

    // The first tick hands the stored schedule to the desktop, which also tells whether the desktop answers.
    private bool dirty = true;
    private volatile Delivery delivery;

    public ReminderSchedule(DirectoryInfo directory, ProgramSearchPath programs, TimeProvider clock, ILogger<ReminderSchedule> logger, SystemdReminderTimers? timers = null)
    {
        ArgumentNullException.ThrowIfNull(directory);
        path = Path.Combine(directory.FullName, FileName);
        this.programs = programs;
        this.clock = clock;
        this.timers = timers;
        this.logger = logger;
        delivery = timers is null ? Delivery.InGame : Delivery.Unknown;
        Load();
    }

    private enum Delivery
    {
        Unknown,
        Desktop,
        InGame,
    }

    public IReadOnlyList<(int Id, string ChannelId, LocalNotification Notification)> Reminders => reminders;

    /// <summary>Whether the desktop's scheduler has taken the reminders and shows them itself.</summary>
    public bool DesktopShows => delivery == Delivery.Desktop;

    public void RegisterChannel(NotificationChannel channel)
    {
        this.channel = channel;
        dirty = true;
    }

    public int Schedule(LocalNotification notification, string channelId)
    {
        var id = nextId++;
        reminders.Add((id, channelId, notification));
        dirty = true;
        return id;
    }

    public void CancelAll()
    {
        reminders.Clear();
        dirty = true;
    }

    public void Subscribe(Action<ReceivedNotification> handler) => received += handler;

    /// <summary>
    /// Shows what has just fallen due (when the game itself delivers) and hands a changed
    /// schedule on. The game schedules a year of reminders at once; handing them on once
    /// afterwards rather than per reminder keeps that cheap. The file and the desktop's
    /// scheduler are written on a background task: the frame loop never waits for them.
    /// </summary>
    public void Tick(DateTime localNow)
    {
        if (delivery == Delivery.InGame)
        {
            DeliverDue(localNow);
        }

        if (dirty)
        {
            dirty = false;
            lock (handOffGate)
            {
                nextHandOff = new Snapshot(channel, nextId, [.. reminders], clock.GetUtcNow());
            }

            lane.Post(HandOff);
        }
    }

    /// <summary>Waits until what was handed on has been written; false when the time ran out first.</summary>
    public bool Flush(TimeSpan limit) => lane.WaitIdle(limit);

    /// <summary>Gives the last schedule a moment to reach the disk and the desktop before the game ends.</summary>
    public void Dispose()
    {
        if (!Flush(LastHandOffLimit))
        {
            logger.LogWarning("The reminders were still being handed to the desktop when the game ended");
        }
    }

    /// <summary>
    /// Of the reminders that have fallen due, shows only one that is on time: any older ones fell
    /// due while the game was closed or asleep, and showing them now would be late.
    /// </summary>
    private void DeliverDue(DateTime localNow)
    {
        (int Id, string ChannelId, LocalNotification Notification)? latest = null;
        for (var i = 0; i < reminders.Count; i++)
        {
            var reminder = reminders[i];
            if (reminder.Notification.FireTime > localNow)
            {
                continue;
            }

            reminders.RemoveAt(i--);
            dirty = true;
            if (localNow - reminder.Notification.FireTime <= OnTime
                && (latest is null || reminder.Notification.FireTime >= latest.Value.Notification.FireTime))
            {
                latest = reminder;
            }
        }

        if (latest is var (id, channelId, notification))
        {
            Show(notification);
            received?.Invoke(new ReceivedNotification(id, notification.Title, notification.Text, channelId));
        }
    }

    private void Show(LocalNotification notification)
    {
        var notifySend = programs.Find("notify-send");
        if (notifySend is null)
        {
            logger.LogInformation("Reminder: {Title} - {Text}", notification.Title, notification.Text);
            return;
        }

        // The texts come from a file the player can edit: after "--" no text can pass for an option.
        lane.Post(() =>
        {
            var shown = ExternalCommand.Run(notifySend, ["--app-name=" + SystemdReminderTimers.AppName, "--", notification.Title, notification.Text], NotifierLimit);
            if (!shown.Succeeded)
            {
                logger.LogInformation("Reminder: {Title} - {Text} ({Reason})", notification.Title, notification.Text, shown.Problem);
            }
        });
    }

    private void HandOff()
    {
        Snapshot? snapshot;
        lock (handOffGate)
        {
            snapshot = nextHandOff;
            nextHandOff = null;
        }

        if (snapshot is null)
        {
            return;
        }

        Save(snapshot);
        if (timers is not null)
        {
            var zone = clock.LocalTimeZone;
            var timed = snapshot.Reminders
                .Select(r => new TimedReminder(r.Id, Instant(r.Notification.FireTime, zone), r.Notification.Title, r.Notification.Text))
                .ToList();
            // Whatever happens in there, the game knows afterwards whether it shows the reminders itself.
            var desktopShows = false;
            try
            {
                desktopShows = timers.Replace(timed, snapshot.TakenAt);
            }
            finally
            {
                delivery = desktopShows ? Delivery.Desktop : Delivery.InGame;
            }
        }
    }

    /// <summary>The instant of a local fire time; a time that a clock change skips counts an hour later.</summary>
    private static DateTimeOffset Instant(DateTime local, TimeZoneInfo zone)
    {
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        if (zone.IsInvalidTime(unspecified))
        {
            unspecified = unspecified.AddHours(1);
        }

        return new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(unspecified, zone), TimeSpan.Zero);
    }

    private void Save(Snapshot snapshot)
    {
        var list = new JsonArray();
        foreach (var (id, channelId, n) in snapshot.Reminders)
        {
            list.Add((JsonNode)new JsonObject
            {
                ["id"] = id,
                ["channel"] = channelId,
                ["title"] = n.Title,
                ["text"] = n.Text,
                ["fireTime"] = n.FireTime.ToString("s", CultureInfo.InvariantCulture),
            });
        }

        var document = new JsonObject
        {
            ["channel"] = snapshot.Channel is null ? null : JsonSerializer.SerializeToNode(snapshot.Channel, DesktopJsonContext.Default.NotificationChannel),
            ["nextId"] = snapshot.NextId,
            ["reminders"] = list,
        };
        try
        {
            AtomicFile.Write(path, document.ToJsonString(ReadableJson.Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("The reminders could not be saved to {Path}: {Reason}", path, e.Message);
        }
    }

    private void Load()
    {
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            // A year of reminders is some tens of kilobytes; the file is never read through a link.
            var document = DataFile.ReadJson(path, 4 * 1024 * 1024) as JsonObject
                ?? throw new JsonException("not a JSON object");
            nextId = document["nextId"]?.GetValue<int>() ?? 1;
            foreach (var item in document["reminders"]?.AsArray() ?? [])
            {
                var fire = DateTime.Parse(Text(item, "fireTime"), CultureInfo.InvariantCulture);
                var notification = new LocalNotification(
                    Text(item, "title"),
                    Text(item, "text"),
                    string.Empty,
                    string.Empty,
                    fire,
                    default,
                    BigTextStyle: true,
                    ShouldAutoCancel: true);
                var id = item?["id"]?.GetValue<int>() ?? throw new JsonException("a reminder has no id");
                reminders.Add((id, Text(item, "channel"), notification));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException or InvalidDataException or System.Text.DecoderFallbackException)
        {
            // A damaged schedule is rebuilt on the next new day; until then there are no reminders.
            reminders.Clear();
            logger.LogWarning("The reminders in {Path} could not be read and were dropped: {Reason}", path, e.Message);
        }
    }

    private static string Text(JsonNode? item, string name)
        => item?[name]?.GetValue<string>() ?? throw new JsonException($"a reminder has no {name}");

    /// <summary>The schedule as it stood at a tick, for the background task to write.</summary>
    private sealed record Snapshot(
        NotificationChannel? Channel,
        int NextId,
        IReadOnlyList<(int Id, string ChannelId, LocalNotification Notification)> Reminders,
        DateTimeOffset TakenAt);
}
