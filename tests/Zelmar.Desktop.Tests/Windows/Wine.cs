using Xunit;
using Zelmar.Desktop.Tests.Window;

namespace Zelmar.Desktop.Tests.Windows;

/// <summary>
/// Debian's wine64, which runs the Windows build here as a Windows player's machine would, with
/// its own X server and window manager for the windows. ZELMAR_REQUIRE_WINE=1 (set by CI, which
/// installs it) turns a missing wine into a failure; elsewhere the Windows tests are skipped
/// only when wine itself is missing.
/// </summary>
internal static class Wine
{
    public const string RequireVariable = "ZELMAR_REQUIRE_WINE";

    // Debian installs the 64-bit loader here; "wine" on PATH is a script that picks it when wine32 is missing.
    private static readonly string[] Loaders = ["/usr/lib/wine/wine64", "/usr/lib64/wine/wine64"];

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    /// <summary>The 64-bit wine loader; null where there is none.</summary>
    public static string? Loader => Loaders.FirstOrDefault(File.Exists) ?? FindOnPath("wine64");

    /// <summary>The wine server beside the loader, which a test stops when it is done with its prefix.</summary>
    public static string Server => Path.Combine(Path.GetDirectoryName(Loader!)!, File.Exists(Path.Combine(Path.GetDirectoryName(Loader!)!, "wineserver64")) ? "wineserver64" : "wineserver");

    /// <summary>Why the Windows build cannot be run here, or null when it can.</summary>
    public static string? WhatIsMissing
        => (Loader is null ? "wine64 (Debian: wine64) is not installed." : null)
            ?? WindowManager.WhatIsMissing
            ?? (ExternalTool.IsOnPath("xwd") ? null : "xwd (Debian: x11-apps) is not on PATH.");

    private static string? FindOnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);
}

/// <summary>A test of the Windows build under wine: skipped only where wine is not installed, and never when it is required.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (!Wine.Required && Wine.Loader is null)
        {
            Skip = $"wine64 (Debian: wine64) is not installed. Set {Wine.RequireVariable}=1 to fail instead.";
        }
    }
}
