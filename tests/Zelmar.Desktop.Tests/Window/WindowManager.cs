using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// Openbox on a private X server: a window manager, as a player's desktop has, that iconifies
/// a window and hands out the focus. Plain Xvfb has none, so minimising there does nothing.
/// </summary>
internal sealed class WindowManager : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(10);

    private readonly Process process;

    private WindowManager(Process process)
    {
        this.process = process;
    }

    /// <summary>Why no window manager can be started on a private X server here, or null when one can.</summary>
    public static string? WhatIsMissing
        => PrivateXServer.WhatIsMissing
            ?? (ExternalTool.IsOnPath("openbox") ? null : "openbox (Debian: openbox) is not on PATH.")
            ?? (ExternalTool.IsOnPath("xdotool") && ExternalTool.IsOnPath("xprop") && ExternalTool.IsOnPath("xwininfo") ? null : "xdotool, xprop or xwininfo (Debian: xdotool, x11-utils) is not on PATH.");

    /// <summary>Starts openbox on the display and waits until it has taken charge of it.</summary>
    public static WindowManager Start(string display)
    {
        var start = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment["DISPLAY"] = display;
        var manager = new WindowManager(Process.Start(start) ?? throw new InvalidOperationException("openbox did not start."));
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        manager.process.ErrorDataReceived += (_, e) => said.Enqueue(e.Data ?? string.Empty);
        manager.process.OutputDataReceived += (_, _) => { };
        manager.process.BeginErrorReadLine();
        manager.process.BeginOutputReadLine();

        // A window manager that follows the desktop's conventions names itself on the root window.
        var clock = Stopwatch.StartNew();
        while (!ExternalTool.RunOn(display, "xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Output.Contains("window id", StringComparison.Ordinal))
        {
            if (manager.process.HasExited || clock.Elapsed > StartTimeout)
            {
                var ended = manager.process.HasExited ? $" and exited with {manager.process.ExitCode}" : string.Empty;
                manager.Dispose();
                throw new InvalidOperationException($"openbox did not take charge of the display{ended}: {string.Join(" | ", said)}");
            }

            Thread.Sleep(50);
        }

        return manager;
    }

    /// <summary>The ICCCM state the window manager gives the window: Normal, Iconic or Withdrawn.</summary>
    public static string State(string display, string window)
    {
        var line = ExternalTool.RunOn(display, "xprop", "-id", window, "WM_STATE").Output
            .Split('\n', StringSplitOptions.TrimEntries)
            .FirstOrDefault(static l => l.StartsWith("window state:", StringComparison.Ordinal));
        return line is null ? "without a state" : line["window state:".Length..].Trim();
    }

    public static bool Viewable(string display, string window)
        => ExternalTool.RunOn(display, "xwininfo", "-id", window).Output.Contains("Map State: IsViewable", StringComparison.Ordinal);

    /// <summary>The window the window manager names active, as a decimal id like xdotool's.</summary>
    public static string Active(string display)
    {
        var output = ExternalTool.RunOn(display, "xprop", "-root", "_NET_ACTIVE_WINDOW").Output;
        var at = output.IndexOf("0x", StringComparison.Ordinal);
        return at >= 0 && long.TryParse(output[(at + 2)..].Trim().Split([' ', ','])[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var id)
            ? id.ToString(CultureInfo.InvariantCulture)
            : "none";
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }

        process.Dispose();
    }
}

/// <summary>A table of tests under a window manager on a private X server: skipped where one is missing, unless a display is required.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowManagerTheoryAttribute : TheoryAttribute
{
    public WindowManagerTheoryAttribute()
    {
        if (!Display.Required && WindowManager.WhatIsMissing is { } missing)
        {
            Skip = $"{missing} Set {Display.RequireVariable}=1 to fail instead.";
        }
    }
}
