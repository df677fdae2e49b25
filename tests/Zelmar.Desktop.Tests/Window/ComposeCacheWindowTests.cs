using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit;
using Zelmar.Desktop.Linux;
using Zelmar.Desktop.Tests.Support;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// Xlib's compiled compose table is kept in the data folder: the first start leaves it there,
/// and the next maps it in instead of reading the locale's compose file again. Xlib keeps it
/// for a user's programs only, so a test run as root runs the game as nobody.
/// </summary>
public sealed class ComposeCacheWindowTests : IDisposable
{
    private const int Nobody = 65534;
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder folder = new("compose-cache");

    [PrivateXServerFact]
    public void The_first_start_keeps_the_compose_table_and_the_next_reads_it_from_there()
    {
        using var display = PrivateXServer.Start();
        var data = folder.Sub("data");
        folder.Sub("home");
        var game = ReachableGame();
        GiveToPlayer(folder.Path);

        Play(display, game, data, []);
        var cache = Path.Combine(data.FullName, ComposeCache.FolderName);
        var kept = Assert.Single(Directory.GetFiles(cache));

        var trace = folder.File("trace.txt");
        Play(display, game, data, ["strace", "-f", "-qq", "-o", trace, "-e", "trace=openat"]);
        Assert.Contains(File.ReadLines(trace), line => line.Contains($"\"{kept}\"", StringComparison.Ordinal) && Regex.IsMatch(line, @"= \d+$"));
    }

    [PrivateXServerFact]
    public void A_link_in_the_compose_cache_place_is_not_written_through()
    {
        using var display = PrivateXServer.Start();
        var data = folder.Sub("data");
        var elsewhere = folder.Sub("elsewhere");
        folder.Sub("home");
        Directory.CreateSymbolicLink(Path.Combine(data.FullName, ComposeCache.FolderName), elsewhere.FullName);
        var game = ReachableGame();
        GiveToPlayer(folder.Path);

        Play(display, game, data, []);

        Assert.Empty(elsewhere.GetFileSystemInfos());
    }

    public void Dispose() => folder.Dispose();

    private static bool AsRoot => ExternalTool.Run("id", "-u").Output.Trim() == "0";

    /// <summary>Starts the game on the display as a player (nobody, when the tests run as root) and waits for it to close.</summary>
    private void Play(PrivateXServer display, string game, DirectoryInfo data, string[] under)
    {
        var player = AsRoot ? new[] { "setpriv", $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups" } : [];
        var command = player.Concat(under).Concat([ProgramProcess.DotnetHost(), game, "--data-dir", data.FullName, "--width", "270", "--height", "480", "--exit-after", "2"]).ToArray();
        var start = new ProcessStartInfo(command[0]) { WorkingDirectory = folder.Path };
        foreach (var argument in command[1..])
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display.Display;
        start.Environment["HOME"] = folder.File("home");
        start.Environment.Remove(ComposeCache.Variable);
        foreach (var (name, value) in AudioDevices.None)
        {
            start.Environment[name] = value;
        }

        using var process = ProgramProcess.Run(start);
        Assert.True(process.WaitForExit(ExitTimeout), "The game did not exit.");
        Assert.True(process.ExitCode == 0, $"The game exited with {process.ExitCode}: {process.Error}");
    }

    /// <summary>The built game, copied where nobody can read it when the tests' own folder is out of nobody's reach.</summary>
    private string ReachableGame()
    {
        var built = Path.Combine(AppContext.BaseDirectory, "Zelmar.Desktop.dll");
        if (!AsRoot || ExternalTool.Run("setpriv", $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "test", "-r", built).ExitCode == 0)
        {
            return built;
        }

        var copy = folder.Sub("game").FullName;
        Assert.Equal(0, ExternalTool.Run("cp", "-a", AppContext.BaseDirectory + "/.", copy).ExitCode);
        return Path.Combine(copy, "Zelmar.Desktop.dll");
    }

    private static void GiveToPlayer(string path)
    {
        if (AsRoot)
        {
            Assert.Equal(0, ExternalTool.Run("chown", "-R", $"{Nobody}:{Nobody}", path).ExitCode);
            Assert.Equal(0, ExternalTool.Run("chmod", "a+rx", path).ExitCode);
        }
    }
}
