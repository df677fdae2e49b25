namespace Zelmar.Platform;

/// <summary>The channel reminders are posted on.</summary>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    int Importance,
    bool CanBypassDnd,
    bool CanShowBadge,
    bool EnableLights,
    bool EnableVibration,
    int LockScreenVisibility);

/// <summary>One local notification, due at <see cref="FireTime"/> on the local clock.</summary>
public sealed record LocalNotification(
    string Title,
    string Text,
    string SmallIcon,
    string LargeIcon,
    DateTime FireTime,
    Color Color,
    bool BigTextStyle,
    bool ShouldAutoCancel);

/// <summary>A notification that reached the game while it was running.</summary>
public sealed record ReceivedNotification(int Id, string Title, string Text, string ChannelId);

/// <summary>The platform's local notifications. The handler of a received notification may be called on any thread.</summary>
public interface INotificationService
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification and returns its identifier.</summary>
    int Schedule(LocalNotification notification, string channelId);

    /// <summary>Cancels every notification of the game, scheduled or shown.</summary>
    void CancelAll();

    /// <summary>Calls the handler for a notification that falls due while the game runs.</summary>
    void Subscribe(Action<ReceivedNotification> handler);
}
