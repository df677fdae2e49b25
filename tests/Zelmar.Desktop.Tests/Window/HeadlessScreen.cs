using Zelmar.Desktop.Services;
using Zelmar.Platform;
using Zelmar.Tests.Harness;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// The game's own screen built without a window on the shared headless host, as the program
/// builds it: the shipped word lists and settings document, the desktop's build settings and an
/// ad service that is ready at once. A window test learns from it where things stand and what
/// comes up.
/// </summary>
internal static class HeadlessScreen
{
    /// <param name="localNow">The local time the device's clock starts at.</param>
    /// <param name="zone">The device's time zone.</param>
    public static HarnessOptions Options(DateTime localNow, TimeZoneInfo zone) => new()
    {
        Resources = EmbeddedResources.Game,
        Settings = ShippedSettings(),
        Build = DesktopBuildSettings.Current,
        Start = localNow,
        TimeZone = zone,
        AdsReady = true,
        CloseInfoPopup = false,
        ShownBeforeFirstFrame = false,
    };

    /// <summary>The settings document shipped beside the program, as the program reads it when it starts without a settings address.</summary>
    public static SettingsValues ShippedSettings()
        => SettingsValues.FromJson(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "settings.json")));
}
