/*
 * Starts the built game on a data folder where the preferences, cached settings, reminders and
 * analytics log are each a FIFO or a link to /dev/zero. The settings address points at the special
 * cache file too, so that path is covered from both sides. Reaching the complaint about the
 * missing display proves that the start got past them all.
 */
using Xunit;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;

namespace Zelmar.Desktop.Tests.Hosting;

public sealed class DeviceFileStartTests : IDisposable
{
    private const string Game = "Zelmar.Desktop.dll";
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(30);

    private readonly TempFolder folder = new("special-start");

    [Theory]
    [InlineData("FIFOs")]
    [InlineData("links to /dev/zero")]
    public void The_game_gets_through_its_start_with_special_files_in_place_of_all_of_its_own(string what)
    {
        var data = folder.Sub("data");
        foreach (var name in (string[])[FilePreferenceStore.FileName, RemoteSettingsService.CacheFileName, ReminderFile.FileName, AnalyticsLog.FileName])
        {
            var path = Path.Combine(data.FullName, name);
            if (what == "FIFOs")
            {
                DeviceFiles.MakeFifo(path);
            }
            else
            {
                File.CreateSymbolicLink(path, "/dev/zero");
            }
        }

        // Without a display the start ends at the window, after the store, the settings, the reminders and the log.
        using var game = ProgramProcess.Start(Game, "--data-dir", data.FullName, "--settings-url", Path.Combine(data.FullName, RemoteSettingsService.CacheFileName), "--exit-after", "1");

        // The time limit is the heart of the test: opening a FIFO that has no writer blocks, and
        // reading /dev/zero never comes to an end.
        Assert.True(game.WaitForExit(ExitTimeout), $"The game with {what} for its files did not get through its start.");
        Assert.True(game.ExitCode == 2, $"The game with {what} exited with {game.ExitCode}: {game.Error}");
        Assert.Contains("needs a graphical display", game.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", game.Error, StringComparison.Ordinal);
    }

    public void Dispose() => folder.Dispose();
}
