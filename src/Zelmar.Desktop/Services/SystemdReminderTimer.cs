using System.Text;
using Microsoft.Extensions.Logging;

namespace Zelmar.Desktop.Services;

/// <summary>
/// Hands the reminders to the user's systemd as one timer and one service in the user's unit
/// folder, the timer enabled into timers.target. The timer fires at every reminder's time; the
/// service runs the game's due-reminder option, which reads the reminders file, shows the one due
/// and exits. A new schedule rewrites at most these two files, and the user's timer list holds
/// one line for the game. Unit files rather than a transient timer: a transient one lives in the
/// runtime folder and is gone at the next logout or reboot, while the schedule reaches a year
/// ahead. The timer is not persistent, so a time that passed while the machine was off is never
/// shown late; one that fires late after sleep finds its reminder more than a minute past and
/// shows nothing. The service runs only while the game's program is there: after an uninstall it
/// is skipped, whatever is left of it.
/// </summary>
internal sealed class SystemdReminderTimer : IReminderScheduler
{
    public const string UnitName = "zelmar-reminders";
    public const string TimerFile = UnitName + ".timer";
    public const string ServiceFile = UnitName + ".service";
    public const string WantsFolder = "timers.target.wants";

    /// <summary>What the game writes is some kilobytes; a larger file there is not the game's.</summary>
    public const long MaxUnitBytes = 256 * 1024;

    private static readonly TimeSpan CommandLimit = TimeSpan.FromSeconds(5);

    // systemd reads calendar times up to the end of 2199.
    private static readonly DateTimeOffset CalendarEnd = new(2200, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly string unitFolder;
    private readonly DueReminderCommand command;
    private readonly ProgramSearchPath programs;
    private readonly IReminderNotifier notifier;
    private readonly TimeProvider systemClock;
    private readonly ILogger logger;
    private bool earlierSwept;

    public SystemdReminderTimer(string unitFolder, DueReminderCommand command, ProgramSearchPath programs, IReminderNotifier notifier, TimeProvider systemClock, ILogger logger)
    {
        this.unitFolder = unitFolder;
        this.command = command;
        this.programs = programs;
        this.notifier = notifier;
        this.systemClock = systemClock;
        this.logger = logger;
    }

    /// <summary>The user's own unit folder, where systemd looks for units the user wrote.</summary>
    public static string UserUnitFolder()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathFullyQualified(config))
        {
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }

        return Path.Combine(config, "systemd", "user");
    }

    /// <summary>
    /// Makes the timer fire at the times still ahead on the real clock. The first call of a run
    /// also removes every unit an earlier version of the game wrote, one pair per reminder.
    /// </summary>
    public bool Replace(IReadOnlyList<DateTimeOffset> times)
    {
        ArgumentNullException.ThrowIfNull(times);
        var systemctl = programs.Find("systemctl");
        if (systemctl is null || !notifier.IsAvailable)
        {
            logger.LogInformation("Reminders are shown while the game runs: there is no {Program}", systemctl is null ? "systemctl" : "notify-send");
            Clear(systemctl);
            return false;
        }

        var answer = Systemctl(systemctl, "show-environment");
        if (!answer.Succeeded)
        {
            // A timer left from an earlier schedule would fire beside the game's own delivery; with
            // no systemd to ask, removing its files is what is left, and it goes at systemd's next start.
            logger.LogInformation("Reminders are shown while the game runs: the user's systemd does not answer ({Reason})", answer.Problem);
            Clear(null);
            return false;
        }

        var now = systemClock.GetUtcNow();
        var ahead = times.Where(t => t > now).ToList();
        if (ahead.Count(static t => t >= CalendarEnd) is > 0 and var beyond)
        {
            logger.LogInformation("{Count} reminders lie beyond the end of systemd's calendar in 2199 and are left out", beyond);
        }

        try
        {
            SweepEarlier(systemctl);
            var result = Apply(systemctl, [.. ahead.Where(static t => t < CalendarEnd)]);
            if (result.Succeeded)
            {
                logger.LogInformation("The desktop shows the {Count} reminders, also while the game is closed", ahead.Count);
                return true;
            }

            logger.LogWarning("The reminders could not be handed to the user's systemd and are shown while the game runs: {Reason}", result.Problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            logger.LogWarning("The reminders could not be written to {Folder} and are shown while the game runs: {Reason}", unitFolder, e.Message);
        }

        Clear(systemctl);
        return false;
    }

    public void Retire()
    {
        try
        {
            var service = ReadUnit(Path.Combine(unitFolder, ServiceFile));
            if (service is null || !service.Split('\n').Any(line => line.StartsWith("ExecStart=", StringComparison.Ordinal) && line.EndsWith(" " + SystemdUnitText.CommandLine(command.Options), StringComparison.Ordinal)))
            {
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DecoderFallbackException)
        {
            logger.LogWarning("The reminder service in {Folder} could not be read: {Reason}", unitFolder, e.Message);
            return;
        }

        logger.LogInformation("No reminder of {Folder} is ahead: the reminder timer goes", command.DataDirectory);
        Clear(programs.Find("systemctl"));
    }

    /// <summary>The timer holds every time of the schedule: there is nothing to take on.</summary>
    public void Renew(IReadOnlyList<DateTimeOffset> ahead)
    {
    }

    /// <summary>
    /// The text of a unit file, read as the data folder's files are: never through a link, only
    /// a regular file, capped; null when there is none. Throws <see cref="InvalidDataException"/>
    /// for anything else in its place.
    /// </summary>
    internal static string? ReadUnit(string path) => DataFile.ReadAllText(path, MaxUnitBytes);

    internal static CommandResult Systemctl(string systemctl, params string[] arguments)
        => ExternalCommand.Run(systemctl, ["--user", .. arguments], CommandLimit);

    private CommandResult Apply(string systemctl, List<DateTimeOffset> times)
    {
        if (times.Count == 0)
        {
            return Remove(systemctl);
        }

        RemoveTemporaries();
        Directory.CreateDirectory(unitFolder);
        var changed = WriteIfChanged(TimerFile, TimerUnit(times));
        changed |= WriteIfChanged(ServiceFile, ServiceUnit());
        if (!changed)
        {
            return Systemctl(systemctl, "enable", "--now", TimerFile);
        }

        // A timer takes a new calendar when it starts again.
        foreach (var step in (string[][])[["daemon-reload"], ["enable", TimerFile], ["restart", TimerFile]])
        {
            var result = Systemctl(systemctl, step);
            if (!result.Succeeded)
            {
                return result;
            }
        }

        return new(true, string.Empty);
    }

    /// <summary>Takes the timer and the service away, through systemd when there is one to ask; a failure is logged.</summary>
    private void Clear(string? systemctl)
    {
        try
        {
            SweepEarlier(systemctl);
            var removed = Remove(systemctl);
            if (!removed.Succeeded)
            {
                logger.LogWarning("The reminder timer could not be stopped: {Reason}", removed.Problem);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("The reminder timer in {Folder} could not be removed: {Reason}", unitFolder, e.Message);
        }
    }

    private CommandResult Remove(string? systemctl)
    {
        RemoveTemporaries();
        var timer = Path.Combine(unitFolder, TimerFile);
        var files = new[] { Path.Combine(unitFolder, WantsFolder, TimerFile), timer, Path.Combine(unitFolder, ServiceFile) };
        if (!files.Any(IsThere))
        {
            return new(true, string.Empty);
        }

        var stopped = systemctl is not null && IsThere(timer)
            ? Systemctl(systemctl, "disable", "--now", TimerFile)
            : new(true, string.Empty);
        foreach (var file in files)
        {
            Delete(file);
        }

        return systemctl is null ? stopped : (stopped.Succeeded ? Systemctl(systemctl, "daemon-reload") : stopped);
    }

    /// <summary>What a write cut short by a kill left beside the two files.</summary>
    private void RemoveTemporaries()
    {
        foreach (var file in (string[])[TimerFile, ServiceFile])
        {
            Delete(Path.Combine(unitFolder, file + AtomicFile.TemporarySuffix));
        }
    }

    /// <summary>Whether a file (a link too, whether or not what it names is there) stands at the path.</summary>
    internal static bool IsThere(string path) => new FileInfo(path) is var info && (info.Exists || info.LinkTarget is not null);

    /// <summary>Deletes a file or a link (never what it names); nothing happens when it or its folder is not there.</summary>
    internal static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private void SweepEarlier(string? systemctl)
    {
        if (!earlierSwept)
        {
            EarlierReminderUnits.Remove(unitFolder, systemctl, logger);
            earlierSwept = true;
        }
    }

    private bool WriteIfChanged(string file, string content)
    {
        var path = Path.Combine(unitFolder, file);
        try
        {
            if (ReadUnit(path) == content)
            {
                return false;
            }
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException)
        {
            // A link, a special file or a huge one in its place: the rename replaces it, never what it points to.
            logger.LogWarning("{Path} was not a unit file of the game ({Reason}) and is replaced", path, e.Message);
        }

        AtomicFile.Write(path, content);
        return true;
    }

    private static string TimerUnit(List<DateTimeOffset> times)
    {
        var calendar = new StringBuilder();
        foreach (var time in times.Select(SystemdUnitText.Calendar).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
        {
            calendar.Append("OnCalendar=").Append(time).Append('\n');
        }

        return $"""
            [Unit]
            Description=Зелмар: the times of the reminders of the daily word

            [Timer]
            {calendar}AccuracySec=1s
            Persistent=false

            [Install]
            WantedBy=timers.target

            """;
    }

    /// <summary>
    /// The service that shows the reminder due. It runs only while the game's program (and, for
    /// a development build, its assembly) is there; no text of a reminder is in it.
    /// </summary>
    private string ServiceUnit()
    {
        var conditions = new StringBuilder();
        foreach (var (word, i) in command.Program.Select(static (w, i) => (w, i)))
        {
            conditions.Append(i == 0 ? "ConditionFileIsExecutable=" : "ConditionPathExists=").Append(SystemdUnitText.Path(word)).Append('\n');
        }

        return $"""
            [Unit]
            Description=Зелмар: shows the reminder of the daily word that is due
            {conditions}
            [Service]
            Type=oneshot
            ExecStart={SystemdUnitText.CommandLine(command.Words)}

            """;
    }
}
