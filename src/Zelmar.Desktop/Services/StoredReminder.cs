using Zelmar.Platform;

namespace Zelmar.Desktop.Services;

/// <summary>One reminder as the game keeps it: its identifier, its channel and what it shows when.</summary>
internal sealed record StoredReminder(int Id, string ChannelId, LocalNotification Notification)
{
    /// <summary>How long after its time a reminder still counts as on time.</summary>
    public static readonly TimeSpan OnTime = TimeSpan.FromMinutes(1);

    /// <summary>The earliest fire time the game keeps.</summary>
    public static readonly DateTime EarliestTime = new(1970, 1, 1);

    /// <summary>The latest fire time the game keeps: its instant, and a minute past it, fit the calendar in every time zone.</summary>
    public static readonly DateTime LatestTime = new(9999, 12, 30, 23, 59, 59);

    public bool IsDueAt(DateTime localNow) => Notification.FireTime <= localNow;

    public bool IsOnTimeAt(DateTime localNow) => IsDueAt(localNow) && localNow - Notification.FireTime <= OnTime;

    /// <summary>Of the reminders on time at <paramref name="localNow"/>, the one that fell due last; null when none is.</summary>
    public static StoredReminder? LatestOnTime(IEnumerable<StoredReminder> reminders, DateTime localNow)
        => reminders.Where(r => r.IsOnTimeAt(localNow)).MaxBy(static r => r.Notification.FireTime);

    /// <summary>
    /// The instant a local fire time stands for in a time zone; a time that a clock change skips
    /// counts an hour later. Null for a time outside the range the game keeps.
    /// </summary>
    public static DateTimeOffset? Instant(DateTime local, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        if (unspecified < EarliestTime || unspecified > LatestTime)
        {
            return null;
        }

        if (zone.IsInvalidTime(unspecified))
        {
            unspecified = unspecified.AddHours(1);
        }

        return new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(unspecified, zone), TimeSpan.Zero);
    }
}
