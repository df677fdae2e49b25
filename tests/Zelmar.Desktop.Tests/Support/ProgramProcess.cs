using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zelmar.Desktop.Tests.Support;

/// <summary>
/// A program built beside the tests (the game, or the crash child), run with the same dotnet
/// host the tests run under, or a released game run as a player's desktop runs it. Only the game of a window test sees the display; any other run
/// goes without one, so that no window of it can take the keyboard from a window test. What it
/// writes to each stream is kept apart, and both together in the order they came.
/// </summary>
internal sealed class ProgramProcess : IDisposable
{
    private const string TracePrefix = "trace: ";

    // The system's programs (notify-send, xdg-open and the like) without dotnet among them.
    private static readonly Lazy<string> SdkFreePath = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("zelmar-path-").FullName;
        foreach (var system in new[] { "/usr/bin", "/bin" })
        {
            foreach (var program in Directory.EnumerateFileSystemEntries(system))
            {
                var link = Path.Combine(folder, Path.GetFileName(program));
                if (Path.GetFileName(program) != "dotnet" && !Path.Exists(link))
                {
                    File.CreateSymbolicLink(link, program);
                }
            }
        }

        return folder;
    });

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder error = new();
    private readonly StringBuilder transcript = new();
    private readonly List<string> traced = [];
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

    /// <summary>Both streams as they came, for a failure message.</summary>
    public string Transcript => Read(transcript);

    public static ProgramProcess Start(string assembly, params string[] arguments)
        => Start(assembly, new Dictionary<string, string?>(), arguments);

    /// <summary>Starts the program with these variables set in its environment (null removes one).</summary>
    public static ProgramProcess Start(string assembly, IReadOnlyDictionary<string, string?> environment, params string[] arguments)
        => Launch([], environment, assembly, arguments);

    /// <summary>Starts the program under a tool that runs it (strace, for one), given the tool's own arguments first.</summary>
    public static ProgramProcess StartUnder(string[] tool, string assembly, params string[] arguments)
        => Launch(tool, new Dictionary<string, string?>(), assembly, arguments);

    /// <summary>
    /// Names a released game to test instead of the one built beside the tests: its program (or
    /// its launcher) is run in a bare environment, with no SDK on PATH, as a player's desktop runs it.
    /// </summary>
    public const string ReleasedGameVariable = "ZELMAR_RELEASED_GAME";

    /// <summary>
    /// The game in a window on the test's display, as a player starts it, with its own data
    /// folder and its trace on, so the test can wait for what the game has taken.
    /// </summary>
    /// <param name="width">The window width asked for; null, with a null height, for the size the game chooses.</param>
    public static ProgramProcess StartGame(string dataDirectory, int? width, int? height, double exitAfterSeconds, params string[] moreArguments)
        => StartGame(dataDirectory, width, height, exitAfterSeconds, new Dictionary<string, string>(), moreArguments);

    /// <summary>Starts the game with variables of its own set in its environment.</summary>
    public static ProgramProcess StartGame(string dataDirectory, int? width, int? height, double exitAfterSeconds, IReadOnlyDictionary<string, string> environment, params string[] moreArguments)
    {
        var start = Environment.GetEnvironmentVariable(ReleasedGameVariable) is { Length: > 0 } released
            ? ReleasedGame(released)
            : BuiltGame();
        foreach (var (name, value) in AudioDevices.None.Concat(environment))
        {
            start.Environment[name] = value;
        }

        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = true;
        start.UseShellExecute = false;
        NoUserScheduler.Apply(start);
        string[] size = width is { } w && height is { } h
            ? ["--width", w.ToString(CultureInfo.InvariantCulture), "--height", h.ToString(CultureInfo.InvariantCulture)]
            : [];
        foreach (var argument in size.Concat(
        [
            "--data-dir", dataDirectory,
            "--exit-after", exitAfterSeconds.ToString(CultureInfo.InvariantCulture),
            "--trace",
        ]).Concat(moreArguments))
        {
            start.ArgumentList.Add(argument);
        }

        return new ProgramProcess(Process.Start(start) ?? throw new InvalidOperationException("The game did not start."));
    }

    /// <summary>Runs a program started some other way than the game's own (under wine, for one), its streams kept as the game's are.</summary>
    public static ProgramProcess Run(ProcessStartInfo start)
    {
        ArgumentNullException.ThrowIfNull(start);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = true;
        start.UseShellExecute = false;
        return new ProgramProcess(Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start."));
    }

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

    private static ProcessStartInfo BuiltGame()
    {
        // The program comes along with the reference to its project.
        var program = Path.Combine(AppContext.BaseDirectory, "Zelmar.Desktop.dll");
        if (!File.Exists(program))
        {
            throw new FileNotFoundException("The game was not built beside the tests.", program);
        }

        var start = new ProcessStartInfo(DotnetHost()) { WorkingDirectory = AppContext.BaseDirectory };
        start.ArgumentList.Add(program);
        return start;
    }

    private static ProcessStartInfo ReleasedGame(string program)
    {
        if (!File.Exists(program))
        {
            throw new FileNotFoundException($"{ReleasedGameVariable} names no file.", program);
        }

        var start = new ProcessStartInfo(Path.GetFullPath(program)) { WorkingDirectory = Path.GetTempPath() };
        start.Environment.Clear();
        foreach (var kept in new[] { "DISPLAY", "XAUTHORITY", "HOME" })
        {
            if (Environment.GetEnvironmentVariable(kept) is { } value)
            {
                start.Environment[kept] = value;
            }
        }

        start.Environment["PATH"] = SdkFreePath.Value;
        return start;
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

    /// <summary>How many trace lines that begin so (after "trace: ") the game has written.</summary>
    public int Traced(string line)
    {
        lock (traced)
        {
            return traced.Count(t => t.StartsWith(line, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Waits until the game has written <paramref name="count"/> trace lines that begin so in all;
    /// false when it exits first or the time runs out.
    /// </summary>
    public bool WaitForTraced(string line, int count, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (Traced(line) < count)
        {
            if (process.HasExited)
            {
                process.WaitForExit();
                return Traced(line) >= count;
            }

            if (clock.Elapsed >= timeout)
            {
                return false;
            }

            lineArrived.Wait(TimeSpan.FromMilliseconds(50));
        }

        return true;
    }

    /// <summary>
    /// Waits until the game's trace says nothing moves on its screen; false when it still moves
    /// after the time, as a screen with a running clock may.
    /// </summary>
    public bool WaitForSettled(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (LastOf("moving", "settled") != "settled")
        {
            if (process.HasExited || clock.Elapsed >= timeout)
            {
                return false;
            }

            lineArrived.Wait(TimeSpan.FromMilliseconds(50));
        }

        return true;
    }

    /// <summary>Waits until the game's last trace line says its loop waits without drawing; false when the time runs out first.</summary>
    public bool WaitForResting(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (LastOf() != "resting")
        {
            if (process.HasExited || clock.Elapsed >= timeout)
            {
                return false;
            }

            lineArrived.Wait(TimeSpan.FromMilliseconds(50));
        }

        return true;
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

    /// <summary>The last trace line (after "trace: ") that begins so; null when there is none yet.</summary>
    public string? LastTraced(string line)
    {
        lock (traced)
        {
            return traced.LastOrDefault(t => t.StartsWith(line, StringComparison.Ordinal));
        }
    }

    private string? LastOf(params string[] lines)
    {
        lock (traced)
        {
            return lines.Length == 0 ? traced.LastOrDefault() : traced.LastOrDefault(lines.Contains);
        }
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

        lock (transcript)
        {
            transcript.AppendLine(line);
        }

        if (signal && line.StartsWith(TracePrefix, StringComparison.Ordinal))
        {
            lock (traced)
            {
                traced.Add(line[TracePrefix.Length..]);
            }
        }

        if (signal)
        {
            lineArrived.Release();
        }
    }
}
