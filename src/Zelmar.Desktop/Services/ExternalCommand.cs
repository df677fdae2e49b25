using System.ComponentModel;
using System.Diagnostics;

namespace Zelmar.Desktop.Services;

/// <summary>The outcome of a program the game ran: whether it succeeded, and if not, why; what it printed when it did.</summary>
internal readonly record struct CommandResult(bool Succeeded, string Problem, string Output = "");

/// <summary>
/// Runs another program with its arguments handed over one by one (never through a shell, so no
/// text can become a second command), reads what it prints so that nothing reaches the player's
/// terminal, opens no console window for it on Windows, and gives up on it after a time limit.
/// </summary>
internal static class ExternalCommand
{
    private static readonly TimeSpan StreamGrace = TimeSpan.FromSeconds(1);

    public static CommandResult Run(string program, IReadOnlyList<string> arguments, TimeSpan limit)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var name = Path.GetFileName(program);
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return new(false, $"{name} did not start");
            }

            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(limit))
            {
                Stop(process);
                return new(false, $"{name} gave no answer within {limit.TotalSeconds:0.#} s");
            }

            // A program that left a child holding its output is not waited for beyond a moment.
            Task.WhenAny(Task.WhenAll(output, errors), Task.Delay(StreamGrace)).Wait();
            if (process.ExitCode == 0)
            {
                return new(true, string.Empty, output.IsCompletedSuccessfully ? output.Result : string.Empty);
            }

            var said = errors.IsCompletedSuccessfully ? FirstLine(errors.Result) : string.Empty;
            return new(false, $"{name} ended with code {process.ExitCode}" + (said.Length > 0 ? ": " + said : string.Empty));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return new(false, $"{name} could not be run: {e.Message}");
        }
    }

    private static void Stop(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            // It ended on its own meanwhile.
        }
    }

    private static string FirstLine(string text)
    {
        var trimmed = text.Trim();
        var end = trimmed.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? trimmed : trimmed[..end].TrimEnd();
    }
}
