using System.Diagnostics;
using System.Text;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Zelmar.Platform;

namespace Zelmar.Desktop.Services;

/// <summary>
/// The system clipboard. On X11 and Wayland a copied text lives only as long as the program
/// that owns it, so it is handed to the desktop's clipboard tool (wl-copy, xclip or xsel), which
/// keeps serving it after the game has quit. Without one, the window holds it while it is open.
/// </summary>
internal sealed class DesktopClipboard(ILogger<DesktopClipboard> logger, ProgramSearchPath programs) : IClipboard
{
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(5);
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string[]? tool = FindTool(programs, Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 });

    public void SetText(string text)
    {
        if (tool is null || !Hand(tool, text))
        {
            Raylib.SetClipboardText(text);
        }
    }

    /// <summary>
    /// The tool, by its full path, and its arguments for the session the game runs in; null when
    /// none is installed.
    /// </summary>
    internal static string[]? FindTool(ProgramSearchPath programs, bool wayland)
    {
        ArgumentNullException.ThrowIfNull(programs);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string[][] candidates = wayland
            ? [["wl-copy", "--type", "text/plain;charset=utf-8"]]
            : [["xclip", "-selection", "clipboard", "-in"], ["xsel", "--clipboard", "--input"]];
        foreach (var candidate in candidates)
        {
            if (programs.Find(candidate[0]) is { } path)
            {
                return [path, .. candidate[1..]];
            }
        }

        return null;
    }

    private bool Hand(string[] command, string text)
    {
        var name = Path.GetFileName(command[0]);
        // The text goes in on standard input, never on a command line; the tool's own output is
        // taken and dropped, so the copy it leaves running holds none of the game's streams.
        var start = new ProcessStartInfo(command[0])
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = Utf8,
        };
        foreach (var argument in command.Skip(1))
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            var process = Process.Start(start);
            if (process is null)
            {
                return false;
            }

            process.StandardInput.Write(text);
            process.StandardInput.Close();
            _ = Task.Run(() => Reap(process, name));
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            logger.LogWarning("The clipboard tool {Tool} could not take the text: {Reason}", name, e.Message);
            return false;
        }
    }

    private void Reap(Process process, string name)
    {
        using (process)
        {
            if (!process.WaitForExit(ToolTimeout))
            {
                logger.LogWarning("The clipboard tool {Tool} did not hand the text over within {Seconds} s.", name, ToolTimeout.TotalSeconds);
            }
            else if (process.ExitCode != 0)
            {
                logger.LogWarning("The clipboard tool {Tool} ended with exit code {Code}.", name, process.ExitCode);
            }
        }
    }
}
