using System.Diagnostics;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>The X tools the window tests drive the game with, run with a time limit.</summary>
internal static class ExternalTool
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    public static bool IsOnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, name)));

    public static ToolResult Run(string file, params string[] arguments) => Run(file, DefaultTimeout, arguments);

    public static ToolResult Run(string file, TimeSpan timeout, params string[] arguments) => RunOn(null, file, timeout, arguments);

    /// <summary>Runs the tool on another X display than the test's own (a private server's).</summary>
    public static ToolResult RunOn(string display, string file, params string[] arguments) => RunOn(display, file, DefaultTimeout, arguments);

    /// <summary>Runs the tool on the X display given, or on the tests' own when it is null.</summary>
    public static ToolResult RunOn(string? display, string file, TimeSpan timeout, params string[] arguments)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new ToolResult(-1, output.Result, $"{file} {string.Join(' ', arguments)} took longer than {timeout.TotalSeconds} s. {error.Result}");
        }

        return new ToolResult(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Runs the tool and fails the test, with what it said, when it does not succeed.</summary>
    public static string Check(string file, params string[] arguments) => CheckOn(null, file, arguments);

    /// <summary>Runs the tool on the X display given, as <see cref="Check"/> does.</summary>
    public static string CheckOn(string? display, string file, params string[] arguments)
    {
        var result = RunOn(display, file, DefaultTimeout, arguments);
        if (result.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', arguments)} failed ({result.ExitCode}): {result.Error.Trim()}");
        }

        return result.Output;
    }
}

internal readonly record struct ToolResult(int ExitCode, string Output, string Error);
