using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Xunit;
using Zelmar.Desktop.Rendering;
using Zelmar.Desktop.Tests.Support;
using Zelmar.Screen;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// The built game in a real window, driven as a player drives it: it waits for the window,
/// clicks with no hold as a touchpad taps, types physical keys, and takes
/// screenshots into its work folder.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    // The frame of a tile that waits for a letter.
    public static readonly (byte R, byte G, byte B) EmptyTileBorder = (211, 214, 223);

    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan BoardTimeout = TimeSpan.FromSeconds(20);

    // How long the game may take to take a click or a key: only a stuck game needs this long.
    private static readonly TimeSpan InputTimeout = TimeSpan.FromSeconds(30);

    // A person looks at a still picture: a screenshot waits this long at most for the screen to
    // come to rest, so that a panel that pops up is seen in place and a toast that holds is seen.
    private static readonly TimeSpan StillTimeout = TimeSpan.FromSeconds(1);

    // How long the fade of a cover or panel may run before the test goes on while it still moves.
    private static readonly TimeSpan SettleTimeout = TimeSpan.FromSeconds(5);

    private readonly string work;

    // The X display of the window, when it is not the tests' own.
    private readonly string? display;

    private WindowSession(string work, string? display, ProgramProcess game, string window, CanvasTransform transform)
    {
        this.work = work;
        this.display = display;
        Game = game;
        Window = window;
        Transform = transform;
    }

    public ProgramProcess Game { get; }

    /// <summary>The X display of the window; null for the tests' own.</summary>
    public string? Display => display;

    /// <summary>The X window id, as xdotool gives it.</summary>
    public string Window { get; }

    /// <summary>How the canvas lies in the window, at the size the window really has.</summary>
    public CanvasTransform Transform { get; private set; }

    public static WindowSession Start(string work, string dataDirectory, int? width, int? height, double exitAfterSeconds, params string[] moreArguments)
        => Start(work, dataDirectory, width, height, exitAfterSeconds, new Dictionary<string, string>(), moreArguments);

    /// <summary>Starts the game with the environment given; a DISPLAY there is the display its window and the session's tools use.</summary>
    public static WindowSession Start(string work, string dataDirectory, int? width, int? height, double exitAfterSeconds, IReadOnlyDictionary<string, string> environment, params string[] moreArguments)
    {
        var display = environment.GetValueOrDefault("DISPLAY");
        return Attach(work, display, ProgramProcess.StartGame(dataDirectory, width, height, exitAfterSeconds, environment, moreArguments));
    }

    /// <summary>Takes over a game started with its trace on (under wine, for one), once its window has drawn its first picture on <paramref name="display"/>.</summary>
    public static WindowSession Attach(string work, string? display, ProgramProcess game)
    {
        try
        {
            var window = WaitForWindow(display, game);

            // The game may give its window another size once it is up (a remembered one, or
            // one fitted to the screen): the canvas lies where the first picture was drawn.
            if (!game.WaitForTraced("size ", 1, WindowTimeout))
            {
                Assert.Fail($"The game drew no picture within {WindowTimeout.TotalSeconds} s. It said:{Environment.NewLine}{game.Transcript}");
            }

            var (actualWidth, actualHeight) = ShownSize(game);
            return new WindowSession(work, display, game, window, CanvasTransform.Fit(ScreenBuilder.CanvasSize, actualWidth, actualHeight));
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public WindowBox Box(CanvasBox box) => WindowBox.Of(box, Transform);

    /// <summary>
    /// Waits, as a player does, until the start-up cover has gone and the first tile shows
    /// plainly; meanwhile closes, in turn, the panels a first start shows over the board. A
    /// click that lands on the cover does nothing.
    /// </summary>
    public void WaitForBoard(WindowBox firstTile, IReadOnlyList<Vector2> closeClicksOnCanvas)
    {
        var closeClicks = closeClicksOnCanvas.Select(Transform.ToWindow).ToList();
        var clicks = 0;
        WaitForBoard(firstTile, closeClicks.Count == 0 ? null : () => Click(closeClicks[clicks++ % closeClicks.Count]));
    }

    /// <summary>
    /// Waits until the first tile shows plainly, framed in <paramref name="tileBorder"/> (the
    /// light palette's frame when not given), doing the given step meanwhile to close the panels over it.
    /// </summary>
    public void WaitForBoard(WindowBox firstTile, Action? closeNext, (byte R, byte G, byte B)? tileBorder = null)
    {
        var clock = Stopwatch.StartNew();
        string shot;
        do
        {
            shot = Screenshot("start");
            if (Picture.BorderShare(XwdImage.Read(shot), firstTile, tileBorder ?? EmptyTileBorder) >= 0.9)
            {
                // A fading cover or panel still takes input; let it finish.
                if (!Game.WaitForTraced("playable", 1, BoardTimeout))
                {
                    Assert.Fail($"The start-up cover did not lift within {BoardTimeout.TotalSeconds} s. {Evidence(shot)}");
                }

                Game.WaitForSettled(SettleTimeout);
                return;
            }

            closeNext?.Invoke();
            Thread.Sleep(250);
        }
        while (clock.Elapsed < BoardTimeout && !Game.HasExited);

        Assert.Fail($"The board did not show within {BoardTimeout.TotalSeconds} s. {Evidence(shot)}");
    }

    /// <summary>
    /// Clicks there as a touchpad taps: the press and the release in one go, with no time
    /// between them, as many times as asked; returns once the game has taken every click and
    /// shown the frame that took it, while what the clicks started (a toast, a fade) runs on.
    /// </summary>
    public void Click(Vector2 at, int times = 1)
    {
        var x = ((int)MathF.Round(at.X)).ToString(CultureInfo.InvariantCulture);
        var y = ((int)MathF.Round(at.Y)).ToString(CultureInfo.InvariantCulture);
        var taken = Game.Traced("click ") + times;
        ExternalTool.CheckOn(
            display,
            "xdotool",
            "mousemove", "--window", Window, x, y,
            "click", "--repeat", times.ToString(CultureInfo.InvariantCulture), "--delay", "1", "1");
        WaitForInput("click ", taken, $"{times} click(s) at {x},{y}");
    }

    /// <summary>Presses physical keys one after another, by their X names (s, l, Return), each once the game has taken the one before.</summary>
    public void Press(params string[] keys)
    {
        foreach (var key in keys)
        {
            var taken = Game.Traced("key ") + 1;
            ExternalTool.CheckOn(display, "xdotool", "key", "--window", Window, "--clearmodifiers", key);
            WaitForInput("key ", taken, $"the key {key}");
        }
    }

    /// <summary>
    /// Presses physical keys as a fast typist does, all in one go with no time between them, so
    /// several arrive within one frame; returns once the game has taken every one.
    /// </summary>
    public void PressAtOnce(params string[] keys)
    {
        var taken = Game.Traced("key ") + keys.Length;
        ExternalTool.Check("xdotool", ["key", "--window", Window, "--clearmodifiers", "--delay", "0", .. keys]);
        WaitForInput("key ", taken, $"the keys {string.Join(' ', keys)}");
    }

    /// <summary>Waits, a few seconds at most, until nothing moves on the game's screen: what a click or a key started has run its course.</summary>
    public void WaitUntilStill() => Game.WaitForSettled(SettleTimeout);

    /// <summary>Waits until the game's loop waits without drawing: nothing moves and nothing is due.</summary>
    public void WaitUntilResting()
    {
        if (!Game.WaitForResting(SettleTimeout))
        {
            Assert.Fail($"The game did not come to rest within {SettleTimeout.TotalSeconds} s. It said:{Environment.NewLine}{Game.Transcript}");
        }
    }

    /// <summary>Waits until the game's trace has said this once more than it had when <paramref name="before"/> was counted.</summary>
    public void WaitForTraced(string line, int before, string what)
    {
        if (!Game.WaitForTraced(line, before + 1, InputTimeout))
        {
            Assert.Fail($"The game did not show {what} within {InputTimeout.TotalSeconds} s. It said:{Environment.NewLine}{Game.Transcript}");
        }
    }

    private void WaitForInput(string kind, int count, string what)
    {
        if (!Game.WaitForTraced(kind, count, InputTimeout))
        {
            Assert.Fail($"The game did not take {what} within {InputTimeout.TotalSeconds} s. It said:{Environment.NewLine}{Game.Transcript}");
        }
    }

    /// <summary>
    /// Takes screenshots until one shows what <paramref name="shows"/> looks for, or the board's
    /// time is up; then, once what was opening has settled, the screenshot to look at.
    /// </summary>
    public string ScreenshotOnceShown(string name, Func<XwdImage, bool> shows)
    {
        var clock = Stopwatch.StartNew();
        while (!shows(XwdImage.Read(Screenshot(name))) && clock.Elapsed < BoardTimeout)
        {
            Thread.Sleep(250);
        }

        WaitUntilStill();
        return Screenshot(name);
    }

    /// <summary>A screenshot of the window once the game's screen is at rest, or has moved for a second.</summary>
    public string Screenshot(string name)
    {
        Game.WaitForSettled(StillTimeout);
        var path = Path.Combine(work, $"{name}.xwd");
        ExternalTool.CheckOn(display, "xwd", "-id", Window, "-silent", "-out", path);
        return path;
    }

    /// <summary>The screenshot kept and what the game said, for a failure message.</summary>
    public string Evidence(string shot) => $"Screenshot: {Keep(shot)}{Environment.NewLine}The game said:{Environment.NewLine}{Game.Transcript}";

    public void Dispose() => Game.Dispose();

    /// <summary>Keeps a screenshot beside the test results, as a PNG where ImageMagick is at hand.</summary>
    public static string Keep(string shot)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "window-screenshots", DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        var png = Path.Combine(folder, Path.ChangeExtension(Path.GetFileName(shot), ".png"));
        if (ExternalTool.IsOnPath("convert") && ExternalTool.Run("convert", shot, png).ExitCode == 0 && File.Exists(png))
        {
            return png;
        }

        var kept = Path.Combine(folder, Path.GetFileName(shot));
        File.Copy(shot, kept, overwrite: true);
        return kept;
    }

    /// <summary>
    /// Makes the window this size, as a window manager or a player dragging its corner does,
    /// and waits until the game shows its picture at the size the window then has.
    /// </summary>
    public void Resize(int width, int height)
    {
        var before = Game.Traced("size ");
        ExternalTool.CheckOn(display, "xdotool", "windowsize", Window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        var (actualWidth, actualHeight) = WindowSize(display, Window);
        var line = string.Create(CultureInfo.InvariantCulture, $"size {actualWidth}x{actualHeight}");
        if (!Game.WaitForTraced("size ", before + 1, InputTimeout) || !Game.WaitForTraced(line, 1, InputTimeout) || ShownSize(Game) != (actualWidth, actualHeight))
        {
            Assert.Fail($"The game did not show its picture at {actualWidth}x{actualHeight} within {InputTimeout.TotalSeconds} s. It said:{Environment.NewLine}{Game.Transcript}");
        }

        Transform = CanvasTransform.Fit(ScreenBuilder.CanvasSize, actualWidth, actualHeight);
    }

    private static string WaitForWindow(string? display, ProgramProcess game)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < WindowTimeout)
        {
            if (game.HasExited)
            {
                Assert.Fail($"The game closed before its window appeared. It said:{Environment.NewLine}{game.Transcript}");
            }

            var found = ExternalTool.RunOn(
                display,
                "xdotool",
                ExternalTool.DefaultTimeout,
                "search", "--all", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "Зелмар");
            var window = found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (found.ExitCode == 0 && window is not null)
            {
                return window;
            }

            Thread.Sleep(200);
        }

        Assert.Fail($"No window named Зелмар appeared within {WindowTimeout.TotalSeconds} s. The game said:{Environment.NewLine}{game.Transcript}");
        return string.Empty;
    }

    /// <summary>The size of the window the game last drew its picture for, from its trace.</summary>
    private static (int Width, int Height) ShownSize(ProgramProcess game)
    {
        var size = game.LastTraced("size ")![5..].Split('x');
        return (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
    }

    /// <summary>The size the window has, which a window manager may have changed from the one asked for.</summary>
    private static (int Width, int Height) WindowSize(string? display, string window)
    {
        var shell = ExternalTool.CheckOn(display, "xdotool", "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.Split('=', 2))
            .Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0], pair => pair[1]);
        return (int.Parse(shell["WIDTH"], CultureInfo.InvariantCulture), int.Parse(shell["HEIGHT"], CultureInfo.InvariantCulture));
    }
}
