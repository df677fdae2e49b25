using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Zelmar.Desktop.Services;
using Zelmar.Platform;
using Zelmar.Screen;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// The game's own screen built without a window, on the shipped settings and a fake clock, so a
/// window test can learn from the game's code where things stand and what comes up.
/// </summary>
internal static class HeadlessScreen
{
    public static GameScreen Build(FakeTimeProvider clock)
    {
        var host = new QuietHost(ShippedSettings.Load());
        return ScreenBuilder.Build(new GameServices
        {
            Resources = EmbeddedResources.Game,
            LoggerFactory = NullLoggerFactory.Instance,
            Time = clock,
            Preferences = host,
            RemoteSettings = host,
            Analytics = host,
            UrlOpener = host,
            Notifications = host,
            Ads = host,
            Clipboard = host,
            Window = host,
            Build = DesktopBuildSettings.Current,
        });
    }
}
