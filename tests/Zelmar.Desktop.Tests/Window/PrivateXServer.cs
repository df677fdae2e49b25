using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// An Xvfb of the test's own, on a display number nobody uses, for a display that lacks what
/// the game needs; the shared display of the window tests is left alone.
/// </summary>
internal sealed class PrivateXServer : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(10);

    private readonly Process process;

    private PrivateXServer(Process process, string display)
    {
        this.process = process;
        Display = display;
    }

    /// <summary>Why no private X server can be started here, or null when one can.</summary>
    public static string? WhatIsMissing => ExternalTool.IsOnPath("Xvfb") ? null : "Xvfb (Debian: xvfb) is not on PATH.";

    public string Display { get; }

    /// <summary>A 1280 x 1024 screen with the Xvfb options given (for one, "-extension", "GLX").</summary>
    public static PrivateXServer Start(params string[] options)
    {
        for (var number = 90; number < 190; number++)
        {
            var socket = $"/tmp/.X11-unix/X{number.ToString(CultureInfo.InvariantCulture)}";
            if (File.Exists($"/tmp/.X{number.ToString(CultureInfo.InvariantCulture)}-lock") || Path.Exists(socket))
            {
                continue;
            }

            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var argument in (string[])[$":{number.ToString(CultureInfo.InvariantCulture)}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", .. options])
            {
                start.ArgumentList.Add(argument);
            }

            var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
            server.ErrorDataReceived += (_, _) => { };
            server.OutputDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < StartTimeout && !server.HasExited && !Path.Exists(socket))
            {
                Thread.Sleep(50);
            }

            if (!server.HasExited && Path.Exists(socket))
            {
                return new PrivateXServer(server, $":{number.ToString(CultureInfo.InvariantCulture)}");
            }

            // Another server took the number first; the next one is tried.
            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
        }

        throw new InvalidOperationException("No free X display number for a private Xvfb.");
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

/// <summary>A test on a private X server: skipped where Xvfb is missing, unless a display is required.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PrivateXServerFactAttribute : FactAttribute
{
    public PrivateXServerFactAttribute()
    {
        if (!Display.Required && PrivateXServer.WhatIsMissing is { } missing)
        {
            Skip = $"{missing} Set {Display.RequireVariable}=1 to fail instead.";
        }
    }
}

/// <summary>A table of tests on private X servers, skipped as <see cref="PrivateXServerFactAttribute"/> is.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PrivateXServerTheoryAttribute : TheoryAttribute
{
    public PrivateXServerTheoryAttribute()
    {
        if (!Display.Required && PrivateXServer.WhatIsMissing is { } missing)
        {
            Skip = $"{missing} Set {Display.RequireVariable}=1 to fail instead.";
        }
    }
}
