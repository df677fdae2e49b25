using System.Diagnostics;
using System.Numerics;
using Xunit;
using Zelmar.Desktop.Tests.Support;
using Zelmar.Desktop.Tests.Window;
using Zelmar.Screen;

namespace Zelmar.Desktop.Tests.Session;

/// <summary>
/// One run of the built game in a real window, as a player plays it: clicks on the views the
/// screen builder names, words typed on the keyboard, screenshots looked at until they show
/// what is expected, and the window closed at the end as a player closes it.
/// </summary>
internal sealed class PlayerWindow : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(150);

    private readonly WindowSession session;
    private readonly SessionLayout layout;
    private readonly SessionEvidence evidence;

    private PlayerWindow(WindowSession session, SessionLayout layout, SessionEvidence evidence, string dataDirectory)
    {
        this.session = session;
        this.layout = layout;
        this.evidence = evidence;
        DataDirectory = dataDirectory;
    }

    public string DataDirectory { get; }

    public ProgramProcess Game => session.Game;

    /// <summary>The whole canvas, where it lies in the window.</summary>
    public WindowBox Canvas => session.Box(new CanvasBox(Vector2.Zero, ScreenBuilder.CanvasSize));

    /// <param name="now">The local time the game's clock starts at.</param>
    /// <param name="exitAfterSeconds">A limit after which the game closes itself, should the session lose track of it.</param>
    public static PlayerWindow Start(SessionLayout layout, SessionEvidence evidence, string work, string dataDirectory, string now, double exitAfterSeconds)
    {
        evidence.Log($"The game starts at {now} on {dataDirectory}.");
        var session = WindowSession.Start(work, dataDirectory, Width, Height, exitAfterSeconds, "--now", now, "--verbose");
        evidence.Log($"Its window {session.Window} is open.");
        return new PlayerWindow(session, layout, evidence, dataDirectory);
    }

    public WindowBox Box(string path) => session.Box(layout.Box(path));

    public WindowBox Tile(int row, int column) => session.Box(layout.Tile(row, column));

    public WindowBox Key(char letter) => session.Box(layout.Key(letter));

    public IEnumerable<WindowBox> Parts(string path) => layout.Parts(path).Select(session.Box);

    /// <summary>A press and a release on the middle of the view.</summary>
    public void Click(string path)
    {
        evidence.Log($"Click {path}.");
        session.Click(session.Transform.ToWindow(layout.Box(path).Center));
    }

    /// <summary>A press and a release at a point of the canvas (origin at the centre, y up).</summary>
    public void ClickCanvas(Vector2 point, string what)
    {
        evidence.Log($"Click {what}.");
        session.Click(session.Transform.ToWindow(point));
    }

    /// <summary>Types the word by the Serbian key positions and presses Enter.</summary>
    public void Enter(string word)
    {
        evidence.Log($"Type {word} and Enter.");
        session.Press([.. SerbianKeyNames.For(word), SerbianKeyNames.Enter]);
    }

    /// <summary>
    /// Takes screenshots until the check finds nothing wrong and returns the last one; fails
    /// with what it found last when the time runs out. The last screenshot is kept under the name.
    /// </summary>
    public XwdImage WaitFor(string name, string what, TimeSpan timeout, Func<XwdImage, IEnumerable<string>> problems)
    {
        var shot = evidence.NextShot(name);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var image = XwdImage.Read(session.Screenshot(shot));
            var found = problems(image).ToList();
            if (found.Count == 0)
            {
                evidence.Log($"Seen: {what} ({shot}).");
                return image;
            }

            if (clock.Elapsed > timeout || Game.HasExited)
            {
                Assert.Fail($"Waited {timeout.TotalSeconds:0.#} s for {what}{(Game.HasExited ? ", and the game closed" : string.Empty)}:{Environment.NewLine}"
                    + $"{string.Join(Environment.NewLine, found)}{Environment.NewLine}Last screenshot: {shot}.");
            }

            Thread.Sleep(PollInterval);
        }
    }

    /// <summary>
    /// Waits for the first screen after a start, then for the start-up cover to finish fading:
    /// nearly gone it no longer shows, but it still takes every click and key.
    /// </summary>
    public XwdImage WaitForStartUp(string name, string what, TimeSpan timeout, Func<XwdImage, IEnumerable<string>> problems)
    {
        var image = WaitFor(name, what, timeout, problems);
        if (!Game.WaitForTraced("playable", 1, timeout))
        {
            Assert.Fail($"The start-up cover did not lift within {timeout.TotalSeconds:0.#} s.");
        }

        Game.WaitForSettled(timeout);
        return image;
    }

    /// <summary>A screenshot kept under the name, as the window shows it now.</summary>
    public XwdImage Look(string name) => XwdImage.Read(session.Screenshot(evidence.NextShot(name)));

    /// <summary>Reads the progress file until it says what is expected, and returns it.</summary>
    public StoredProgress WaitForStore(string what, TimeSpan timeout, Func<StoredProgress, IEnumerable<string>> problems)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var stored = StoredProgress.Read(DataDirectory);
            var found = stored is null ? ["There is no progress file."] : problems(stored).ToList();
            if (found.Count == 0)
            {
                evidence.Log($"Stored: {what}.");
                return stored!;
            }

            if (clock.Elapsed > timeout)
            {
                Assert.Fail($"Waited {timeout.TotalSeconds:0.#} s for the progress file to hold {what}:{Environment.NewLine}"
                    + $"{string.Join(Environment.NewLine, found)}{Environment.NewLine}The file holds:{Environment.NewLine}{stored}");
            }

            Thread.Sleep(PollInterval);
        }
    }

    /// <summary>Closes the window as a window manager's close button does, and waits for the game to end well.</summary>
    public void Close()
    {
        evidence.Log("Close the window.");
        using (var desktop = XDesktop.TryOpen())
        {
            if (desktop is null)
            {
                Assert.Fail("The test could not open the X display to close the window.");
            }

            desktop!.RequestClose(session.Window);
        }

        Assert.True(Game.WaitForExit(CloseTimeout), $"The game was still running {CloseTimeout.TotalSeconds} s after its window was asked to close.");
        Assert.True(Game.ExitCode == 0, $"The game ended with exit code {Game.ExitCode} after its window was closed.");
        Assert.True(
            Game.Transcript.Contains("The window was closed.", StringComparison.Ordinal),
            "The game did not log that its window was closed; it ended some other way.");
        evidence.Log("The game has ended with exit code 0.");
    }

    public void Dispose() => session.Dispose();
}
