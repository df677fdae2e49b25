using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Zelmar.Platform;

namespace Zelmar.Desktop.Services;

/// <summary>Opens web addresses in the system browser; nothing but http and https is opened.</summary>
internal sealed class BrowserUrlOpener(ILogger<BrowserUrlOpener> logger) : IUrlOpener
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            logger.LogWarning("Not opening {Url}: only web addresses are opened.", url);
            return;
        }

        try
        {
            var start = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
                ? new ProcessStartInfo("xdg-open") { UseShellExecute = false }
                : OperatingSystem.IsMacOS()
                    ? new ProcessStartInfo("open") { UseShellExecute = false }
                    : new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            if (!start.UseShellExecute)
            {
                start.ArgumentList.Add(uri.AbsoluteUri);
            }

            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            logger.LogWarning("The browser could not be opened for {Url}: {Reason}", uri, e.Message);
        }
    }
}

/// <summary>The window as the game sees it: "send to the background" minimises it.</summary>
internal sealed class RaylibAppWindow : IAppWindow
{
    public void SendToBackground() => Raylib.MinimizeWindow();
}
