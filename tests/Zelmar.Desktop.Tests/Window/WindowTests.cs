using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Xunit;
using Zelmar.Desktop.Rendering;
using Zelmar.Screen;

namespace Zelmar.Desktop.Tests.Window;

public sealed class WindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    // The frame of a tile that holds a letter, and of one that waits for it.
    private static readonly (byte R, byte G, byte B) FilledTileBorder = (135, 139, 156);
    private static readonly (byte R, byte G, byte B) EmptyTileBorder = (211, 214, 223);

    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan BoardTimeout = TimeSpan.FromSeconds(20);

    private readonly string work = Path.Combine(Path.GetTempPath(), $"zelmar-window-{Guid.NewGuid():N}");

    public WindowTests()
    {
        Directory.CreateDirectory(work);
    }

    [WindowFact]
    public void Letters_clicked_on_the_screen_and_typed_on_the_keyboard_fill_the_first_row()
    {
        Display.Require();

        // One key from each row of the on-screen keyboard, then one physical key: R stands where Р is.
        const string typed = "ЉЖМР";
        var layout = ScreenLayout.AfterFirstStart(typed[0]);
        using var game = GameProcess.Start(Path.Combine(work, "data"), Width, Height, exitAfterSeconds: 30);
        var window = WaitForWindow(game);
        var (width, height) = WindowSize(window);
        var transform = CanvasTransform.Fit(ScreenBuilder.CanvasSize, width, height);
        WindowBox TileAt(int row, int column) => WindowBox.Of(layout.Tile(row, column), transform);
        WaitForBoard(game, window, TileAt(0, 0), layout.CloseClicks.Select(transform.ToWindow).ToList());

        foreach (var letter in typed[..3])
        {
            Click(window, transform.ToWindow(layout.Key(letter).Center));
        }

        ExternalTool.Check("xdotool", "key", "--clearmodifiers", "r");
        Thread.Sleep(600);

        var shot = Screenshot(window, "typed");
        var image = XwdImage.Read(shot);
        var problems = new List<string>();
        if (game.HasExited)
        {
            problems.Add("The game closed before the screenshot.");
        }

        for (var column = 0; column < 5; column++)
        {
            var tile = TileAt(0, column);
            var filled = column < typed.Length;
            var border = Picture.BorderShare(image, tile, filled ? FilledTileBorder : EmptyTileBorder);
            var ink = Picture.InkPixels(image, tile.Inner(0.6f, 0.7f));
            if (border < 0.9)
            {
                problems.Add($"Tile (0,{column}) shows the {(filled ? "filled" : "empty")} frame on {border:P0} of its edge.");
            }

            if (filled ? ink < 20 : ink > 0)
            {
                problems.Add($"Tile (0,{column}) has {ink} dark pixels where it should {(filled ? "show a letter" : "be empty")}.");
            }
        }

        for (var column = 0; column < 5; column++)
        {
            var tile = TileAt(1, column);
            if (Picture.BorderShare(image, tile, EmptyTileBorder) < 0.9 || Picture.InkPixels(image, tile.Inner(0.8f, 0.8f)) > 0)
            {
                problems.Add($"Tile (1,{column}) is not an empty tile.");
            }
        }

        // Each tile must show the letter of the key that typed it, more like it than like the other three.
        var keyGlyphs = typed.ToDictionary(c => c, c => Picture.Glyph(image, WindowBox.Of(layout.Key(c), transform).Inner(0.8f, 0.8f)));
        for (var column = 0; column < typed.Length; column++)
        {
            var glyph = Picture.Glyph(image, TileAt(0, column).Inner(0.8f, 0.8f));
            var likest = typed.MaxBy(c => Picture.Likeness(glyph, keyGlyphs[c]));
            if (likest != typed[column])
            {
                problems.Add($"Tile (0,{column}) shows a letter more like {likest} than {typed[column]}.");
            }
        }

        if (problems.Count > 0)
        {
            Assert.Fail($"{string.Join(Environment.NewLine, problems)}{Environment.NewLine}Screenshot: {Keep(shot)}{Environment.NewLine}The game said:{Environment.NewLine}{game.Output}");
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
            // A file the killed game still held; the temporary folder is cleaned by the system.
        }
    }

    private static string WaitForWindow(GameProcess game)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < WindowTimeout)
        {
            if (game.HasExited)
            {
                Assert.Fail($"The game closed before its window appeared. It said:{Environment.NewLine}{game.Output}");
            }

            var found = ExternalTool.Run(
                "xdotool", "search", "--all", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "Зелмар");
            var window = found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (found.ExitCode == 0 && window is not null)
            {
                return window;
            }

            Thread.Sleep(200);
        }

        Assert.Fail($"No window named Зелмар appeared within {WindowTimeout.TotalSeconds} s. The game said:{Environment.NewLine}{game.Output}");
        return string.Empty;
    }

    /// <summary>The size the window has, which a window manager may have changed from the one asked for.</summary>
    private static (int Width, int Height) WindowSize(string window)
    {
        var shell = ExternalTool.Check("xdotool", "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.Split('=', 2))
            .Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0], pair => pair[1]);
        return (int.Parse(shell["WIDTH"], CultureInfo.InvariantCulture), int.Parse(shell["HEIGHT"], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Waits, as a player does, until the start-up cover has gone and the first tile shows
    /// plainly; meanwhile closes, in turn, the panels a first start shows over the board. A
    /// click that lands on the cover does nothing.
    /// </summary>
    private void WaitForBoard(GameProcess game, string window, WindowBox firstTile, List<Vector2> closeClicks)
    {
        var clock = Stopwatch.StartNew();
        var clicks = 0;
        string shot;
        do
        {
            shot = Screenshot(window, "start");
            if (Picture.BorderShare(XwdImage.Read(shot), firstTile, EmptyTileBorder) >= 0.9)
            {
                // A fading cover or panel still takes input; let it finish.
                Thread.Sleep(500);
                return;
            }

            if (closeClicks.Count > 0)
            {
                Click(window, closeClicks[clicks++ % closeClicks.Count]);
            }

            Thread.Sleep(250);
        }
        while (clock.Elapsed < BoardTimeout && !game.HasExited);

        Assert.Fail($"The board did not show within {BoardTimeout.TotalSeconds} s. Screenshot: {Keep(shot)}{Environment.NewLine}The game said:{Environment.NewLine}{game.Output}");
    }

    /// <summary>
    /// A press and a release the game can tell apart: it reads the mouse once a frame, so a
    /// click sent in one go would fall between two frames.
    /// </summary>
    private static void Click(string window, Vector2 at)
    {
        var x = ((int)MathF.Round(at.X)).ToString(CultureInfo.InvariantCulture);
        var y = ((int)MathF.Round(at.Y)).ToString(CultureInfo.InvariantCulture);
        ExternalTool.Check("xdotool", "mousemove", "--window", window, x, y, "mousedown", "1");
        Thread.Sleep(80);
        ExternalTool.Check("xdotool", "mouseup", "1");
        Thread.Sleep(300);
    }

    private string Screenshot(string window, string name)
    {
        var path = Path.Combine(work, $"{name}.xwd");
        ExternalTool.Check("xwd", "-id", window, "-silent", "-out", path);
        return path;
    }

    /// <summary>Keeps a screenshot beside the test results, as a PNG where ImageMagick is at hand.</summary>
    private static string Keep(string shot)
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
}
