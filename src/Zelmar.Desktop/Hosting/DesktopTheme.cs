using System.Globalization;
using System.Text.RegularExpressions;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Windows;

namespace Zelmar.Desktop.Hosting;

/// <summary>
/// Whether the desktop prefers dark windows: on Windows its app theme, elsewhere a GTK theme named
/// with ":dark", or the desktop portal's colour scheme. The portal is asked once, with a short
/// limit, off the way to the first frame; a desktop that cannot say reads as light.
/// </summary>
internal static partial class DesktopTheme
{
    public const string GtkThemeVariable = "GTK_THEME";

    private static readonly TimeSpan PortalLimit = TimeSpan.FromSeconds(2);

    private static readonly string[] PortalCall =
    [
        "call", "--session",
        "--dest", "org.freedesktop.portal.Desktop",
        "--object-path", "/org/freedesktop/portal/desktop",
        "--method", "org.freedesktop.portal.Settings.Read",
        "org.freedesktop.appearance", "color-scheme",
    ];

    public static Task<bool> PrefersDarkAsync(ProgramSearchPath programs) => Task.Run(() => PrefersDark(programs));

    public static bool PrefersDark(ProgramSearchPath programs)
    {
        if (OperatingSystem.IsWindows())
        {
            return AppTheme.PrefersDark();
        }

        if (Environment.GetEnvironmentVariable(GtkThemeVariable) is { Length: > 0 } theme)
        {
            return theme.EndsWith(":dark", StringComparison.OrdinalIgnoreCase);
        }

        // Without a session bus gdbus would try to start one of its own: no desktop to ask, then.
        if (Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS") is not { Length: > 0 })
        {
            return false;
        }

        return PortalPrefersDark(programs);
    }

    /// <summary>Asks the desktop portal through the gdbus of the search path; a desktop without one reads as light.</summary>
    public static bool PortalPrefersDark(ProgramSearchPath programs)
    {
        ArgumentNullException.ThrowIfNull(programs);
        if (programs.Find("gdbus") is not { } gdbus)
        {
            return false;
        }

        var answer = ExternalCommand.Run(gdbus, PortalCall, PortalLimit);
        return answer.Succeeded && SchemeIsDark(answer.Output);
    }

    /// <summary>The portal answers a variant such as "(&lt;&lt;uint32 1&gt;&gt;,)": 1 prefers dark, 2 light, 0 says nothing.</summary>
    public static bool SchemeIsDark(string portalAnswer)
        => SchemeValue().Match(portalAnswer) is { Success: true } match
            && uint.Parse(match.Groups[1].ValueSpan, CultureInfo.InvariantCulture) == 1;

    [GeneratedRegex(@"uint32\s+(\d{1,9})")]
    private static partial Regex SchemeValue();
}
