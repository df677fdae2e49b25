/*
 * Runs the built program on a private X server against a loopback settings server that gives bad
 * answers, one theory row for each kind. A row pairs the name that Serve turns into a server with
 * the text the game's error output must then hold, so the rows of Servers and the arms of Serve
 * have to be changed together. The display and the server start before the game because its
 * environment and arguments carry their addresses, and the using declarations dispose the game
 * first.
 */
using Xunit;
using Zelmar.Desktop.Tests.Support;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// The real program against a settings server that misbehaves: whatever the server does, the
/// game gets past its start-up cover, says why in its log, and runs until it is closed.
/// </summary>
public sealed class SettingsStartTests : IDisposable
{
    private const string Game = "Zelmar.Desktop.dll";
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder folder = new("settings-start");

    public static TheoryData<string, string> Servers() => new()
    {
        { "a redirect to a file", "only http and https" },
        { "a slow redirect to a file", "only http and https" },
        { "a redirect loop", "more than 5 redirects" },
        { "keys of the wrong type", "keys of the wrong type, which take their defaults: \"freePracticeGamesDaily\" (string" },
        { "numbers out of range", "The setting freePracticeGamesDaily of -5 is outside 0 to 1000 and is taken as 0." },
        { "an override for today in Latin letters", "The daily-word override \"PUDER\" for 24.12.2026 is not a five-letter word of the dictionary and was left out." },
    };

    [PrivateXServerTheory]
    [MemberData(nameof(Servers))]
    public void Nothing_a_settings_server_does_ends_the_game_or_holds_its_start(string what, string logged)
    {
        using var display = PrivateXServer.Start();
        using var server = Serve(what);
        // The fixed --now makes 24.12.2026 today, the date the override row names; with another
        // day its expected message would not fit. The game closes itself through --exit-after, so
        // a start that hangs shows up as a missed ExitTimeout.
        using var game = ProgramProcess.Start(
            Game,
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display },
            "--data-dir", folder.File("data"), "--settings-url", server.Address.ToString(), "--now", "2026-12-24T12:00:00", "--exit-after", "4", "--verbose");

        Assert.True(game.WaitForExit(ExitTimeout), $"The game with {what} did not exit.");
        Assert.True(game.ExitCode == 0, $"The game with {what} exited with {game.ExitCode}: {game.Error}");
        // A clean exit alone does not prove the start went on, since the game could sit behind its
        // cover until its time is up; this log line is the sign that it got further.
        Assert.True(game.Error.Contains("RemoteConfigs are fetched", StringComparison.Ordinal), $"The game with {what} stayed behind its cover: {game.Error}");
        Assert.Contains(logged, game.Error, StringComparison.Ordinal);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The override answer is the default arm, so a misspelt row name does not throw here: it gets
    /// that server and then fails on the log text it expected.
    /// </summary>
    private static LoopbackServer Serve(string what) => what switch
    {
        "a redirect to a file" => LoopbackServer.Redirecting(_ => "file:///etc/passwd", "{}"),
        "a slow redirect to a file" => LoopbackServer.Redirecting(_ => "file:///etc/passwd", "{}", TimeSpan.FromSeconds(2)),
        "a redirect loop" => LoopbackServer.Redirecting(_ => "/settings.json", "{}"),
        "keys of the wrong type" => LoopbackServer.Answering(200, """{"freePracticeGamesDaily": "3", "startWithDaily": true}"""),
        "numbers out of range" => LoopbackServer.Answering(200, """{"freePracticeGamesDaily": -5, "adsPracticeGamesDaily": 2147483647}"""),
        _ => LoopbackServer.Answering(200, """{"startWithDaily": true, "overrideAnswersForDates": {"array": [{"date": "24.12.2026", "answer": "PUDER"}]}}"""),
    };
}
