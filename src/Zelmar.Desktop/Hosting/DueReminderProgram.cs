using Microsoft.Extensions.Logging;
using Zelmar.Desktop.Services;

namespace Zelmar.Desktop.Hosting;

/// <summary>
/// The run the desktop's scheduler starts at a reminder's time: it reads the data folder's
/// reminders, shows the one that is due (never one more than a minute late) and exits, without a
/// window and without taking the data folder from a game that runs on it. When no reminder of the
/// folder is ahead any more, the desktop's timer goes too, so a folder nobody plays leaves nothing
/// that fires; otherwise a scheduler that holds only the nearest times takes the next ones.
/// </summary>
internal static class DueReminderProgram
{
    /// <summary>The exit code when the reminders could not be read or the due one could not be shown.</summary>
    public const int Failed = 1;

    public static int Run(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var loggerFactory = new LoggerFactory([new ConsoleLog(options.Verbose ? LogLevel.Information : LogLevel.Warning)]);
        var logger = loggerFactory.CreateLogger("Zelmar");
        using var exceptions = ExceptionLog.Hook(logger);
        TimeProvider clock = options.Now is { } start ? new StartAtTimeProvider(new DateTimeOffset(start)) : TimeProvider.System;
        var desktop = DesktopReminders.ForThisSystem(options.DataDirectory, ProgramSearchPath.FromEnvironment(), loggerFactory);
        return Show(ReminderFile.PathIn(options.DataDirectory), clock, desktop, logger);
    }

    private static int Show(string path, TimeProvider clock, DesktopReminders desktop, ILogger logger)
    {
        var contents = ReminderFile.Read(path, clock.LocalTimeZone, logger);
        if (contents is null)
        {
            return Failed;
        }

        var now = clock.GetLocalNow().DateTime;
        var exitCode = 0;
        if (StoredReminder.LatestOnTime(contents.Reminders, now) is { } due)
        {
            var shown = desktop.Notifier.Show(due.Notification.Title, due.Notification.Text);
            if (shown.Succeeded)
            {
                logger.LogInformation("Reminder {Id} is shown", due.Id);
            }
            else
            {
                logger.LogWarning("Reminder {Id} could not be shown: {Reason}", due.Id, shown.Problem);
                exitCode = Failed;
            }
        }
        else
        {
            logger.LogInformation("No reminder is due at {Now}", now);
        }

        var ahead = contents.Reminders.Where(r => !r.IsDueAt(now)).ToList();
        if (ahead.Count == 0)
        {
            desktop.Scheduler?.Retire();
        }
        else
        {
            desktop.Scheduler?.Renew([.. ahead.Select(r => StoredReminder.Instant(r.Notification.FireTime, clock.LocalTimeZone)).OfType<DateTimeOffset>()]);
        }

        return exitCode;
    }
}
