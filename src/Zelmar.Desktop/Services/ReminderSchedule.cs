using Microsoft.Extensions.Logging;
using Zelmar.Platform;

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
    private static readonly TimeSpan LastHandOffLimit = TimeSpan.FromSeconds(15);

    private readonly string path;
    private readonly TimeProvider clock;
    private readonly DesktopReminders desktop;
    private readonly ILogger logger;
    private readonly List<StoredReminder> reminders = [];
    private readonly BackgroundLane lane;
    private readonly Lock handOffGate = new();
    private ReminderFileContents? nextHandOff;
    private NotificationChannel? channel;
    private Action<ReceivedNotification>? received;
    private int nextId;

    // The first tick hands the stored schedule to the desktop, which also tells whether the desktop answers.
    private bool dirty = true;
    private volatile Delivery delivery;

    public ReminderSchedule(DirectoryInfo directory, TimeProvider clock, ILogger<ReminderSchedule> logger, DesktopReminders desktop)
    {
        ArgumentNullException.ThrowIfNull(desktop);
        path = ReminderFile.PathIn(directory);
        this.clock = clock;
        this.desktop = desktop;
        this.logger = logger;
        lane = new BackgroundLane(logger);
        delivery = desktop.Scheduler is null ? Delivery.InGame : Delivery.Unknown;

        // A damaged schedule is rebuilt on the next new day; until then there are no reminders.
        var stored = ReminderFile.Read(path, clock.LocalTimeZone, logger) ?? ReminderFileContents.Empty;
        reminders.AddRange(stored.Reminders);
        nextId = stored.NextId;
    }

    private enum Delivery
    {
        Unknown,
        Desktop,
        InGame,
    }

    public IReadOnlyList<StoredReminder> Reminders => reminders;

    /// <summary>Whether the desktop's scheduler has taken the reminders and shows them itself.</summary>
    public bool DesktopShows => delivery == Delivery.Desktop;

    public void RegisterChannel(NotificationChannel channel)
    {
        this.channel = channel;
        dirty = true;
    }

    /// <summary>Gives the reminder the next identifier no reminder holds, from 1 again after the largest.</summary>
    public int Schedule(LocalNotification notification, string channelId)
    {
        var id = nextId;
        while (reminders.Exists(r => r.Id == id))
        {
            id = id == int.MaxValue ? 1 : id + 1;
        }

        nextId = id == int.MaxValue ? 1 : id + 1;
        reminders.Add(new StoredReminder(id, channelId, notification));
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
            HandOn();
        }
    }

    /// <summary>Waits until what was handed on has been written; false when the time ran out first.</summary>
    public bool Flush(TimeSpan limit) => lane.WaitIdle(limit);

    /// <summary>
    /// Gives the last schedule a moment to reach the disk and the desktop before the game ends,
    /// also one made after the last tick (a start that ends without a window builds the day's
    /// reminders and never ticks).
    /// </summary>
    public void Dispose()
    {
        if (dirty)
        {
            HandOn();
        }

        if (!Flush(LastHandOffLimit))
        {
            logger.LogWarning("The reminders were still being handed to the desktop when the game ended");
        }
    }

    private void HandOn()
    {
        dirty = false;
        lock (handOffGate)
        {
            nextHandOff = new ReminderFileContents(channel, nextId, [.. reminders]);
        }

        lane.Post(HandOff);
    }

    /// <summary>
    /// Of the reminders that have fallen due, shows only one that is on time: any older ones fell
    /// due while the game was closed or asleep, and showing them now would be late.
    /// </summary>
    private void DeliverDue(DateTime localNow)
    {
        var latest = StoredReminder.LatestOnTime(reminders, localNow);
        if (reminders.RemoveAll(r => r.IsDueAt(localNow)) > 0)
        {
            dirty = true;
        }

        if (latest is var (id, channelId, notification))
        {
            Show(notification);
            received?.Invoke(new ReceivedNotification(id, notification.Title, notification.Text, channelId));
        }
    }

    private void Show(LocalNotification notification)
    {
        if (!desktop.Notifier.IsAvailable)
        {
            logger.LogInformation("Reminder: {Title} - {Text}", notification.Title, notification.Text);
            return;
        }

        lane.Post(() =>
        {
            var shown = desktop.Notifier.Show(notification.Title, notification.Text);
            if (!shown.Succeeded)
            {
                logger.LogInformation("Reminder: {Title} - {Text} ({Reason})", notification.Title, notification.Text, shown.Problem);
            }
        });
    }

    private void HandOff()
    {
        ReminderFileContents? contents;
        lock (handOffGate)
        {
            contents = nextHandOff;
            nextHandOff = null;
        }

        if (contents is null)
        {
            return;
        }

        try
        {
            ReminderFile.Write(path, contents);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("The reminders could not be saved to {Path}: {Reason}", path, e.Message);
        }

        if (desktop.Scheduler is { } scheduler)
        {
            // Whatever happens in there, the game knows afterwards whether it shows the reminders itself.
            var desktopShows = false;
            try
            {
                desktopShows = scheduler.Replace(Instants(contents.Reminders));
            }
            finally
            {
                delivery = desktopShows ? Delivery.Desktop : Delivery.InGame;
            }
        }
    }

    /// <summary>The instants of the reminders; one whose time the calendar cannot hold is left out with a warning.</summary>
    private List<DateTimeOffset> Instants(IReadOnlyList<StoredReminder> schedule)
    {
        var zone = clock.LocalTimeZone;
        var instants = new List<DateTimeOffset>(schedule.Count);
        foreach (var reminder in schedule)
        {
            if (StoredReminder.Instant(reminder.Notification.FireTime, zone) is { } instant)
            {
                instants.Add(instant);
            }
            else
            {
                logger.LogWarning("Reminder {Id} at {Time} lies outside the calendar the game keeps and is not handed on", reminder.Id, reminder.Notification.FireTime);
            }
        }

        return instants;
    }
}
