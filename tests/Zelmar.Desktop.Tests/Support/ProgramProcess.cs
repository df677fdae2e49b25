using System.Diagnostics;
using System.Text;

namespace Zelmar.Desktop.Tests.Support;

/// <summary>
/// A program built beside the tests (the game, or the crash child), run with the same dotnet
/// host the tests run under and without a display, so that no window of it can take the
/// keyboard from a window test; what it writes to each stream is kept apart.
/// </summary>
internal sealed class ProgramProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder error = new();
    private readonly SemaphoreSlim lineArrived = new(0);

    private ProgramProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Note(output, e.Data, signal: true);
        process.ErrorDataReceived += (_, e) => Note(error, e.Data, signal: false);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    public string Output => Read(output);

    public string Error => Read(error);

    public static ProgramProcess Start(string assembly, params string[] arguments)
        => Start(assembly, new Dictionary<string, string?>(), arguments);

    /// <summary>Starts the program with these variables set in its environment (null removes one).</summary>
    public static ProgramProcess Start(string assembly, IReadOnlyDictionary<string, string?> environment, params string[] arguments)
        => Launch([], environment, assembly, arguments);

    /// <summary>Starts the program under a tool that runs it (strace, for one), given the tool's own arguments first.</summary>
    public static ProgramProcess StartUnder(string[] tool, string assembly, params string[] arguments)
        => Launch(tool, new Dictionary<string, string?>(), assembly, arguments);

    private static ProgramProcess Launch(string[] tool, IReadOnlyDictionary<string, string?> environment, string assembly, string[] arguments)
    {
        var program = Path.Combine(AppContext.BaseDirectory, assembly);
        if (!File.Exists(program))
        {
            throw new FileNotFoundException("The program was not built beside the tests.", program);
        }

        var start = new ProcessStartInfo(tool.Length > 0 ? tool[0] : DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        NoUserScheduler.Apply(start);
        foreach (var (name, value) in AudioDevices.None)
        {
            start.Environment[name] = value;
        }

        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        foreach (var argument in tool.Length > 0 ? [.. tool[1..], DotnetHost()] : Array.Empty<string>())
        {
            start.ArgumentList.Add(argument);
        }

        start.ArgumentList.Add(program);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return new ProgramProcess(Process.Start(start) ?? throw new InvalidOperationException($"{assembly} did not start."));
    }

    /// <summary>The dotnet host the tests run under, so the program runs on the same runtime.</summary>
    public static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
        {
            return host;
        }

        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    /// <summary>Waits until the program has written the line on its standard output; false when it exits first or the time runs out.</summary>
    public bool WaitForLine(string line, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (HasWritten(line))
            {
                return true;
            }

            if (process.HasExited)
            {
                // Lets the asynchronous readers take the last lines.
                process.WaitForExit();
                return HasWritten(line);
            }

            lineArrived.Wait(TimeSpan.FromMilliseconds(50));
        }

        return HasWritten(line);
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            return false;
        }

        // Lets the asynchronous readers take the last lines.
        process.WaitForExit();
        return true;
    }

    /// <summary>Ends the program at once, as a crash or a power cut does (SIGKILL on Unix).</summary>
    public void Kill()
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It had already exited.
        }

        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            Kill();
        }

        process.Dispose();
        lineArrived.Dispose();
    }

    private bool HasWritten(string line) => Output.Split('\n').Any(l => l.TrimEnd('\r') == line);

    private static string Read(StringBuilder text)
    {
        lock (text)
        {
            return text.ToString();
        }
    }

    private void Note(StringBuilder text, string? line, bool signal)
    {
        if (line is null)
        {
            return;
        }

        lock (text)
        {
            text.AppendLine(line);
        }

        if (signal)
        {
            lineArrived.Release();
        }
    }
}
