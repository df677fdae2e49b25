using Microsoft.Extensions.Logging;

namespace Zelmar.Desktop.Services;

/// <summary>The desktop's side of the reminders: how one is shown, and the scheduler that shows them while the game is closed (none where there is no such scheduler).</summary>
internal sealed record DesktopReminders(IReminderNotifier Notifier, IReminderScheduler? Scheduler)
{
    /// <summary>Those of the system the game runs on: on Linux notify-send and the user's systemd.</summary>
    public static DesktopReminders ForThisSystem(DirectoryInfo dataDirectory, ProgramSearchPath programs, ILoggerFactory loggers)
    {
        ArgumentNullException.ThrowIfNull(loggers);
        var notifier = new NotifySend(programs);
        var command = DueReminderCommand.ForThisProgram(dataDirectory);
        IReminderScheduler? scheduler = OperatingSystem.IsLinux() && command is not null
            ? new SystemdReminderTimer(SystemdReminderTimer.UserUnitFolder(), command, programs, notifier, TimeProvider.System, loggers.CreateLogger<SystemdReminderTimer>())
            : null;
        return new DesktopReminders(notifier, scheduler);
    }
}
