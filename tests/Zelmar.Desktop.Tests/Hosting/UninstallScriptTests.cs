/*
 * Runs the real uninstall.sh under sh against a temporary home, then checks which systemd user
 * units are left and what systemctl was asked to do. Each case fills the unit folder with the pair
 * SystemdReminderTimer writes, units under older names, half-written .tmp files and units of the
 * player. The fake systemctl is shared by this setup and the script, so its calls are counted
 * before the script starts and only later ones are judged.
 */
using System.Diagnostics;
using Xunit;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;

namespace Zelmar.Desktop.Tests.Hosting;

/// <summary>The Linux package's uninstall script, run in a home of its own with a recording systemctl.</summary>
public sealed class UninstallScriptTests : IDisposable
{
    /// <summary>
    /// The older units carry this line. Name and description must both fit before a unit is
    /// removed, and the player's units below each miss at least one of them.
    /// </summary>
    private const string EarlierDescription = "Description=Зелмар: a reminder of the daily word";

    private readonly TempFolder folder = new("uninstall");
    private readonly FakePrograms programs;

    public UninstallScriptTests()
    {
        // The fakes live inside the temporary folder, so Dispose clears them away with the rest.
        programs = new FakePrograms(folder.File("bin"));
        programs.Add("systemctl").Add("notify-send");
    }

    private string Home => Path.Combine(folder.Path, "home");

    /// <summary>How the player's session sets XDG_CONFIG_HOME; systemd, like the game, takes only an absolute one.</summary>
    public static TheoryData<string> ConfigHomes() => ["not set", "relative", "absolute"];

    [Theory]
    [MemberData(nameof(ConfigHomes))]
    public void Uninstalling_stops_and_removes_every_reminder_unit_of_the_game_and_leaves_the_players_own(string configHome)
    {
        // Only an absolute XDG_CONFIG_HOME moves the units. For a relative one the script has to
        // fall back to .config in the home, just as when none is set.
        var config = configHome == "absolute" ? Path.Combine(folder.Path, "config") : Path.Combine(Home, ".config");
        var units = Path.Combine(config, "systemd", "user");
        // Creating the innermost folder also creates the unit folder above it, which the writes
        // below need.
        var wants = Directory.CreateDirectory(Path.Combine(units, SystemdReminderTimer.WantsFolder)).FullName;

        // The game's own pair, as it writes it, enabled.
        var game = new SystemdReminderTimer(
            units,
            new DueReminderCommand([Path.Combine(Home, ".local", "lib", "zelmar", "Zelmar.Desktop")], Path.Combine(Home, ".local", "share", "zelmar")),
            programs.SearchPath,
            new NotifySend(programs.SearchPath),
            TimeProvider.System,
            new RecordingLogger<SystemdReminderTimer>());
        Assert.True(game.Replace([DateTimeOffset.Now.AddDays(1), DateTimeOffset.Now.AddDays(2)]));
        // Enabling a timer makes this link. With a fake systemctl it has to be made by hand.
        File.CreateSymbolicLink(Path.Combine(wants, SystemdReminderTimer.TimerFile), Path.Combine(units, SystemdReminderTimer.TimerFile));

        // An earlier version's units, one pair per reminder, and what killed writes left.
        foreach (var name in new[] { "zelmar-reminder-0123abcd-1", "zelmar-reminder-89abcdef--5" })
        {
            File.WriteAllText(Path.Combine(units, name + ".timer"), $"[Unit]\n{EarlierDescription}\n\n[Timer]\nOnCalendar=2027-01-01 20:40:00 UTC\n");
            File.WriteAllText(Path.Combine(units, name + ".service"), $"[Unit]\n{EarlierDescription}\n\n[Service]\nType=oneshot\n");
            File.CreateSymbolicLink(Path.Combine(wants, name + ".timer"), Path.Combine(units, name + ".timer"));
        }

        // Cut off after three characters, these hold no description, so the script can know them
        // only by their names.
        File.WriteAllText(Path.Combine(units, SystemdReminderTimer.TimerFile + ".tmp"), "[Un");
        File.WriteAllText(Path.Combine(units, "zelmar-reminder-0123abcd-2.service.tmp"), "[Un");

        // The player's own units, one of them named as the game's were.
        File.WriteAllText(Path.Combine(units, "backup.timer"), "[Unit]\nDescription=Backup\n");
        // The name fits the older pattern but the description does not, so the unit must stay.
        File.WriteAllText(Path.Combine(units, "zelmar-reminder-0123abcd-6.timer"), "[Unit]\nDescription=Something of the player's\n");
        // Here the description fits, but the name goes on after its number with a space and a
        // letter, so this one must stay too.
        File.WriteAllText(Path.Combine(units, "zelmar-reminder-0123abcd-7 x.timer"), $"[Unit]\n{EarlierDescription}\n");
        var before = programs.Calls("systemctl").Count;

        // Null leaves the variable out of the script's environment altogether.
        var uninstall = UninstallWith(configHome switch { "absolute" => config, "relative" => "config", _ => null });

        Assert.True(uninstall.ExitCode == 0, uninstall.Error);
        // The filter drops folders, the wants folder among them. Sorting is needed because the
        // file system lists entries in no promised order.
        Assert.Equal(
            ["backup.timer", "zelmar-reminder-0123abcd-6.timer", "zelmar-reminder-0123abcd-7 x.timer"],
            Directory.EnumerateFileSystemEntries(units).Where(static f => !Directory.Exists(f)).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(Directory.EnumerateFileSystemEntries(wants));
        var calls = programs.Calls("systemctl").Skip(before).ToList();
        Assert.Equal(2, calls.Count);
        // One call has to disable all the timers together. Their order within it is free, so the
        // names are sorted before they are compared.
        Assert.Equal(["--user", "disable", "--now"], calls[0][..3]);
        Assert.Equal(
            ["zelmar-reminder-0123abcd-1.timer", "zelmar-reminder-89abcdef--5.timer", SystemdReminderTimer.TimerFile],
            calls[0][3..].Order(StringComparer.Ordinal));
        Assert.Equal(["--user", "daemon-reload"], calls[1]);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>Runs the script as a player would, in a bare environment: the home, a PATH with the fakes first, and XDG_CONFIG_HOME when given.</summary>
    private (int ExitCode, string Error) UninstallWith(string? configHome)
    {
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(RepositoryFolder.Root(), "tools", "linux", "uninstall.sh"));
        start.Environment.Clear();
        start.Environment["HOME"] = Home;
        // The fakes' folder comes first so that the script finds the recording systemctl before a
        // real one, while the system folders still supply the ordinary tools.
        start.Environment["PATH"] = Path.GetDirectoryName(programs.PathOf("systemctl")) + ":/usr/bin:/bin";
        if (configHome is not null)
        {
            start.Environment["XDG_CONFIG_HOME"] = configHome;
        }

        using var script = Process.Start(start)!;
        // Standard output is drained in the background. Left unread, a full pipe would block the
        // script while this method waits for the end of its errors.
        _ = script.StandardOutput.ReadToEndAsync();
        var error = script.StandardError.ReadToEnd();
        Assert.True(script.WaitForExit(TimeSpan.FromSeconds(30)), "uninstall.sh did not end.");
        return (script.ExitCode, error);
    }
}
