/*
 * Plans local reminders for up to a year ahead and hands them to the platform's notification
 * service. On start it registers the channel that every notification here is scheduled on, then
 * subscribes a handler that logs what arrives. A rebuild cancels what is scheduled, walks the days
 * ahead, draws a random text for each chosen day and schedules it through the same method that
 * serves single notifications. No list of scheduled ids is kept, so a rebuild replaces the whole
 * plan, not single entries.
 */
using Microsoft.Extensions.Logging;
using Zelmar.Guessing;
using Zelmar.Platform;

namespace Zelmar.Services;

/// <summary>Keeps a year of reminders of the daily word scheduled, rebuilt whenever a new day is noticed.</summary>
public sealed class GameNotificationManager : Component
{
    public const string SMALL_ICON = "icon_small";
    public const string LARGE_ICON = "icon_large";
    public const int MINUTES_IN_DAY = 1440;
    public const string ChannelId = "channel_id";
    public const int DaysAhead = 365;

    /// <summary>
    /// Paired by index with TEXTS: the index is drawn from this array's length, so TEXTS needs at
    /// least as many entries or a draw could run past its end.
    /// </summary>
    public static readonly string[] TITLES = ["Пажња", "Нови дан, нова реч", "Хеј"];
    public static readonly string[] TEXTS = ["Нова реч чека на тебе", "Можеш ли да погодиш данашњу реч?", "Нова реч је ту"];

    public NotificationChannel? anc;

    private readonly INotificationService service;
    private readonly TimeProvider time;
    private readonly Random random;
    private readonly ILogger logger;
    private readonly Action<ReceivedNotification> receivedHandler;

    public GameNotificationManager(INotificationService service, TimeProvider time, Random random, ILogger<GameNotificationManager> logger)
    {
        this.service = service;
        this.time = time;
        this.random = random;
        this.logger = logger;
        receivedHandler = OnNotificationReceived;
    }

    public void InitAndroidNotificationChannel()
    {
        anc = new NotificationChannel(
            ChannelId,
            "Default Channel",
            "Generic notifications",
            Importance: 4,
            CanBypassDnd: false,
            CanShowBadge: false,
            EnableLights: false,
            EnableVibration: false,
            LockScreenVisibility: 0);
        service.RegisterChannel(anc);
    }

    public void SubscribeToNotificationReceivedHandler() => service.Subscribe(receivedHandler);

    /// <summary>
    /// The delay is added to the local wall-clock time, so a multiple of 1440 minutes keeps the
    /// time of day: a plan built at 08:30 with 4320 minutes fires at 08:30 three days on.
    /// </summary>
    public int SendNotification(string title, string text, int fireAfterMinutes)
    {
        var notification = new LocalNotification(
            title,
            text,
            SMALL_ICON,
            LARGE_ICON,
            time.GetLocalNow().DateTime.AddMinutes(fireAfterMinutes),
            Constants.green,
            BigTextStyle: true,
            ShouldAutoCancel: true);
        var id = service.Schedule(notification, ChannelId);
        logger.LogInformation("Notification with identifier: {Id} sent!", id);
        return id;
    }

    public int GetRandomNotificationCopyIndex() => random.Next(TITLES.Length);

    public void SendRandomNotification(int fireAfterMinutes)
    {
        var index = GetRandomNotificationCopyIndex();
        SendNotification(TITLES[index], TEXTS[index], fireAfterMinutes);
    }

    /// <summary>One reminder on each of the next seven days, then ever fewer, up to a year ahead.</summary>
    public void ScheduleAllNotifications()
    {
        // Starts at 1, so the day of the rebuild gets no reminder from this loop.
        for (var day = 1; day <= DaysAhead; day++)
        {
            if (day > 7)
            {
                // Both ends included, as the platform's own draw does.
                var r = random.Next(0, 10_001) / 10_000.0;
                // A day is kept when the draw is below its limit: about 33% for days 8 to 14 and
                // 15% from day 15 on. That makes some 7 + 2 + 53 = 62 reminders a year on average.
                if (r >= (day <= 14 ? 0.33 : 0.15))
                {
                    continue;
                }
            }

            SendRandomNotification(day * MINUTES_IN_DAY);
        }
    }

    public void CancelAllNotification() => service.CancelAll();

    public void RescheduleAllNotifications()
    {
        logger.LogInformation("RescheduleAllNotifications started");
        // Must come before the scheduling, which only adds: without it the old plan would stay and
        // days would get double reminders.
        CancelAllNotification();
        ScheduleAllNotifications();
        logger.LogInformation("RescheduleAllNotifications finish");
    }

    protected internal override void OnStart()
    {
        InitAndroidNotificationChannel();
        SubscribeToNotificationReceivedHandler();
    }

    // Called on whatever thread the service delivers on; it only logs, which is safe there, so
    // it needs no hop onto the frames.
    private void OnNotificationReceived(ReceivedNotification notification)
        => logger.LogInformation(
            "Notification received : {Id}\n\n Notification received: \n .Title: {Title}\n .Body: {Body}\n .Channel: {Channel}",
            notification.Id,
            notification.Title,
            notification.Text,
            notification.ChannelId);
}
