using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Zelmar.Platform;

namespace Zelmar.Desktop.Services;

/// <summary>
/// Opens web addresses in the system browser; nothing but http and https is opened. On Linux and
/// macOS the desktop's opener (xdg-open, open) is started by the full path the search path finds.
/// </summary>
internal sealed class BrowserUrlOpener(ILogger<BrowserUrlOpener> logger, ProgramSearchPath programs) : IUrlOpener
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            logger.LogWarning("Not opening {Url}: only web addresses are opened.", url);
            return;
        }

        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            var opener = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            if (programs.Find(opener) is not { } path)
            {
                logger.LogWarning("Not opening {Url}: there is no {Opener} to open it with.", uri, opener);
                return;
            }

            start = new ProcessStartInfo(path) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
        }

        try
        {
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
