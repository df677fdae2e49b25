/*
 * Starts the built game as a child process with one unusable option value per case and judges the
 * refusal from outside, by its exit code, its error text and the disk. Refused supplies the
 * arguments, the time zone and a fragment of the expected message; the theory appends a data
 * folder under the test's temporary folder, which is disposed after each case.
 */
using Xunit;
using Zelmar.Desktop.Tests.Support;

namespace Zelmar.Desktop.Tests.Hosting;

public sealed class CommandLineTests : IDisposable
{
    private const string Game = "Zelmar.Desktop.dll";
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(30);

    private readonly TempFolder folder = new("command-line");

    /// <summary>Values the game cannot start with, the time zone they are given in, and what the refusal must say.</summary>
    public static TheoryData<string[], string, string> Refused() => new()
    {
        { ["--width", "-5"], "UTC", "--width needs a whole number of pixels above 0" },
        { ["--width", "0", "--height", "960"], "UTC", "--width needs a whole number of pixels above 0" },
        { ["--height", "1e5"], "UTC", "--height needs a whole number of pixels above 0" },
        { ["--width", "99999999999"], "UTC", "--width needs a whole number of pixels above 0" },
        { ["--now", "9999-12-31T12:00"], "UTC", "--now must lie between" },
        { ["--now", "0001-01-01"], "Asia/Tokyo", "--now must lie between" },
        { ["--now", "0001-01-01"], "America/New_York", "--now must lie between" },
        { ["--now", "yesterday"], "UTC", "--now needs a local date and time" },
        { ["--exit-after", "NaN"], "UTC", "--exit-after needs a number of seconds" },
        { ["--exit-after", "-1"], "UTC", "--exit-after needs a number of seconds" },
        { ["--exit-after", "Infinity"], "UTC", "--exit-after needs a number of seconds" },
        { ["--exit-after", "1e400"], "UTC", "--exit-after needs a number of seconds" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_value_the_game_cannot_start_with_is_refused_with_a_message_and_exit_code_2_before_anything_is_written(string[] arguments, string zone, string message)
    {
        // Only the path is built here, so if the folder exists afterwards, the game made it.
        var data = Path.Combine(folder.Path, "data");
        // The zone matters to the --now cases: midnight on 0001-01-01 in Tokyo still falls before
        // year 1 in UTC, while in New York it is already some hours into that day in UTC, and both
        // must be refused.
        using var game = ProgramProcess.Start(Game, new Dictionary<string, string?> { ["TZ"] = zone }, [.. arguments, "--data-dir", data]);

        Assert.True(game.WaitForExit(ExitTimeout), $"The game given {string.Join(' ', arguments)} did not exit.");
        Assert.True(game.ExitCode == 2, $"The game given {string.Join(' ', arguments)} exited with {game.ExitCode}: {game.Error}");
        Assert.Contains(message, game.Error, StringComparison.Ordinal);
        // .NET begins each stack trace line this way, so its absence shows a plain message and not
        // an escaped exception.
        Assert.DoesNotContain("   at ", game.Error, StringComparison.Ordinal);
        Assert.False(Directory.Exists(data), "The game wrote to its data folder.");
    }

    public void Dispose() => folder.Dispose();
}
