using Zelmar.Desktop.Tests.Support;

namespace Zelmar.Desktop.Tests.Windows;

/// <summary>
/// The Windows packages as tools/package-windows.sh builds them: the installer named by
/// ZELMAR_WINDOWS_INSTALLER (CI builds it first), or else built here once for all the tests.
/// </summary>
internal static class WindowsPackages
{
    public const string InstallerVariable = "ZELMAR_WINDOWS_INSTALLER";

    private static readonly Lazy<string> Built = new(() => Path.Combine(PackageScript.Run("package-windows.sh"), "zelmar-windows-x64-setup.exe"));

    /// <summary>The installer, zelmar-windows-x64-setup.exe.</summary>
    public static string Installer
        => Environment.GetEnvironmentVariable(InstallerVariable) is { Length: > 0 } given
            ? (File.Exists(given) ? Path.GetFullPath(given) : throw new FileNotFoundException($"{InstallerVariable} names no file.", given))
            : Built.Value;

    /// <summary>The portable zip, built beside the installer.</summary>
    public static string Zip => Path.Combine(Path.GetDirectoryName(Installer)!, "zelmar-windows-x64.zip");
}
