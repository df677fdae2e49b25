using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;

namespace Zelmar.Desktop.Services;

/// <summary>One reminder as the desktop is to show it: at an instant, with its title and text.</summary>
internal sealed record TimedReminder(int Id, DateTimeOffset At, string Title, string Text);

/// <summary>
/// Hands the reminders to the user's systemd, so that they show while the game is closed. Each
/// reminder is a timer and a service in unit files under the user's systemd folder, enabled into
/// timers.target. Unit files rather than transient timers: a transient timer lives in the runtime
/// folder and is gone at the next logout or reboot, while the schedule reaches a year ahead.
/// The timers are not persistent, so one whose time passed while the machine was off is never
/// shown late, and the service skips one that fires late because the machine slept. The units are named for the game and its data folder, so a new schedule replaces
/// exactly the old one and another data folder's reminders are left alone.
/// </summary>
internal sealed partial class SystemdReminderTimers
{
    public const string UnitPrefix = "zelmar-reminder-";
    public const string AppName = "Зелмар";

    private const string Description = "Зелмар: a reminder of the daily word";
    private const string WantsFolder = "timers.target.wants";
    private static readonly TimeSpan CommandLimit = TimeSpan.FromSeconds(5);

    private readonly string unitFolder;
    private readonly string prefix;
    private readonly ProgramSearchPath programs;
    private readonly TimeProvider systemClock;
    private readonly ILogger logger;

    public SystemdReminderTimers(string unitFolder, DirectoryInfo dataDirectory, ProgramSearchPath programs, TimeProvider systemClock, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        this.unitFolder = unitFolder;
        this.programs = programs;
        this.systemClock = systemClock;
        this.logger = logger;
        prefix = UnitPrefix + FolderKey(dataDirectory) + "-";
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

    /// <summary>The name of the units of one reminder, without the .timer or .service.</summary>
    public string UnitName(int id) => prefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Makes the user's timers those of the reminders still ahead, and removes every other timer
    /// of this data folder. <paramref name="gameNow"/> is the game's clock, which a tester may
    /// have started at another time: the reminders keep their distance from it on the real clock.
    /// Returns false when no user scheduler answers; then none of this folder's timers are left.
    /// </summary>
    public bool Replace(IReadOnlyList<TimedReminder> reminders, DateTimeOffset gameNow)
    {
        ArgumentNullException.ThrowIfNull(reminders);
        var systemctl = programs.Find("systemctl");
        var notifySend = programs.Find("notify-send");
        if (systemctl is null || notifySend is null)
        {
            logger.LogInformation("Reminders are shown while the game runs: there is no {Program}", systemctl is null ? "systemctl" : "notify-send");
            Clear(systemctl);
            return false;
        }

        var answer = Systemctl(systemctl, "show-environment");
        if (!answer.Succeeded)
        {
            // Timers left from an earlier schedule would fire beside the game's own delivery; with
            // no systemd to ask, removing their files is what is left, and it takes them at its next start.
            logger.LogInformation("Reminders are shown while the game runs: the user's systemd does not answer ({Reason})", answer.Problem);
            Clear(null);
            return false;
        }

        var now = systemClock.GetUtcNow();
        var shift = now - gameNow;
        var wanted = reminders
            .Select(r => (Name: UnitName(r.Id), At: r.At + shift, r.Title, r.Text))
            .Where(r => r.At > now)
            .ToList();
        try
        {
            var result = Apply(systemctl, notifySend, wanted);
            if (result.Succeeded)
            {
                logger.LogInformation("The desktop shows the {Count} reminders, also while the game is closed", wanted.Count);
                return true;
            }

            logger.LogWarning("The reminders could not be handed to the user's systemd and are shown while the game runs: {Reason}", result.Problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("The reminders could not be written to {Folder} and are shown while the game runs: {Reason}", unitFolder, e.Message);
        }

        Clear(systemctl);
        return false;
    }

    private CommandResult Apply(string systemctl, string notifySend, List<(string Name, DateTimeOffset At, string Title, string Text)> wanted)
    {
        var stale = Present().Except(wanted.Select(static w => w.Name), StringComparer.Ordinal).ToList();
        if (stale.Count > 0)
        {
            var stopped = Systemctl(systemctl, ["disable", "--now", .. stale.Select(static s => s + ".timer")]);
            if (!stopped.Succeeded)
            {
                return stopped;
            }

            RemoveFiles(stale);
        }

        var changed = stale.Count > 0;
        Directory.CreateDirectory(unitFolder);
        foreach (var (name, at, title, text) in wanted)
        {
            changed |= WriteIfChanged(name + ".timer", TimerUnit(at));
            changed |= WriteIfChanged(name + ".service", ServiceUnit(notifySend, at, title, text));
        }

        if (changed)
        {
            var reloaded = Systemctl(systemctl, "daemon-reload");
            if (!reloaded.Succeeded)
            {
                return reloaded;
            }
        }

        return wanted.Count == 0
            ? new(true, string.Empty)
            : Systemctl(systemctl, ["enable", "--now", .. wanted.Select(static w => w.Name + ".timer")]);
    }

    /// <summary>Takes every timer of this data folder away, through systemd when there is one to ask.</summary>
    private void Clear(string? systemctl)
    {
        try
        {
            var present = Present();
            if (present.Count == 0)
            {
                return;
            }

            if (systemctl is not null)
            {
                Systemctl(systemctl, ["disable", "--now", .. present.Select(static s => s + ".timer")]);
            }

            RemoveFiles(present);
            if (systemctl is not null)
            {
                Systemctl(systemctl, "daemon-reload");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("The reminder timers in {Folder} could not be removed: {Reason}", unitFolder, e.Message);
        }
    }

    private static string TimerUnit(DateTimeOffset at) => $"""
        [Unit]
        Description={Description}

        [Timer]
        OnCalendar={SystemdUnitText.Calendar(at)}
        AccuracySec=1s
        Persistent=false

        [Install]
        WantedBy=timers.target

        """;

    /// <summary>
    /// The service that shows a reminder. A timer whose time passed while the machine slept fires
    /// as soon as it wakes; the condition, a fixed test of the clock against the reminder's last
    /// on-time second, lets such a late reminder pass silently. No text of the reminder is in it.
    /// </summary>
    private static string ServiceUnit(string notifySend, DateTimeOffset at, string title, string text)
    {
        var lastSecond = (at + ReminderSchedule.OnTime).ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
        return $"""
            [Unit]
            Description={Description}

            [Service]
            Type=oneshot
            ExecCondition={SystemdUnitText.CommandLine(["/bin/sh", "-c", "[ \"$(date +%s)\" -le " + lastSecond + " ]"])}
            ExecStart={SystemdUnitText.CommandLine([notifySend, "--app-name=" + AppName, "--", title, text])}

            """;
    }

    /// <summary>The reminders of this data folder that have a unit file, by name.</summary>
    private List<string> Present()
    {
        if (!Directory.Exists(unitFolder))
        {
            return [];
        }

        return [.. Directory.EnumerateFiles(unitFolder, prefix + "*")
            .Select(Path.GetFileName)
            .Select(static file => OwnUnit().Match(file!))
            .Where(match => match.Success && match.Groups["name"].Value.StartsWith(prefix, StringComparison.Ordinal))
            .Select(static match => match.Groups["name"].Value)
            .Distinct(StringComparer.Ordinal)
            .OrderBy(static name => long.Parse(name.AsSpan(name.LastIndexOf('-') + 1), System.Globalization.CultureInfo.InvariantCulture))];
    }

    private void RemoveFiles(IEnumerable<string> names)
    {
        var wants = Path.Combine(unitFolder, WantsFolder);
        foreach (var name in names)
        {
            if (Directory.Exists(wants))
            {
                File.Delete(Path.Combine(wants, name + ".timer"));
            }

            File.Delete(Path.Combine(unitFolder, name + ".timer"));
            File.Delete(Path.Combine(unitFolder, name + ".service"));
        }
    }

    private bool WriteIfChanged(string file, string content)
    {
        var path = Path.Combine(unitFolder, file);
        if (File.Exists(path) && File.ReadAllText(path) == content)
        {
            return false;
        }

        AtomicFile.Write(path, content);
        return true;
    }

    private static CommandResult Systemctl(string systemctl, params string[] arguments)
        => ExternalCommand.Run(systemctl, ["--user", .. arguments], CommandLimit);

    /// <summary>A short, stable name for a data folder, so that two folders never share timers.</summary>
    private static string FolderKey(DirectoryInfo dataDirectory)
        => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Path.TrimEndingDirectorySeparator(dataDirectory.FullName))))[..8];

    [GeneratedRegex(@"^(?<name>zelmar-reminder-[0-9a-f]{8}-[0-9]{1,9})\.(timer|service)$", RegexOptions.CultureInvariant)]
    private static partial Regex OwnUnit();
}
