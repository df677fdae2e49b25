using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Zelmar.Desktop.Tests.Support;
using Zelmar.Desktop.Tests.Window;

namespace Zelmar.Desktop.Tests.Windows;

/// <summary>
/// A fresh Windows for one test: a wine prefix of its own, with a home folder of its own (where
/// wine puts the Windows desktop), drawing on the X display given. Wine's menu entries are kept
/// out of the machine's desktop, and its prompts to fetch .NET Framework and a browser engine,
/// which nothing here needs, are turned off.
/// </summary>
internal sealed class WinePrefix : IDisposable
{
    private static readonly TimeSpan BootTimeout = TimeSpan.FromMinutes(2);

    private readonly TempFolder folder = new("wine");
    private readonly string display;

    private WinePrefix(string display)
    {
        this.display = display;
    }

    public string Prefix => folder.File("prefix");

    /// <summary>The Windows user's own folder, C:\users\NAME.</summary>
    public string UserFolder => Directory.EnumerateDirectories(Path.Combine(Prefix, "drive_c", "users")).Single(d => Path.GetFileName(d) != "Public");

    /// <summary>%LOCALAPPDATA%, where the game and its progress go.</summary>
    public string LocalAppData => Path.Combine(UserFolder, "AppData", "Local");

    public string Desktop => Path.Combine(UserFolder, "Desktop");

    public string StartMenu => Path.Combine(UserFolder, "AppData", "Roaming", "Microsoft", "Windows", "Start Menu", "Programs");

    /// <summary>Makes the prefix, as a new Windows user's first start would, and waits until wine has set it up.</summary>
    public static WinePrefix Create(string display)
    {
        var prefix = new WinePrefix(display);
        try
        {
            Directory.CreateDirectory(prefix.folder.File("home"));
            var boot = prefix.Run("wineboot", BootTimeout, "-i");
            if (boot.ExitCode != 0)
            {
                throw new InvalidOperationException($"wineboot failed ({boot.ExitCode}): {boot.Error}");
            }

            return prefix;
        }
        catch
        {
            prefix.Dispose();
            throw;
        }
    }

    /// <summary>How to start a program of this Windows (a path on drive C: or a Linux path) with these arguments.</summary>
    public ProcessStartInfo Program(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(Wine.Loader!) { UseShellExecute = false, WorkingDirectory = folder.Path };
        foreach (var name in start.Environment.Keys.Where(name => name.StartsWith("XDG_", StringComparison.Ordinal) || name.StartsWith("WINE", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(name);
        }

        foreach (var (name, value) in AudioDevices.None)
        {
            start.Environment[name] = value;
        }

        start.Environment["WINEPREFIX"] = Prefix;
        start.Environment["WINEARCH"] = "win64";
        start.Environment["WINEDEBUG"] = "-all";
        start.Environment["WINEDLLOVERRIDES"] = "mscoree,mshtml=;winemenubuilder.exe=d";
        start.Environment["HOME"] = folder.File("home");
        start.Environment["DISPLAY"] = display;
        start.ArgumentList.Add(program);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }

    /// <summary>Runs a program of this Windows to its end.</summary>
    public ToolResult Run(string program, TimeSpan timeout, params string[] arguments)
    {
        var start = Program(program, arguments);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"wine did not start {program}.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            return new ToolResult(-1, output.Result, $"{program} took longer than {timeout.TotalSeconds} s. {error.Result}");
        }

        process.WaitForExit();
        return new ToolResult(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>A text value of the current user's registry, read from an export (wine's console would print Cyrillic as question marks); null when it is not there.</summary>
    public string? UserRegistryText(string key, string name)
    {
        var export = folder.File("export.reg");
        File.Delete(export);
        if (Run("reg", TimeSpan.FromSeconds(30), "export", @"HKCU\" + key, export, "/y").ExitCode != 0 || !File.Exists(export))
        {
            return null;
        }

        var prefix = $"\"{name}\"=\"";
        var line = File.ReadAllLines(export, Encoding.Unicode).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        // A backslash in a value is written \\, a quote \".
        return line is null ? null : Regex.Replace(line[prefix.Length..^1], @"\\(.)", "$1");
    }

    /// <summary>The Windows path of a file under the prefix's drive C:.</summary>
    public string WindowsPath(string path) => @"C:\" + Path.GetRelativePath(Path.Combine(Prefix, "drive_c"), path).Replace('/', '\\');

    public void Dispose()
    {
        if (Directory.Exists(Prefix))
        {
            using var kill = Process.Start(Server("-k"));
            kill?.WaitForExit(TimeSpan.FromSeconds(30));
        }

        folder.Dispose();
    }

    /// <summary>Waits until no program of the prefix runs any more (an uninstaller goes on in a copy of itself): the wine server ends a moment after the last one.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        using var wait = Process.Start(Server("-w")) ?? throw new InvalidOperationException("wineserver did not start.");
        if (wait.WaitForExit(timeout))
        {
            return true;
        }

        wait.Kill();
        return false;
    }

    private ProcessStartInfo Server(string option)
    {
        var start = new ProcessStartInfo(Wine.Server) { UseShellExecute = false };
        start.Environment["WINEPREFIX"] = Prefix;
        start.ArgumentList.Add(option);
        return start;
    }
}
