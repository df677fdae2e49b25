using System.Diagnostics;

namespace Zelmar.Desktop.Tests.Support;

/// <summary>
/// Keeps the programs the tests start away from the machine's own user systemd: a systemctl
/// that finds no user manager comes first on their PATH, so their reminders stay in the game,
/// and a test run never leaves a year of timers behind on a developer's desktop.
/// </summary>
internal static class NoUserScheduler
{
    private static readonly Lazy<string> Folder = new(Create);

    public static void Apply(ProcessStartInfo start)
    {
        ArgumentNullException.ThrowIfNull(start);
        start.Environment["PATH"] = Folder.Value + Path.PathSeparator + (start.Environment.TryGetValue("PATH", out var path) ? path : string.Empty);
    }

    private static string Create()
    {
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "no-user-scheduler")).FullName;
        var systemctl = Path.Combine(folder, "systemctl");
        File.WriteAllText(systemctl, "#!/bin/sh\necho 'Failed to connect to bus: No medium found' >&2\nexit 1\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(systemctl, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return folder;
    }
}
