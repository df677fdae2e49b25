/*
 * Plays out, on a private X server with its own window manager, a game window being minimised and
 * the program then being started a second time. The theory runs once for each way of minimising,
 * waits until the window manager reports the window as Iconic, and then expects the second process
 * to end while the first one's window becomes Normal, viewable and active. Both starts get the
 * same data folder and the same DISPLAY. Server, manager and game are disposed in reverse order of
 * their start, and the data folder goes last, in Dispose.
 */
using System.Diagnostics;
using System.Globalization;
using Xunit;
using Zelmar.Desktop.Tests.Support;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>A minimised window under a real window manager, and the second start that must bring it back.</summary>
public sealed class MinimisedWindowTests : IDisposable
{
    /// <summary>
    /// Limits each wait separately, not the test as a whole.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    private readonly TempFolder folder = new("minimised-window");

    [WindowManagerTheory]
    [InlineData("the window manager's minimise")]
    [InlineData("Escape twice on the board")]
    public void A_second_start_brings_back_the_minimised_window_raised_and_focused(string minimise)
    {
        using var server = PrivateXServer.Start();
        using var manager = WindowManager.Start(server.Display);
        var data = folder.Sub("data").FullName;

        // A returning player with the daily word open: the bare board, where Escape is the Back key.
        File.WriteAllText(Path.Combine(data, "progress.json"), """{ "userId": "5b1f0e9c-3d52-4a57-9a0e-2c7d18f4b6a1" }""");
        var environment = new Dictionary<string, string> { ["DISPLAY"] = server.Display };
        using var game = ProgramProcess.StartGame(data, 540, 960, 60, environment);
        var window = WaitForWindow(server.Display, game);
        Assert.True(game.WaitForTraced("playable", 1, Timeout), $"The board did not become playable. It said:{Environment.NewLine}{game.Transcript}");
        game.WaitForSettled(TimeSpan.FromSeconds(5));

        // The theory's text also picks the branch: a new case that does not begin with "Escape" is
        // minimised through xdotool.
        if (minimise.StartsWith("Escape", StringComparison.Ordinal))
        {
            foreach (var _ in Enumerable.Range(0, 2))
            {
                // Read before the key is sent, so that only a new trace line ends the wait: with 4
                // traced so far, it waits for the 5th. The second Escape is therefore sent only
                // after the first was taken.
                var taken = game.Traced("key ") + 1;
                Check(server.Display, "xdotool", "key", "--window", window, "Escape");
                Assert.True(game.WaitForTraced("key ", taken, Timeout), $"The game did not take Escape. It said:{Environment.NewLine}{game.Transcript}");
            }
        }
        else
        {
            Check(server.Display, "xdotool", "windowminimize", window);
        }

        Assert.True(
            WaitUntil(() => WindowManager.State(server.Display, window) == "Iconic"),
            $"{minimise} left the window {WindowManager.State(server.Display, window)}. It said:{Environment.NewLine}{game.Transcript}");

        using (var second = ProgramProcess.StartGame(data, 540, 960, 20, environment))
        {
            Assert.True(second.WaitForExit(Timeout), "The second start did not end.");
            Assert.Equal(3, second.ExitCode);
        }

        Assert.True(
            WaitUntil(() => WindowManager.State(server.Display, window) == "Normal" && WindowManager.Viewable(server.Display, window) && WindowManager.Active(server.Display) == window),
            $"After the second start the window is {WindowManager.State(server.Display, window)}, viewable {WindowManager.Viewable(server.Display, window)}, and the active window is {WindowManager.Active(server.Display)}, not {window}. It said:{Environment.NewLine}{game.Transcript}");
        // The first process must outlive the second, or the window found would not be the one
        // brought back.
        Assert.False(game.HasExited);
    }

    public void Dispose() => folder.Dispose();

    private static string Check(string display, string tool, params string[] arguments)
    {
        // A tool that overruns the default 15 s comes back with exit code -1, so it fails the
        // assertion below too.
        var result = ExternalTool.RunOn(display, tool, arguments);
        Assert.True(result.ExitCode == 0, $"{tool} {string.Join(' ', arguments)} failed ({result.ExitCode}): {result.Error}");
        return result.Output;
    }

    private static string WaitForWindow(string display, ProgramProcess game)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Timeout && !game.HasExited)
        {
            // With --all a window must match both the process id and the name; xdotool otherwise
            // accepts either.
            var found = ExternalTool.RunOn(display, "xdotool", "search", "--all", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "Зелмар");
            if (found.ExitCode == 0 && found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() is { } window)
            {
                return window;
            }

            Thread.Sleep(200);
        }

        Assert.Fail($"No window named Зелмар appeared. The game said:{Environment.NewLine}{game.Transcript}");
        // Never reached, since Assert.Fail throws, but the compiler requires a return here.
        return string.Empty;
    }

    private static bool WaitUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tried before the clock is read, so it runs at least once.
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                return false;
            }

            Thread.Sleep(100);
        }

        return true;
    }
}
