using System.Diagnostics;
using Zelmar.Desktop.Tests.Support;

namespace Zelmar.Desktop.Tests.Windows;

/// <summary>
/// The Windows packages as tools/package-windows.sh builds them: the installer named by
/// ZELMAR_WINDOWS_INSTALLER (CI builds it first), or else built here once for all the tests.
/// </summary>
internal static class WindowsPackages
{
    public const string InstallerVariable = "ZELMAR_WINDOWS_INSTALLER";

    private static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(10);

    private static readonly Lazy<string> Built = new(Build);

    /// <summary>The installer, zelmar-windows-x64-setup.exe.</summary>
    public static string Installer
        => Environment.GetEnvironmentVariable(InstallerVariable) is { Length: > 0 } given
            ? (File.Exists(given) ? Path.GetFullPath(given) : throw new FileNotFoundException($"{InstallerVariable} names no file.", given))
            : Built.Value;

    /// <summary>The portable zip, built beside the installer.</summary>
    public static string Zip => Path.Combine(Path.GetDirectoryName(Installer)!, "zelmar-windows-x64.zip");

    private static string Build()
    {
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Repository.Root };
        start.ArgumentList.Add(Path.Combine(Repository.Root, "tools", "package-windows.sh"));
        using var build = Process.Start(start) ?? throw new InvalidOperationException("bash did not start.");
        var output = build.StandardOutput.ReadToEndAsync();
        var error = build.StandardError.ReadToEndAsync();
        if (!build.WaitForExit(BuildTimeout))
        {
            build.Kill(entireProcessTree: true);
            throw new TimeoutException($"tools/package-windows.sh took longer than {BuildTimeout.TotalMinutes} minutes.");
        }

        build.WaitForExit();
        return build.ExitCode == 0
            ? Path.Combine(Repository.Root, "artifacts", "zelmar-windows-x64-setup.exe")
            : throw new InvalidOperationException($"tools/package-windows.sh failed ({build.ExitCode}):{Environment.NewLine}{output.Result}{error.Result}");
    }
}
