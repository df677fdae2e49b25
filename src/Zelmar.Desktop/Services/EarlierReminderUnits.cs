using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;

namespace Zelmar.Desktop.Services;

/// <summary>
/// The units earlier versions of the game handed the reminders on with: a timer and a service
/// per reminder, named for the data folder's key and the reminder's id
/// (<c>zelmar-reminder-0123abcd-42.timer</c>), each timer enabled into timers.target. Every one
/// of them is removed, whatever data folder it was for. A unit file is the game's when its name
/// has that form and it says so in its description; anything else of that name (a link, a
/// special file, another text) is left alone.
/// </summary>
internal static partial class EarlierReminderUnits
{
    private const string Description = "Description=Зелмар: a reminder of the daily word";

    /// <summary>Stops and removes them, through systemd when there is one to ask; what fails is logged.</summary>
    public static void Remove(string unitFolder, string? systemctl, ILogger logger)
    {
        if (!Directory.Exists(unitFolder))
        {
            return;
        }

        var units = new List<string>();
        var leftovers = new List<string>();
        foreach (var path in Directory.EnumerateFileSystemEntries(unitFolder, "zelmar-reminder-*"))
        {
            var name = Path.GetFileName(path);
            if (Temporary().IsMatch(name))
            {
                leftovers.Add(path);
            }
            else if (Unit().IsMatch(name) && IsTheGames(path, logger))
            {
                units.Add(name);
            }
        }

        // The links of enabled timers, also those whose unit is already gone.
        var wants = Path.Combine(unitFolder, SystemdReminderTimer.WantsFolder);
        if (Directory.Exists(wants))
        {
            leftovers.AddRange(Directory.EnumerateFileSystemEntries(wants, "zelmar-reminder-*")
                .Where(static link => Unit().IsMatch(Path.GetFileName(link)) && new FileInfo(link).LinkTarget is not null));
        }

        if (units.Count == 0 && leftovers.Count == 0)
        {
            return;
        }

        var timers = units.Where(static u => u.EndsWith(".timer", StringComparison.Ordinal)).ToList();
        if (systemctl is not null && timers.Count > 0)
        {
            var stopped = SystemdReminderTimer.Systemctl(systemctl, ["disable", "--now", .. timers]);
            if (!stopped.Succeeded)
            {
                logger.LogWarning("The reminder timers of an earlier version could not be stopped: {Reason}", stopped.Problem);
            }
        }

        foreach (var path in units.Select(u => Path.Combine(unitFolder, u)).Concat(leftovers))
        {
            SystemdReminderTimer.Delete(path);
        }

        if (systemctl is not null && units.Count > 0)
        {
            var reloaded = SystemdReminderTimer.Systemctl(systemctl, "daemon-reload");
            if (!reloaded.Succeeded)
            {
                logger.LogWarning("systemd could not reload after the reminder units of an earlier version went: {Reason}", reloaded.Problem);
            }
        }

        logger.LogInformation("The {Count} reminder units of an earlier version are removed", units.Count);
    }

    private static bool IsTheGames(string path, ILogger logger)
    {
        try
        {
            return SystemdReminderTimer.ReadUnit(path) is { } text && text.Split('\n').Contains(Description, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DecoderFallbackException)
        {
            logger.LogWarning("{Path} has the name of a reminder unit of an earlier version but is left alone: {Reason}", path, e.Message);
            return false;
        }
    }

    // An id was written as any whole number, so negative ones and ones of ten digits are there too.
    [GeneratedRegex(@"^zelmar-reminder-[0-9a-f]{8}--?[0-9]+\.(timer|service)$", RegexOptions.CultureInvariant)]
    private static partial Regex Unit();

    [GeneratedRegex(@"^zelmar-reminder-[0-9a-f]{8}--?[0-9]+\.(timer|service)\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex Temporary();
}
