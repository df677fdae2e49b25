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

    private PrivateXServer(Process process, string display, int width, int height)
    {
        this.process = process;
        Display = display;
        Width = width;
        Height = height;
    }

    /// <summary>Why no private X server can be started here, or null when one can.</summary>
    public static string? WhatIsMissing => ExternalTool.IsOnPath("Xvfb") ? null : "Xvfb (Debian: xvfb) is not on PATH.";

    public string Display { get; }

    /// <summary>The screen's size.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>A 1280 x 1024 screen with the Xvfb options given (for one, "-extension", "GLX").</summary>
    public static PrivateXServer Start(params string[] options) => WithScreen(1280, 1024, options);

    /// <summary>A screen of the size given, with the Xvfb options given.</summary>
    public static PrivateXServer WithScreen(int width, int height, params string[] options)
    {
        // The server takes a free display number itself and says which on its output, so two
        // tests starting servers at once cannot pick the same one.
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in (string[])["-displayfd", "1", "-screen", "0", string.Create(CultureInfo.InvariantCulture, $"{width}x{height}x24"), "-nolisten", "tcp", .. options])
        {
            start.ArgumentList.Add(argument);
        }

        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(StartTimeout) || number.Result is not { Length: > 0 } display || !int.TryParse(display, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it took.");
        }

        return new PrivateXServer(server, ":" + display, width, height);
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
