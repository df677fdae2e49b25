using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Zelmar.Desktop.Services;

/// <summary>
/// Hands the reminders to the Windows Task Scheduler as one task of the user's, made and taken
/// away with the system's schtasks (started by its full path in the system folder, never by a
/// bare name, which would run a schtasks.exe of the current folder first), which needs no
/// administrator. The task has a time trigger for each reminder ahead and runs the game's
/// due-reminder option, which shows the reminder due and exits. Task Scheduler takes at most
/// <see cref="ScheduledTaskXml.MaxTriggers"/> triggers in a task, so the task holds the nearest
/// times and each due-reminder run hands it the next ones (<see cref="Renew"/>). The task is
/// named for the Windows user, since task names are the machine's, and the uninstaller removes
/// it by that name. After an uninstall a task left behind finds no program and shows nothing.
/// </summary>
internal sealed class WindowsReminderTask : IReminderScheduler
{
    /// <summary>The definition handed to schtasks, in the data folder while schtasks reads it.</summary>
    public const string DefinitionFile = "reminder-task.xml";

    private static readonly TimeSpan CommandLimit = TimeSpan.FromSeconds(10);

    private readonly string schtasks;
    private readonly string taskName;
    private readonly DueReminderCommand command;
    private readonly IReminderNotifier notifier;
    private readonly TimeProvider systemClock;
    private readonly ILogger logger;

    public WindowsReminderTask(string schtasks, string taskName, DueReminderCommand command, IReminderNotifier notifier, TimeProvider systemClock, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(command);
        this.schtasks = schtasks;
        this.taskName = taskName;
        this.command = command;
        this.notifier = notifier;
        this.systemClock = systemClock;
        this.logger = logger;
        Marker = "data folder " + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(command.DataDirectory)))[..16];
    }

    /// <summary>What the task's description says of its data folder, in letters schtasks prints the same in every code page.</summary>
    public string Marker { get; }

    /// <summary>The system's schtasks.exe; null when the system folder cannot be told.</summary>
    public static string? SystemSchtasks()
        => Environment.GetFolderPath(Environment.SpecialFolder.System) is { Length: > 0 } system && Path.IsPathFullyQualified(system)
            ? Path.Combine(system, "schtasks.exe")
            : null;

    /// <summary>
    /// The name of the user's task, as the uninstaller spells it too; null for a user name that
    /// a task name cannot hold (Windows allows none of these signs in one, nor an empty one).
    /// </summary>
    public static string? TaskNameFor(string? user)
        => user is { Length: > 0 and <= 104 } && !user.Any(static c => char.IsControl(c) || "\"\\/:*?<>|[]".Contains(c, StringComparison.Ordinal))
            ? string.Create(CultureInfo.InvariantCulture, $"Zelmar reminders ({user})")
            : null;

    public bool Replace(IReadOnlyList<DateTimeOffset> times)
    {
        ArgumentNullException.ThrowIfNull(times);
        if (!File.Exists(schtasks) || !notifier.IsAvailable)
        {
            logger.LogInformation("Reminders are shown while the game runs: there is no {Program}", File.Exists(schtasks) ? "notification area" : schtasks);
            return false;
        }

        var now = systemClock.GetUtcNow();
        var ahead = times.Where(t => t > now).ToList();
        if (ahead.Count == 0)
        {
            return Remove();
        }

        var file = Path.Combine(command.DataDirectory, DefinitionFile);
        try
        {
            var definition = ScheduledTaskXml.Definition(ahead, command, Marker);
            Write(file, definition);
            var created = Schtasks("/Create", "/TN", taskName, "/XML", file, "/F");
            if (created.Succeeded)
            {
                logger.LogInformation("Task Scheduler shows the next {Count} of the {Total} reminders, also while the game is closed", Math.Min(ahead.Count, ScheduledTaskXml.MaxTriggers), ahead.Count);
                return true;
            }

            logger.LogWarning("The reminders could not be handed to Task Scheduler and are shown while the game runs: {Reason}", created.Problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            logger.LogWarning("The reminders could not be handed to Task Scheduler and are shown while the game runs: {Reason}", e.Message);
        }
        finally
        {
            Delete(file);
        }

        // A task of an earlier schedule would fire beside the game's own delivery.
        Remove();
        return false;
    }

    public void Retire()
    {
        if (IsThisFolders())
        {
            logger.LogInformation("No reminder of {Folder} is ahead: the reminder task goes", command.DataDirectory);
            Remove();
        }
    }

    /// <summary>After a run of the task: it takes the next times of its data folder's schedule, as many as it holds.</summary>
    public void Renew(IReadOnlyList<DateTimeOffset> ahead)
    {
        if (IsThisFolders())
        {
            Replace(ahead);
        }
    }

    private bool IsThisFolders()
    {
        if (!File.Exists(schtasks))
        {
            return false;
        }

        var query = Schtasks("/Query", "/TN", taskName, "/XML", "ONE");
        return query.Succeeded && query.Output.Contains("(" + Marker + ")", StringComparison.Ordinal);
    }

    /// <summary>Takes the task away when there is one; false, with a warning, when it stays.</summary>
    private bool Remove()
    {
        if (!File.Exists(schtasks) || !Schtasks("/Query", "/TN", taskName).Succeeded)
        {
            return true;
        }

        var deleted = Schtasks("/Delete", "/TN", taskName, "/F");
        if (!deleted.Succeeded)
        {
            logger.LogWarning("The reminder task could not be removed: {Reason}", deleted.Problem);
        }

        return deleted.Succeeded;
    }

    private CommandResult Schtasks(params string[] arguments) => ExternalCommand.Run(schtasks, arguments, CommandLimit);

    /// <summary>Writes the definition afresh; what stands in its place (one a kill left, a link) goes first, never what a link names.</summary>
    private void Write(string path, string definition)
    {
        Delete(path);
        using var stream = DataFile.CreateNew(path);
        stream.Write(ScheduledTaskXml.Encoding.GetPreamble());
        stream.Write(ScheduledTaskXml.Encoding.GetBytes(definition));
    }

    private void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("{Path} could not be removed: {Reason}", path, e.Message);
        }
    }
}
