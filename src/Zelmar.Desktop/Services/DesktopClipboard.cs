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
internal sealed class DesktopClipboard(ILogger<DesktopClipboard> logger) : IClipboard
{
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(5);
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string[]? tool = FindTool();

    public void SetText(string text)
    {
        if (tool is null || !Hand(tool, text))
        {
            Raylib.SetClipboardText(text);
        }
    }

    /// <summary>The tool and its arguments for the session the game runs in; null when none is installed.</summary>
    private static string[]? FindTool()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string[][] candidates = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
            ? [["wl-copy", "--type", "text/plain;charset=utf-8"]]
            : [["xclip", "-selection", "clipboard", "-in"], ["xsel", "--clipboard", "--input"]];
        return candidates.FirstOrDefault(c => OnPath(c[0]));
    }

    private static bool OnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, name)));

    private bool Hand(string[] command, string text)
    {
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
            _ = Task.Run(() => Reap(process, command[0]));
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            logger.LogWarning("The clipboard tool {Tool} could not take the text: {Reason}", command[0], e.Message);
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
