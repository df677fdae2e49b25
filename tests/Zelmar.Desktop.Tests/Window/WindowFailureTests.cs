/*
 * Starts the program on displays that are broken, absent or too small and checks its exit code and
 * error output. Run starts the game, waits for its end and hands back both; AssertRefused then
 * checks the refusal that the failing displays share, along with the reason particular to each.
 * Runs within one test use the same data folder, which the remembered-display test needs, while
 * each test has a folder of its own.
 */
using Xunit;
using Zelmar.Desktop.Tests.Support;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>Displays on which the window cannot be made, or not as asked: a message, never a crash of the window library.</summary>
public sealed class WindowFailureTests : IDisposable
{
    private const string Game = "Zelmar.Desktop.dll";
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder folder = new("window-failure");

    [PrivateXServerFact]
    public void A_display_without_GLX_gives_the_message_and_exit_code_2()
    {
        using var server = PrivateXServer.Start("-extension", "GLX");

        var game = Run(server.Display, [], "--exit-after", "5");

        AssertRefused(game, "has no GLX extension");
    }

    [PrivateXServerFact]
    public void A_display_whose_OpenGL_driver_is_missing_gives_the_message_and_exit_code_2()
    {
        using var server = PrivateXServer.Start();

        // The driver path points at the test's own folder, which holds no driver, so the display
        // itself answers but no OpenGL context can be made on it.
        var game = Run(server.Display, new Dictionary<string, string?> { ["LIBGL_DRIVERS_PATH"] = folder.Path }, "--exit-after", "5");

        AssertRefused(game, "no OpenGL context could be made");
    }

    [PrivateXServerFact]
    public void A_driver_gone_since_a_start_that_remembered_the_display_still_gives_the_message()
    {
        using var server = PrivateXServer.Start();
        // This run has a working driver and leaves the opengl-checked file in the data folder. The
        // second run reads the same folder, so it meets the missing driver with the display
        // already remembered; the file is asserted first, or the test would only repeat the one
        // above.
        var first = Run(server.Display, [], "--exit-after", "1");
        Assert.True(first.ExitCode == 0, $"The game exited with {first.ExitCode}: {first.Error}");
        Assert.True(File.Exists(Path.Combine(folder.File("data"), "opengl-checked")), "The window opened without the display being remembered.");

        var game = Run(server.Display, new Dictionary<string, string?> { ["LIBGL_DRIVERS_PATH"] = folder.Path }, "--exit-after", "5");

        AssertRefused(game, "no OpenGL context could be made");
    }

    [Fact]
    public void A_display_that_does_not_answer_gives_the_message_and_exit_code_2()
    {
        // Servers take the lowest free numbers; one this high is nobody's.
        var number = Enumerable.Range(4000, 1000).First(static n => !Path.Exists($"/tmp/.X11-unix/X{n}") && !Path.Exists($"/tmp/.X{n}-lock"));

        var game = Run($":{number}", [], "--exit-after", "5");

        AssertRefused(game, "cannot be reached");
    }

    [Fact]
    public void A_Wayland_session_without_an_X_display_gives_the_message_and_exit_code_2()
    {
        // A null display makes Run add no DISPLAY entry, so the Wayland variable is the one
        // setting this test passes.
        var game = Run(null, new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = "wayland-0" }, "--exit-after", "5");

        AssertRefused(game, "this Wayland session has no X display");
    }

    [PrivateXServerFact]
    public void A_window_asked_for_larger_than_the_screen_opens_at_the_screens_size()
    {
        using var server = PrivateXServer.Start();

        var game = Run(server.Display, [], "--width", "100000", "--height", "100000", "--exit-after", "2");

        Assert.True(game.ExitCode == 0, $"The game exited with {game.ExitCode}: {game.Error}");
        Assert.Contains("larger than the screen of 1280 x 1024; it opens at 1280 x 1024", game.Error, StringComparison.Ordinal);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Exit code 2 tells a deliberate refusal from a normal end with 0 or a crash, and the reason
    /// tells one refusal from another.
    /// </summary>
    private static void AssertRefused((int ExitCode, string Error) game, string reason)
    {
        Assert.True(game.ExitCode == 2, $"The game exited with {game.ExitCode}: {game.Error}");
        Assert.Contains("Зелмар needs", game.Error, StringComparison.Ordinal);
        Assert.Contains(reason, game.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes DISPLAY into the dictionary it is given, so callers pass a new one for each run. The
    /// exit code and error text are read before the using declaration disposes the process.
    /// </summary>
    private (int ExitCode, string Error) Run(string? display, Dictionary<string, string?> environment, params string[] arguments)
    {
        if (display is not null)
        {
            environment["DISPLAY"] = display;
        }

        using var game = ProgramProcess.Start(Game, environment, [.. arguments, "--data-dir", folder.File("data")]);
        Assert.True(game.WaitForExit(ExitTimeout), "The game did not exit.");
        return (game.ExitCode, game.Error);
    }
}
