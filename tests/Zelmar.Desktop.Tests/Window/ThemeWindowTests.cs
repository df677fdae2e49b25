using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Xunit;
using Zelmar.Desktop.Hosting;
using Zelmar.Platform;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// The real window in each of the four palettes: the page, a revealed row, its keys and the
/// panels painted in it. A first start on a dark desktop comes up dark by itself.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class ThemeWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    // The day's word by the calendar table is ПУДЕР; ВЕТАР has Е elsewhere and Р in its place.
    private static readonly DateTime Morning = new(2022, 1, 20, 12, 0, 0);
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    // A point of the page beside the board, where nothing else is drawn.
    private static readonly Vector2 PagePoint = new(-530f, 600f);

    /// <summary>
    /// xUnit makes a new instance for each theory row, so the Guid gives each row its own folder.
    /// No progress is carried over, and each game is a first start unless the test writes a
    /// progress file.
    /// </summary>
    private readonly string work = Path.Combine(Path.GetTempPath(), $"zelmar-theme-{Guid.NewGuid():N}");

    public ThemeWindowTests()
    {
        Directory.CreateDirectory(work);
    }

    public static TheoryData<bool, bool> Combinations => new() { { false, false }, { true, false }, { false, true }, { true, true } };

    [WindowTheory]
    [MemberData(nameof(Combinations))]
    public void The_board_its_keys_and_the_panels_are_painted_in_the_palette_chosen(bool dark, bool highContrast)
    {
        Display.Require();
        var palette = Palette.For(dark, highContrast);
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);

        // Dark without high contrast is nobody's choice yet: the desktop asks for it.
        var environment = new Dictionary<string, string> { [DesktopTheme.GtkThemeVariable] = dark && !highContrast ? "Adwaita:dark" : "Adwaita" };
        if (highContrast)
        {
            // The choice has to be on disk before the game starts. For dark with high contrast the
            // file reads { "optionDarkTheme": 1, "optionHighContrast": 1 } while the desktop theme
            // stays plain Adwaita, so the dark palette can then come only from the file.
            File.WriteAllText(Path.Combine(data, "progress.json"), string.Create(CultureInfo.InvariantCulture, $$"""{ "optionDarkTheme": {{(dark ? 1 : 0)}}, "optionHighContrast": 1 }"""));
        }

        var layout = ScreenLayout.AfterFirstStart('В', Morning);
        using var session = WindowSession.Start(work, data, Width, Height, 60, environment, "--now", Morning.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture));
        var clicks = layout.CloseClicks.Select(session.Transform.ToWindow).ToList();
        var next = 0;
        string? welcome = null;
        var started = Stopwatch.StartNew();
        // WaitForBoard runs this step between screenshots until the first tile's frame shows. The
        // palette's own TileBorder is passed because the default is the light palette's frame,
        // which would not match in the others.
        session.WaitForBoard(
            session.Box(layout.Tile(0, 0)),
            () =>
            {
                // The first start's information panel, with its example word, is looked at before it is closed.
                if (welcome is null && started.Elapsed < TimeSpan.FromSeconds(10))
                {
                    // Returning without a click leaves the panel open for the next look. After ten
                    // seconds the outer condition lets the clicks begin anyway, which leaves time
                    // within the board's twenty seconds to close the panels; welcome then stays
                    // null and is reported below.
                    if (Share(XwdImage.Read(session.Screenshot("welcome")), session.Box(layout.InfoSampleTile(0)), palette[Tone.Right]) < 0.5)
                    {
                        return;
                    }

                    // The panel has popped in once nothing moves.
                    session.WaitUntilStill();
                    welcome = session.Screenshot("welcome-panel");
                }

                // The close points are clicked in turn and start over after the last: with two
                // points the order is 0, 1, 0, 1.
                session.Click(clicks[next++ % clicks.Count]);
            },
            Rgb(palette[Tone.TileBorder]));
        // Findings are collected and asserted once at the end, so a wrong tile does not hide a
        // wrong panel.
        var problems = new List<string>();
        if (welcome is null)
        {
            problems.Add("The information panel's example word never showed in its place colour.");
        }
        else
        {
            Expect(problems, welcome, session.Box(layout.InfoSampleTile(1)), palette[Tone.Elsewhere], 0.5, "the example's second letter, elsewhere");
            Expect(problems, welcome, session.Box(layout.InfoCard), palette[Tone.Panel], 0.3, "the information panel's card");
        }

        // The physical keys type ВЕТАР. Against ПУДЕР, В is absent, Е at index 1 belongs at index
        // 3, and Р at index 4 is in its place, so one row shows all three marks.
        session.Press("v", "e", "t", "a", "r", "Return");
        // ScreenshotOnceShown does not fail when its time runs out; it returns the last picture.
        // The same tile is therefore checked again by the next line, as are the panel cards
        // further down.
        var board = session.ScreenshotOnceShown("board", image => Share(image, session.Box(layout.Tile(0, 4)), palette[Tone.Right]) >= 0.5);
        Expect(problems, board, session.Box(layout.Tile(0, 4)), palette[Tone.Right], 0.5, "the tile of Р, in its place");
        Expect(problems, board, session.Box(layout.Tile(0, 1)), palette[Tone.Elsewhere], 0.5, "the tile of Е, elsewhere");
        Expect(problems, board, session.Box(layout.Tile(0, 0)), palette[Tone.Absent], 0.5, "the tile of В, absent");
        Expect(problems, board, session.Box(layout.Tile(1, 0)), palette[Tone.TileEmpty], 0.5, "an empty tile");
        Expect(problems, board, session.Box(layout.Key('Р')), palette[Tone.Right], 0.4, "the key Р");
        Expect(problems, board, session.Box(layout.Key('Е')), palette[Tone.Elsewhere], 0.4, "the key Е");
        Expect(problems, board, session.Box(layout.Key('Ш')), palette[Tone.Key], 0.4, "the key Ш, not played");
        if (!Picture.IsNear(XwdImage.Read(board).Pixel((int)session.Transform.ToWindow(PagePoint).X, (int)session.Transform.ToWindow(PagePoint).Y), Rgb(palette[Tone.Page])))
        {
            problems.Add("The page beside the board is not the palette's page.");
        }

        session.Click(session.Transform.ToWindow(layout.InfoButton.Center));
        var info = session.ScreenshotOnceShown("info", image => Share(image, session.Box(layout.InfoCard), palette[Tone.Panel]) >= 0.4);
        Expect(problems, info, session.Box(layout.InfoCard), palette[Tone.Panel], 0.4, "the information panel's card");
        session.Press("Escape");

        session.Click(session.Transform.ToWindow(layout.StatsButton.Center));
        var stats = session.ScreenshotOnceShown("stats", image => Share(image, session.Box(layout.StatsCard), palette[Tone.Panel]) >= 0.4);
        Expect(problems, stats, session.Box(layout.StatsCard), palette[Tone.Panel], 0.4, "the statistics panel's card");

        // OfType drops a welcome that was never taken. The screenshots are copied out before the
        // assertion because Dispose deletes the work folder they lie in.
        var kept = string.Join(", ", new[] { welcome, board, info, stats }.OfType<string>().Select(WindowSession.Keep));
        Assert.True(problems.Count == 0, $"In the {palette} palette: {string.Join(Environment.NewLine, problems)}{Environment.NewLine}Screenshots: {kept}{Environment.NewLine}{session.Game.Output}");
    }

    [WindowFact]
    public void A_dark_desktop_that_answers_after_the_first_frame_turns_the_whole_window_dark_bars_and_all()
    {
        Display.Require();

        // A desktop portal slow to answer: the window is up in the light by the time it says dark.
        var programs = Path.Combine(work, "programs");
        Directory.CreateDirectory(programs);
        var gdbus = Path.Combine(programs, "gdbus");
        // The script answers after 1.2 seconds whatever it is asked, which leaves time for a light
        // frame to be seen first.
        File.WriteAllText(gdbus, "#!/bin/sh\nsleep 1.2\necho '(<<uint32 1>>,)'\n");
        if (!OperatingSystem.IsWindows())
        {
            // Without the execute bit the script could not be run as a program from the PATH.
            File.SetUnixFileMode(gdbus, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        // The programs folder comes first in PATH, so a lookup of gdbus finds the script before an
        // installed one. The bus address names a socket that the test never creates, which keeps
        // the real session's bus out of the result.
        var environment = new Dictionary<string, string>
        {
            [DesktopTheme.GtkThemeVariable] = string.Empty,
            ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(work, "no-bus"),
            ["PATH"] = programs + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"),
        };

        // Wider than the canvas, so that bars stand beside it: they are painted only when the frame is painted whole.
        const int WideWidth = 760;
        using var session = WindowSession.Start(work, Path.Combine(work, "data"), WideWidth, Height, 30, environment, "--now", Morning.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture));
        var bars = new List<(int X, int Y)>();
        var page = new List<(int X, int Y)>();
        // The rows run from 20 to 900 in steps of 40, which makes 23: 46 points in the bars, six
        // pixels from either edge, and 23 on the page.
        for (var y = 20; y < Height - 20; y += 40)
        {
            bars.AddRange([(6, y), (WideWidth - 6, y)]);
            page.Add(((int)session.Transform.ToWindow(PagePoint).X, y));
        }

        // The bars show the page's colour, as the page inside the canvas does; both may lie under a panel's veil.
        var (light, dark) = (Rgb(Palette.Light[Tone.Page]), Rgb(Palette.Dark[Tone.Page]));
        var (lightVeiled, darkVeiled) = (Veiled(Palette.Light), Veiled(Palette.Dark));
        var sawLight = false;
        var clock = Stopwatch.StartNew();
        string shot;
        double darkShare;
        do
        {
            shot = session.Screenshot("desktop-dark");
            var image = XwdImage.Read(shot);
            // The flag stays set once more than half of the bar points, at least 24 of 46, were
            // light in one picture. A later dark picture does not clear it.
            sawLight |= bars.Count(p => Picture.IsNear(image.Pixel(p.X, p.Y), light) || Picture.IsNear(image.Pixel(p.X, p.Y), lightVeiled)) > bars.Count / 2;
            var darkBars = bars.Count(p => Picture.IsNear(image.Pixel(p.X, p.Y), dark) || Picture.IsNear(image.Pixel(p.X, p.Y), darkVeiled));
            // The page counts as dark when its brightest channel is under 40, with or without a
            // veil, whereas the bars must be near one of the two exact colours.
            var darkPage = page.Count(p => Math.Max(image.Pixel(p.X, p.Y).R, Math.Max(image.Pixel(p.X, p.Y).G, image.Pixel(p.X, p.Y).B)) < 40);
            // With all 69 points dark the division gives exactly 1, so comparing the double with 1
            // is sound; 68 of 69 keeps the loop going until Timeout.
            darkShare = (darkBars + darkPage) / (double)(bars.Count + page.Count);
        }
        while (darkShare < 1 && clock.Elapsed < Timeout);

        // A window that was dark from its first frame would pass the next assertion without any
        // switch, so light must have been seen too.
        Assert.True(sawLight, $"The window was never light before the desktop answered, so no switch was seen. {session.Evidence(shot)}");
        Assert.True(darkShare == 1, $"After the desktop said dark, the page and the bars are dark on only {darkShare:P0} of the points. {session.Evidence(shot)}");
        WindowSession.Keep(shot);
    }

    /// <summary>The page of a palette under the veil of a panel.</summary>
    private static (byte R, byte G, byte B) Veiled(Palette palette) => Picture.Blend(Rgb(palette[Tone.Dim]), Rgb(palette[Tone.Page]), palette[Tone.Dim].A);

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


    /// <summary>
    /// Adds a line to problems instead of asserting, and reads the screenshot from its path anew at
    /// each call.
    /// </summary>
    private static void Expect(List<string> problems, string shot, WindowBox box, Color colour, double least, string what)
    {
        var share = Share(XwdImage.Read(shot), box, colour);
        if (share < least)
        {
            problems.Add($"{what} is {Rgb(colour)} on only {share:P0}.");
        }
    }

    /// <summary>
    /// Samples every second pixel in both directions over the middle 80 percent of the box, which
    /// keeps frames and edges out. A box of 50 by 50 gives 20 by 20 samples, so 200 near the colour
    /// make a share of 0.5. A box without samples gives 0, which fails a positive threshold instead
    /// of dividing by zero.
    /// </summary>
    private static double Share(XwdImage image, WindowBox box, Color colour)
    {
        var (all, found) = (0, 0);
        var inner = box.Inner(0.8f, 0.8f);
        for (var y = inner.Top; y < inner.Top + inner.Size.Y; y += 2)
        {
            for (var x = inner.Left; x < inner.Left + inner.Size.X; x += 2)
            {
                all++;
                found += Picture.IsNear(image.Pixel((int)x, (int)y), Rgb(colour)) ? 1 : 0;
            }
        }

        return all == 0 ? 0 : found / (double)all;
    }

    /// <summary>
    /// Scales channels from the range 0 to 1 up to bytes, to compare with screenshot pixels; 0.5
    /// becomes 127.5 and rounds to 128. Alpha is dropped.
    /// </summary>
    private static (byte R, byte G, byte B) Rgb(Color color) => ((byte)MathF.Round(color.R * 255f), (byte)MathF.Round(color.G * 255f), (byte)MathF.Round(color.B * 255f));
}
