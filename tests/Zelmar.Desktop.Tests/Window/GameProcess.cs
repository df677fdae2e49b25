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

    /// <param name="width">The window width asked for; null, with a null height, for the size the game chooses.</param>
    public static GameProcess Start(string dataDirectory, int? width, int? height, double exitAfterSeconds, params string[] moreArguments)
        => Start(Support.AudioDevices.None, dataDirectory, width, height, exitAfterSeconds, moreArguments);

    /// <param name="audio">The sound system the game finds (<see cref="Support.AudioDevices"/>).</param>
    public static GameProcess Start(Action<ProcessStartInfo> audio, string dataDirectory, int? width, int? height, double exitAfterSeconds, params string[] moreArguments)
    {
        ArgumentNullException.ThrowIfNull(audio);
        // The program comes along with the reference to its project.
        var program = Path.Combine(AppContext.BaseDirectory, "Zelmar.Desktop.dll");
        if (!File.Exists(program))
        {
            throw new FileNotFoundException("The game was not built beside the tests.", program);
        }

        var start = new ProcessStartInfo(Support.ProgramProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        Support.NoUserScheduler.Apply(start);
        audio(start);
        string[] size = width is { } w && height is { } h
            ? ["--width", w.ToString(CultureInfo.InvariantCulture), "--height", h.ToString(CultureInfo.InvariantCulture)]
            : [];
        foreach (var argument in new[] { program }.Concat(size).Concat(new[]
        {
            "--data-dir", dataDirectory,
            "--exit-after", exitAfterSeconds.ToString(CultureInfo.InvariantCulture),
        }).Concat(moreArguments))
        {
            start.ArgumentList.Add(argument);
        }

        return new GameProcess(Process.Start(start) ?? throw new InvalidOperationException("The game did not start."));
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
