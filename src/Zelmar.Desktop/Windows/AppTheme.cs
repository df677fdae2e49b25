using System.Runtime.Versioning;
using Microsoft.Win32;

namespace Zelmar.Desktop.Windows;

/// <summary>The app theme the player chose in Windows' colour settings: light or dark.</summary>
[SupportedOSPlatform("windows")]
internal static class AppTheme
{
    private const string PersonalizeKey = @"Software\Microsoft\Windows\CurrentVersion\Themes\Personalize";

    /// <summary>Whether apps are to be dark; a Windows without the setting (before 10) reads as light.</summary>
    public static bool PrefersDark()
    {
        using var key = Registry.CurrentUser.OpenSubKey(PersonalizeKey);
        return key?.GetValue("AppsUseLightTheme") is int light && light == 0;
    }
}
