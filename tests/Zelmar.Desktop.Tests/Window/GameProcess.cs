using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// The built program, started as a player starts it, with its own data folder; what it prints
/// is kept for the failure message.
/// </summary>
internal sealed class GameProcess : IDisposable
{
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

    private GameProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Note(e.Data);
        process.ErrorDataReceived += (_, e) => Note(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    /// <summary>
    /// Names a released game to test instead of the one built beside the tests: its program (or
    /// its launcher) is run in a bare environment, with no SDK on PATH, as a player's desktop runs it.
    /// </summary>
    public const string ReleasedGameVariable = "ZELMAR_RELEASED_GAME";

    /// <param name="width">The window width asked for; null, with a null height, for the size the game chooses.</param>
    public static GameProcess Start(string dataDirectory, int? width, int? height, double exitAfterSeconds, params string[] moreArguments)
        => Start(dataDirectory, width, height, exitAfterSeconds, new Dictionary<string, string>(), moreArguments);

    /// <summary>Starts the game with variables of its own set in its environment.</summary>
    public static GameProcess Start(string dataDirectory, int? width, int? height, double exitAfterSeconds, IReadOnlyDictionary<string, string> environment, params string[] moreArguments)
    {
        var start = Environment.GetEnvironmentVariable(ReleasedGameVariable) is { Length: > 0 } released
            ? ReleasedGame(released)
            : BuiltGame();
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        Support.NoUserScheduler.Apply(start);
        string[] size = width is { } w && height is { } h
            ? ["--width", w.ToString(CultureInfo.InvariantCulture), "--height", h.ToString(CultureInfo.InvariantCulture)]
            : [];
        foreach (var argument in size.Concat(new[]
        {
            "--data-dir", dataDirectory,
            "--exit-after", exitAfterSeconds.ToString(CultureInfo.InvariantCulture),
        }).Concat(moreArguments))
        {
            start.ArgumentList.Add(argument);
        }

        return new GameProcess(Process.Start(start) ?? throw new InvalidOperationException("The game did not start."));
    }

    private static ProcessStartInfo BuiltGame()
    {
        // The program comes along with the reference to its project.
        var program = Path.Combine(AppContext.BaseDirectory, "Zelmar.Desktop.dll");
        if (!File.Exists(program))
        {
            throw new FileNotFoundException("The game was not built beside the tests.", program);
        }

        var start = new ProcessStartInfo(Support.ProgramProcess.DotnetHost()) { WorkingDirectory = AppContext.BaseDirectory };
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

    /// <summary>Waits for the game to close by itself; false when it is still running after the time.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            return false;
        }

        process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit(10_000);
        process.Dispose();
    }

    private void Note(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }
}
