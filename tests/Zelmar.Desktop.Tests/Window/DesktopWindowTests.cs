/*
 * Tests the running game from the outside, as the desktop sees it. Each test starts the game
 * through WindowSession on a folder of its own, then asks xdotool and xprop about the window or
 * compares screenshots with the empty tile border. Two tests put an xlogo window over the game
 * with Cover, which needs the game's screen position from Position first. X clients and the window
 * manager act in their own time, so results are polled against a time limit and then asserted,
 * which makes a timeout fail with the values last seen.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit;
using Zelmar.Desktop.Hosting;
using Zelmar.Desktop.Linux;
using Zelmar.Guessing;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>The window as a desktop window: its picture when uncovered, its place, its icon, its class, a second start.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class DesktopWindowTests : IDisposable
{
    /// <summary>
    /// The cover window takes its size from this width and height too, so it hides only a game
    /// started with them.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    // How long the window manager may take to stack and focus the windows: only a stuck one needs this long.
    private static readonly TimeSpan ArrangeTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets an unused folder
    /// and its first game finds no saved data.
    /// </summary>
    private readonly string work = Path.Combine(Path.GetTempPath(), $"zelmar-window-{Guid.NewGuid():N}");

    public DesktopWindowTests()
    {
        Directory.CreateDirectory(work);
    }

    [WindowFact]
    public void An_idle_window_uncovered_by_another_shows_its_picture_again_within_a_tenth_of_a_second()
    {
        Display.Require();
        using var layout = ScreenLayout.AfterFirstStart('Љ');
        using var session = WindowSession.Start(work, Path.Combine(work, "data"), Width, Height, exitAfterSeconds: 30);
        // The border of this one empty tile stands for the whole board: a low share of border
        // colour means covered, a high share means visible.
        var tile = session.Box(layout.Tile(0, 0));
        session.WaitForBoard(tile, layout.CloseClicks);
        var (left, top) = Position(session.Window);

        // The board rests: nothing moves, so nothing is drawn unless the window asks for it.
        session.WaitUntilResting();
        // The end of this block kills xlogo, and that is the moment of uncovering. The block must
        // close before the wait below starts.
        using (var cover = Cover(left, top))
        {
            // ShotWhen returns its last picture even when the wait ran out, so the condition is
            // asserted again on the returned file.
            var covered = ShotWhen(session, "covered", image => Picture.BorderShare(image, tile, WindowSession.EmptyTileBorder) < 0.5);
            Assert.True(
                Picture.BorderShare(XwdImage.Read(covered), tile, WindowSession.EmptyTileBorder) < 0.5,
                $"The other window did not cover the board, so uncovering it proves nothing. {session.Evidence(covered)}");
        }

        Thread.Sleep(100);
        // One screenshot with no polling: a retry would let a late repaint pass, and the time
        // limit is what is being tested.
        var shot = session.Screenshot("uncovered");
        Assert.True(
            Picture.BorderShare(XwdImage.Read(shot), tile, WindowSession.EmptyTileBorder) >= 0.9,
            $"0.1 s after the other window went, the board did not show again. {session.Evidence(shot)}");
    }

    [WindowFact]
    public void The_window_opens_where_and_as_big_as_it_was_left_unless_that_place_is_off_every_screen()
    {
        Display.Require();
        // All the starts in this test share the folder, because the kept placement is handed from
        // one to the next through it.
        var data = Path.Combine(work, "data");
        using (var first = WindowSession.Start(work, data, Width, Height, exitAfterSeconds: 8))
        {
            ExternalTool.Check("xdotool", "windowsize", first.Window, "450", "800");
            ExternalTool.Check("xdotool", "windowmove", first.Window, "150", "40");
            var clock = Stopwatch.StartNew();
            // xdotool's requests go through the window manager and may take effect later. The loop
            // waits for both the move and the resize, and the assertion after it reports the real
            // geometry if they never arrive.
            while (Geometry(first.Window) != (150, 40, 450, 800) && clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                Thread.Sleep(100);
            }

            Assert.Equal((150, 40, 450, 800), Geometry(first.Window));
            // The game has to end by itself here, since the placement file is read next and
            // disposing the session early could cut its saving short.
            Assert.True(first.Game.WaitForExit(TimeSpan.FromSeconds(30)), "The first game did not close by itself.");
        }

        using var kept = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, WindowPlacement.FileName)));
        Assert.Equal([150, 40, 450, 800], new[] { "x", "y", "width", "height" }.Select(k => kept.RootElement.GetProperty(k).GetInt32()));

        // No width or height is passed, so the 450 by 800 expected below can come only from the
        // kept placement.
        using (var second = WindowSession.Start(work, data, null, null, exitAfterSeconds: 4))
        {
            Assert.Equal((150, 40, 450, 800), Geometry(second.Window));
            Assert.True(second.Game.WaitForExit(TimeSpan.FromSeconds(30)), "The second game did not close by itself.");
        }

        // A screen that has gone, or one too small for the kept size: the window opens on the
        // screen there is, as on a first start.
        foreach (var place in (string[])["""{ "x": 4000, "y": 3000, "width": 450, "height": 800 }""", """{ "x": 0, "y": 0, "width": 900, "height": 3000 }"""])
        {
            // Overwrites the placement the previous game left. The first has a usable size at a
            // place beyond the screen; the second has a usable place but a height of 3000.
            File.WriteAllText(Path.Combine(data, WindowPlacement.FileName), place);
            using var next = WindowSession.Start(work, data, null, null, exitAfterSeconds: 3);
            var (x, y, _, height) = Geometry(next.Window);
            var (screenWidth, screenHeight) = ScreenSize();
            // The top left corner must lie on the screen with more than 100 pixels to spare at the
            // right and bottom, so a window showing only a sliver fails.
            Assert.True(x >= 0 && y >= 0 && x < screenWidth - 100 && y < screenHeight - 100, $"From {place} the window opened at {x},{y}, off the {screenWidth}x{screenHeight} screen.");
            // The first-start height is 86% of the screen, rounded down: on a screen 1080 high,
            // 928.8 gives 928. Neither 800 nor 3000 from the placement may survive.
            Assert.Equal((int)(screenHeight * 0.86), height);
            Assert.True(next.Game.WaitForExit(TimeSpan.FromSeconds(30)), "The game did not close by itself.");
        }
    }

    [WindowFact]
    public void The_window_icon_is_the_logo_tiles_in_their_colours_at_several_sizes()
    {
        Display.Require();
        using var session = WindowSession.Start(work, Path.Combine(work, "data"), Width, Height, exitAfterSeconds: 20);
        // The icon is set as the loop starts, a moment after the window shows.
        var clock = Stopwatch.StartNew();
        // The format 32c makes xprop print the property as plain decimal numbers, which Icons can
        // parse. Until the property exists the answer has no equals sign, so that sign ends the
        // wait.
        var answer = ExternalTool.Run("xprop", "-id", session.Window, "-notype", "32c", "_NET_WM_ICON");
        while (!answer.Output.Contains('=', StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(200);
            answer = ExternalTool.Run("xprop", "-id", session.Window, "-notype", "32c", "_NET_WM_ICON");
        }

        Assert.True(answer.Output.Contains('=', StringComparison.Ordinal), $"The window has no icon: {answer.Output}{answer.Error}");
        var icons = Icons(answer.Output);
        Assert.Contains(icons, i => i.Size == 16);
        Assert.Contains(icons, i => i.Size == 128);

        // Three over three, near the left edge of each tile's face, clear of its white letter.
        var (size, pixels) = icons.Single(i => i.Size == 128);
        // Row by row, the upper three tiles first, so i % 3 is the column and i / 3 the row.
        var colours = new[] { Constants.green, Constants.yellow, Constants.gray, Constants.green, Constants.yellow, Constants.green };
        for (var i = 0; i < colours.Length; i++)
        {
            // The factors are shares of the icon's side. For tile 4 at size 128, column 1 and row
            // 1 give x = 49 and y = 84, which is pixel 84 * 128 + 49 = 10801.
            var x = (int)(size * (0.065 + (0.323 * (i % 3))));
            var y = (int)(size * (0.338 + (0.324 * (i / 3))));
            var argb = pixels[(y * size) + x];
            var expected = ((byte)(colours[i].R * 255f), (byte)(colours[i].G * 255f), (byte)(colours[i].B * 255f));
            // Each pixel is packed as alpha, red, green, blue from the top byte down; the casts to
            // byte drop the higher bits.
            var found = ((byte)(argb >> 16), (byte)(argb >> 8), (byte)argb);
            Assert.True(argb >> 24 == 0xFF && Picture.IsNear(found, expected), $"Tile {i} of the icon is {found} at {x},{y}, not {expected}.");
        }

        // The top left corner must be fully transparent, so an icon on a solid background fails.
        Assert.Equal(0u, pixels[0] >> 24);
    }

    [WindowFact]
    public void The_window_class_is_the_one_the_menu_entry_names_so_a_dock_puts_them_together()
    {
        Display.Require();
        using var session = WindowSession.Start(work, Path.Combine(work, "data"), Width, Height, exitAfterSeconds: 20);

        var answer = ExternalTool.Check("xprop", "-id", session.Window, "WM_CLASS");

        // WM_CLASS holds an instance name and a class name, and both must equal WindowClass.Name.
        Assert.Equal($"WM_CLASS(STRING) = \"{WindowClass.Name}\", \"{WindowClass.Name}\"", answer.Trim());
    }

    [WindowFact]
    public void A_second_start_on_the_same_data_folder_brings_the_running_window_to_the_front_and_exits_with_3()
    {
        Display.Require();
        using var layout = ScreenLayout.AfterFirstStart('Љ');
        var data = Path.Combine(work, "data");
        using var session = WindowSession.Start(work, data, Width, Height, exitAfterSeconds: 40);
        var tile = session.Box(layout.Tile(0, 0));
        session.WaitForBoard(tile, layout.CloseClicks);
        var (left, top) = Position(session.Window);
        using var cover = Cover(left, top);
        // Takes the focus away from the game first; otherwise the focus check at the end could
        // pass without the second start doing anything.
        ExternalTool.Check("xdotool", "windowfocus", cover.Window);
        var covered = ShotWhen(session, "covered", image => Picture.BorderShare(image, tile, WindowSession.EmptyTileBorder) < 0.5);
        Assert.True(Picture.BorderShare(XwdImage.Read(covered), tile, WindowSession.EmptyTileBorder) < 0.5, $"The other window does not cover the game. {session.Evidence(covered)}");

        using var second = Support.ProgramProcess.StartGame(data, Width, Height, 20);
        Assert.True(second.WaitForExit(TimeSpan.FromSeconds(20)), "The second start did not end.");
        Assert.Equal(3, second.ExitCode);
        Assert.Contains("its window is brought to the front", second.Transcript, StringComparison.Ordinal);

        var shot = ShotWhen(session, "in-front", image => Picture.BorderShare(image, tile, WindowSession.EmptyTileBorder) >= 0.9);
        Assert.True(
            Picture.BorderShare(XwdImage.Read(shot), tile, WindowSession.EmptyTileBorder) >= 0.9,
            $"The game's window did not come in front of the other one. {session.Evidence(shot)}");
        // Stacking and focus can change at different moments, so the focus gets its own wait after
        // the picture is right.
        var clock = Stopwatch.StartNew();
        while (ExternalTool.Check("xdotool", "getwindowfocus").Trim() != session.Window && clock.Elapsed < ArrangeTimeout)
        {
            Thread.Sleep(50);
        }

        Assert.Equal(session.Window, ExternalTool.Check("xdotool", "getwindowfocus").Trim());
        // The second start must hand over to the first game, not replace it.
        Assert.False(session.Game.HasExited);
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

    /// <summary>Another program's window over the game's, for as long as it is held.</summary>
    private static CoveringWindow Cover(int left, int top)
    {
        // The cover reaches 20 pixels past the game on each side: a game at 100 gets a cover from
        // 80 to 660 over its 100 to 640. Near the left or top edge the offset stops at 0, and the
        // extra 40 pixels still cover the far side.
        var geometry = string.Create(CultureInfo.InvariantCulture, $"{Width + 40}x{Height + 40}+{Math.Max(0, left - 20)}+{Math.Max(0, top - 20)}");
        // A unique title keeps the search from finding another xlogo.
        var title = $"zelmar-cover-{Guid.NewGuid():N}";
        var process = Process.Start(new ProcessStartInfo("xlogo") { ArgumentList = { "-geometry", geometry, "-title", title }, RedirectStandardError = true, UseShellExecute = false })!;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            var found = ExternalTool.Run("xdotool", "search", "--onlyvisible", "--name", title);
            if (found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() is { } window)
            {
                // The process now belongs to the returned object, whose disposal ends it.
                return new CoveringWindow(process, window.Trim());
            }

            Thread.Sleep(100);
        }

        // Nobody else holds the process at this point, so it is killed before the failure is
        // thrown.
        process.Kill();
        throw new InvalidOperationException("xlogo showed no window.");
    }

    /// <summary>
    /// A screenshot once it shows what holds, or the last one after a few seconds: the window
    /// manager and the other program arrange the windows in their own time.
    /// </summary>
    private static string ShotWhen(WindowSession session, string name, Func<XwdImage, bool> holds)
    {
        var clock = Stopwatch.StartNew();
        var shot = session.Screenshot(name);
        while (!holds(XwdImage.Read(shot)) && clock.Elapsed < ArrangeTimeout)
        {
            Thread.Sleep(50);
            shot = session.Screenshot(name);
        }

        return shot;
    }

    private static (int X, int Y) Position(string window)
    {
        var (x, y, _, _) = Geometry(window);
        return (x, y);
    }

    private static (int X, int Y, int Width, int Height) Geometry(string window)
    {
        // With --shell, xdotool prints lines such as X=150, which become dictionary entries; a
        // value that is not a whole number throws.
        var shell = ExternalTool.Check("xdotool", "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.Split('=', 2))
            .Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], CultureInfo.InvariantCulture));
        return (shell["X"], shell["Y"], shell["WIDTH"], shell["HEIGHT"]);
    }

    private static (int Width, int Height) ScreenSize()
    {
        var parts = ExternalTool.Check("xdotool", "getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>The icons of _NET_WM_ICON: each a width, a height, then its ARGB pixels.</summary>
    private static List<(int Size, uint[] Pixels)> Icons(string xprop)
    {
        var numbers = xprop[(xprop.IndexOf('=', StringComparison.Ordinal) + 1)..]
            .Split([',', ' ', '\n'], StringSplitOptions.RemoveEmptyEntries)
            .Select(n => uint.Parse(n, CultureInfo.InvariantCulture))
            .ToArray();
        var icons = new List<(int, uint[])>();
        // The step is in the body because icons differ in length: one of 16 by 16 takes 2 + 256
        // numbers, so the next begins 258 further on. A cut-off icon makes the slice throw.
        for (var at = 0; at + 2 <= numbers.Length;)
        {
            var (width, height) = ((int)numbers[at], (int)numbers[at + 1]);
            Assert.Equal(width, height);
            icons.Add((width, numbers[(at + 2)..(at + 2 + (width * height))]));
            at += 2 + (width * height);
        }

        return icons;
    }

    private sealed record CoveringWindow(Process Process, string Window) : IDisposable
    {
        public void Dispose()
        {
            // Waiting after the kill means xlogo has ended before the caller goes on to time the
            // repaint.
            Process.Kill();
            Process.WaitForExit();
            Process.Dispose();
        }
    }
}
