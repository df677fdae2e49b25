using Microsoft.Extensions.Logging;
using Zelmar.Desktop.Windows;

namespace Zelmar.Desktop.Services;

/// <summary>The desktop's side of the reminders: how one is shown, and the scheduler that shows them while the game is closed (none where there is no such scheduler).</summary>
internal sealed record DesktopReminders(IReminderNotifier Notifier, IReminderScheduler? Scheduler)
{
    /// <summary>
    /// Those of the system the game runs on: on Linux notify-send and the user's systemd, on
    /// Windows a balloon of the notification area and a task of the Task Scheduler.
    /// </summary>
    public static DesktopReminders ForThisSystem(DirectoryInfo dataDirectory, ProgramSearchPath programs, ILoggerFactory loggers)
    {
        ArgumentNullException.ThrowIfNull(loggers);
        var command = DueReminderCommand.ForThisProgram(dataDirectory);
        if (OperatingSystem.IsWindows())
        {
            var balloon = new TrayBalloon();
            var schtasks = WindowsReminderTask.SystemSchtasks();
            var task = WindowsReminderTask.TaskNameFor(Environment.GetEnvironmentVariable("USERNAME"));
            return new DesktopReminders(
                balloon,
                command is not null && schtasks is not null && task is not null
                    ? new WindowsReminderTask(schtasks, task, command, balloon, TimeProvider.System, loggers.CreateLogger<WindowsReminderTask>())
                    : null);
        }

        var notifier = new NotifySend(programs);
        IReminderScheduler? scheduler = OperatingSystem.IsLinux() && command is not null
            ? new SystemdReminderTimer(SystemdReminderTimer.UserUnitFolder(), command, programs, notifier, TimeProvider.System, loggers.CreateLogger<SystemdReminderTimer>())
            : null;
        return new DesktopReminders(notifier, scheduler);
    }
}
