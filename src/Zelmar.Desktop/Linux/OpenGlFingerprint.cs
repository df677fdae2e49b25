using System.Globalization;
using System.Text;

namespace Zelmar.Desktop.Linux;

/// <summary>
/// What decides whether this display's OpenGL can make the window's context, in a few lines of
/// text: the display and its server, the OpenGL settings in the environment, and the times the
/// folders of the OpenGL libraries and their drivers last changed (installing, removing or
/// upgrading a driver renames files in them).
/// </summary>
internal static class OpenGlFingerprint
{
    private static readonly string[] SettingPrefixes = ["LIBGL_", "MESA_", "GALLIUM_", "__GLX_", "LP_"];

    public static string Of(string display, string? serverVendor, int vendorRelease)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"display {display}\nserver {serverVendor} {vendorRelease}\n");
        foreach (var (name, value) in Settings())
        {
            text.Append(CultureInfo.InvariantCulture, $"setting {name}={value}\n");
        }

        foreach (var folder in Folders())
        {
            var changed = Directory.Exists(folder) ? Directory.GetLastWriteTimeUtc(folder).Ticks : 0;
            text.Append(CultureInfo.InvariantCulture, $"folder {folder} {changed}\n");
        }

        return text.ToString();
    }

    private static IEnumerable<(string Name, string Value)> Settings()
        => Environment.GetEnvironmentVariables().Keys.Cast<string>()
            .Where(static name => SettingPrefixes.Any(prefix => name.StartsWith(prefix, StringComparison.Ordinal)))
            .Order(StringComparer.Ordinal)
            .Select(static name => (name, Environment.GetEnvironmentVariable(name) ?? string.Empty));

    /// <summary>The folders of the OpenGL libraries this process has loaded, their driver folders, and those the settings name.</summary>
    private static SortedSet<string> Folders()
    {
        var folders = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var library in LoadedLibraries())
        {
            if (Path.GetFileName(library).StartsWith("libGL", StringComparison.Ordinal) && Path.GetDirectoryName(library) is { } folder)
            {
                folders.Add(folder);
                folders.Add(Path.Combine(folder, "dri"));
            }
        }

        foreach (var folder in (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            folders.Add(folder);
        }

        return folders;
    }

    private static IEnumerable<string> LoadedLibraries()
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines("/proc/self/maps");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }

        // Each line ends with the mapped file's path, when there is one.
        return lines.Select(static line => line.IndexOf('/', StringComparison.Ordinal) is var at and >= 0 ? line[at..] : null)
            .OfType<string>()
            .Distinct(StringComparer.Ordinal);
    }
}
