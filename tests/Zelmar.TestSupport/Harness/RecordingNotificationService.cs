using Zelmar.Platform;

namespace Zelmar.Tests.Harness;

/// <summary>Keeps the channel, the scheduled reminders and the cancellations.</summary>
public sealed class RecordingNotificationService : INotificationService
{
    private readonly List<Action<ReceivedNotification>> handlers = [];
    private int nextId = 1;

    public List<NotificationChannel> Channels { get; } = [];

    /// <summary>Every call in order: "register" and "schedule" with their channel, and "cancel".</summary>
    public List<string> Calls { get; } = [];

    /// <summary>Reminders scheduled since the last cancellation.</summary>
    public List<LocalNotification> Scheduled { get; } = [];

    public int ScheduledInAll { get; private set; }

    public int Cancellations { get; private set; }

    public void RegisterChannel(NotificationChannel channel)
    {
        Channels.Add(channel);
        Calls.Add("register " + channel.Id);
    }

    public int Schedule(LocalNotification notification, string channelId)
    {
        Scheduled.Add(notification);
        Calls.Add("schedule " + channelId);
        ScheduledInAll++;
        return nextId++;
    }

    public void CancelAll()
    {
        Cancellations++;
        Calls.Add("cancel");
        Scheduled.Clear();
    }

    public void Subscribe(Action<ReceivedNotification> handler) => handlers.Add(handler);

    /// <summary>A reminder falls due while the game runs.</summary>
    public void Deliver(ReceivedNotification notification)
    {
        foreach (var handler in handlers)
        {
            handler(notification);
        }
    }
}
