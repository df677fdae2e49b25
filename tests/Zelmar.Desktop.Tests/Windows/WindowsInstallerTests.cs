/*
 * Checks the Windows packages in two ways: one test reads the portable zip without running it, the
 * other takes an installed copy through its whole life. The second is a single ordered script in
 * one wine prefix, where each step relies on the files and registry values left by the step
 * before. Install and Uninstall run the packages and check their exit codes, Start opens a game
 * session on the shared X server, and Close must end it before the script goes on. Since the game
 * gives no signal when a picture is ready, the WaitUntil helpers poll screenshots or window states
 * up to a time limit.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using Xunit;
using Zelmar.Desktop.Tests.Support;
using Zelmar.Desktop.Tests.Window;
using Zelmar.Guessing;
using Zelmar.Platform;

namespace Zelmar.Desktop.Tests.Windows;

/// <summary>
/// The Windows installer run as a Windows player runs it, under wine in a fresh prefix on an X
/// server of its own with a window manager: installed silently, the installed game started from
/// where the Start menu points, played with clicks of no hold, started again, brought back from
/// the task bar by a second start, dark when Windows is, and uninstalled.
/// </summary>
public sealed class WindowsInstallerTests : IDisposable
{
    /// <summary>
    /// Read through the prefix's per-user registry: it must hold the entry after installing and
    /// give null after uninstalling.
    /// </summary>
    private const string UninstallKey = @"Software\Microsoft\Windows\CurrentVersion\Uninstall\Zelmar";

    // The day's word by the calendar table is ПУДЕР; СЛАМА shares none of its letters.
    private const string Today = "2022-01-20T12:00:00";

    /// <summary>
    /// The limit applies to each run or wait separately, not to the test as a whole.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly (byte R, byte G, byte B) Gray = Picture.Rgb(Constants.gray);

    // A point of the page beside the board, where nothing else is drawn.
    private static readonly Vector2 PagePoint = new(-530f, 600f);

    /// <summary>
    /// Handed to each WindowSession as its working folder, so it must outlive them; xUnit calls
    /// Dispose after each test.
    /// </summary>
    private readonly TempFolder work = new("windows-installer");

    [WineFact]
    public void The_portable_zip_holds_the_windowed_program_and_what_it_runs_with_and_nothing_a_player_never_needs()
    {
        using var zip = ZipFile.OpenRead(WindowsPackages.Zip);
        var names = zip.Entries.Select(e => e.FullName).ToList();
        Assert.Contains("Zelmar/zelmar.exe", names);
        Assert.Contains("Zelmar/raylib.dll", names);
        Assert.Contains("Zelmar/Assets/settings.json", names);
        Assert.Contains("Zelmar/Assets/Fonts/OFL.txt", names);
        Assert.DoesNotContain(names, n => n.EndsWith(".pdb", StringComparison.Ordinal) || n.EndsWith("/System.CommandLine.resources.dll", StringComparison.Ordinal));
        Assert.DoesNotContain(names, n => n.StartsWith("Zelmar/Assets/Icons/", StringComparison.Ordinal));

        // The entry is unpacked into memory because WindowsProgram.Read takes the whole program as
        // one byte array.
        using var program = new MemoryStream();
        using (var entry = zip.GetEntry("Zelmar/zelmar.exe")!.Open())
        {
            entry.CopyTo(program);
        }

        var exe = WindowsProgram.Read(program.ToArray());
        Assert.True(exe.Windowed, "zelmar.exe is a console program.");
        Assert.True(exe.HasIcon, "zelmar.exe carries no icon.");
        Assert.Equal("Зелмар", exe.VersionText("ProductName"));
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"0.{GameFlow.GameManager.APP_VERSION}.0.0"), exe.VersionText("FileVersion"));
    }

    [WineFact]
    public void Installed_silently_for_the_player_alone_the_game_plays_from_its_first_picture_keeps_its_progress_comes_back_when_started_again_and_is_uninstalled_keeping_the_progress_unless_asked()
    {
        // Something missing at this point fails the test instead of passing it silently; the
        // message shows the variable's value to tell why it ran.
        if (Wine.WhatIsMissing is { } missing)
        {
            Assert.Fail($"{missing} ({Wine.RequireVariable}={Environment.GetEnvironmentVariable(Wine.RequireVariable)})");
        }

        var installer = WindowsPackages.Installer;
        // Each of these needs the one before it: the manager and the prefix use the server's
        // display. They are disposed in reverse order, so the display goes last.
        using var server = PrivateXServer.Start();
        using var manager = WindowManager.Start(server.Display);
        using var windows = WinePrefix.Create(server.Display);

        Install(windows, installer, "/DESKTOP");
        var folder = Path.Combine(windows.LocalAppData, "Programs", "Zelmar");
        var program = Path.Combine(folder, "zelmar.exe");
        Assert.True(File.Exists(program), $"The installer put no zelmar.exe in {folder}.");
        Assert.True(File.Exists(Path.Combine(windows.StartMenu, "Зелмар.lnk")), "The installer made no Start-menu entry.");
        Assert.True(File.Exists(Path.Combine(windows.Desktop, "Зелмар.lnk")), "The installer made no desktop shortcut when asked to.");
        Assert.Equal("Зелмар", windows.UserRegistryText(UninstallKey, "DisplayName"));
        // The registered command carries quotation marks around the path, and the path must be in
        // its Windows form, hence the conversion from the host's.
        Assert.Equal($"\"{windows.WindowsPath(Path.Combine(folder, "uninstall.exe"))}\"", windows.UserRegistryText(UninstallKey, "UninstallString"));

        // Built for the same day that Start passes as --now; the two must stay in step, or the
        // layout may not match what the game shows.
        using var layout = ScreenLayout.AfterFirstStart('С', DateTime.Parse(Today, CultureInfo.InvariantCulture));
        var progress = Path.Combine(windows.LocalAppData, "zelmar", "progress.json");
        using (var session = Start(windows, server, program))
        {
            // The window takes its size from the screen after it opens: the very first picture is drawn at that size, whole.
            var shot = session.Screenshot("first-picture");
            var first = XwdImage.Read(shot);
            // A row counts as black only if every pixel has all three channels below 8, so a
            // single brighter pixel clears it.
            var blackRows = Enumerable.Range(0, first.Height).Count(y => Enumerable.Range(0, first.Width).All(x => first.Pixel(x, y) is { R: < 8, G: < 8, B: < 8 }));
            if (blackRows > 0)
            {
                Assert.Fail($"The first picture has {blackRows} black rows. {session.Evidence(shot)}");
            }

            session.WaitForBoard(session.Box(layout.Tile(0, 0)), layout.CloseClicks);
            session.Click(session.Transform.ToWindow(layout.Key('С').Center));
            shot = session.Screenshot("a-click");
            // Only the middle of the tile is examined, 0.6 of each side, so that its frame is not
            // taken for a letter.
            if (Picture.InkPixels(XwdImage.Read(shot), session.Box(layout.Tile(0, 0)).Inner(0.6f, 0.6f)) == 0)
            {
                Assert.Fail($"A click with no hold typed no letter. {session.Evidence(shot)}");
            }
            // The clicked С and these four keys make СЛАМА, and Return submits it.
            session.Press("l", "a", "m", "a", "Return");
            // СЛАМА shares no letter with the day's word, so a judged row turns gray; its last
            // tile is watched, and must be more than half gray inside.
            WaitUntil(image => Picture.Share(image, session.Box(layout.Tile(0, 4)).Inner(0.6f, 0.6f), Gray) > 0.5, session, "row");
            session.WaitUntilStill();

            // Minimised to the task bar, then started again from the Start menu.
            ExternalTool.CheckOn(server.Display, "xdotool", "windowminimize", session.Window);
            Assert.True(WaitUntil(() => WindowManager.State(server.Display, session.Window) == "Iconic"), "The window manager did not minimise the window.");
            // The first game is still running, so this start must end by itself with code 3 and a
            // message, and leave it to the first window to come back.
            using (var second = ProgramProcess.Run(windows.Program(program)))
            {
                Assert.True(second.WaitForExit(Timeout), "The second start did not end.");
                Assert.Equal(3, second.ExitCode);
                Assert.Contains("Зелмар is already running", second.Error, StringComparison.Ordinal);
            }

            // Both the manager's state and the window's visibility are polled, since the window
            // may return some time after the second process has ended.
            Assert.True(
                WaitUntil(() => WindowManager.State(server.Display, session.Window) == "Normal" && WindowManager.Viewable(server.Display, session.Window)),
                $"After the second start the window is {WindowManager.State(server.Display, session.Window)}. It said:{Environment.NewLine}{session.Game.Transcript}");
            Close(session);
        }

        // Looked at only after Close has seen the game exit, so nothing is still being written by
        // it.
        Assert.True(File.Exists(progress), $"No progress in %LOCALAPPDATA%\\zelmar: {string.Join(", ", Directory.EnumerateFileSystemEntries(windows.LocalAppData))}");
        Assert.Contains("\"savedGame\"", File.ReadAllText(progress), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(windows.LocalAppData, "zelmar", "zelmar.log")), "The game kept no log in its data folder.");

        // Started again, on a Windows switched to dark apps: the row is there, on a dark page.
        Assert.Equal(0, windows.Run("reg", Timeout, "add", @"HKCU\Software\Microsoft\Windows\CurrentVersion\Themes\Personalize", "/v", "AppsUseLightTheme", "/t", "REG_DWORD", "/d", "0", "/f").ExitCode);
        using (var session = Start(windows, server, program))
        {
            var dark = Palette.For(dark: true, highContrast: false);
            // Nothing is typed in this session, so a tile in the dark absent colour proves both
            // that the saved row was restored and that the dark palette is in use.
            WaitUntil(image => Picture.Share(image, session.Box(layout.Tile(0, 0)).Inner(0.6f, 0.6f), Picture.Rgb(dark[Tone.Absent])) > 0.5, session, "again");
            var shot = session.Screenshot("again");
            // PagePoint is in the game's own coordinates, hence the negative x; the transform
            // turns it into window pixels before the screenshot is read.
            var point = session.Transform.ToWindow(PagePoint);
            var page = XwdImage.Read(shot).Pixel((int)point.X, (int)point.Y);
            if (!Picture.IsNear(page, Picture.Rgb(dark[Tone.Page])))
            {
                Assert.Fail($"The page is {page}, not the dark page. {session.Evidence(shot)}");
            }
            Close(session);
        }

        // Run without /PURGE first, while progress exists, to show that it is kept; the purge
        // further down then has something to remove.
        Uninstall(windows, folder);
        // The message is built even when the assertion passes, and listing a folder that is gone
        // would throw, so its existence is tested again inside.
        Assert.False(Directory.Exists(folder), $"The uninstaller left {string.Join(", ", Directory.Exists(folder) ? Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories) : [])}.");
        Assert.False(File.Exists(Path.Combine(windows.StartMenu, "Зелмар.lnk")), "The uninstaller left the Start-menu entry.");
        Assert.False(File.Exists(Path.Combine(windows.Desktop, "Зелмар.lnk")), "The uninstaller left the desktop shortcut.");
        Assert.Null(windows.UserRegistryText(UninstallKey, "DisplayName"));
        Assert.True(File.Exists(progress), "The uninstaller removed the progress unasked.");

        // Installed again because the first uninstall took uninstall.exe away with the folder.
        Install(windows, installer);
        Uninstall(windows, folder, "/PURGE");
        Assert.False(Directory.Exists(Path.Combine(windows.LocalAppData, "zelmar")), "Asked to, the uninstaller kept the progress.");
    }

    public void Dispose() => work.Dispose();

    /// <summary>
    /// The options follow /S, so passing "/DESKTOP" runs the installer with /S /DESKTOP, and
    /// passing none runs it with /S alone.
    /// </summary>
    private static void Install(WinePrefix windows, string installer, params string[] options)
    {
        var result = windows.Run(installer, Timeout, ["/S", .. options]);
        Assert.True(result.ExitCode == 0, $"The silent install failed ({result.ExitCode}): {result.Error}");
    }

    private static void Uninstall(WinePrefix windows, string folder, params string[] options)
    {
        // The uninstaller goes on in a copy of itself, so that it can remove its own file.
        var result = windows.Run(Path.Combine(folder, "uninstall.exe"), Timeout, ["/S", .. options]);
        Assert.True(result.ExitCode == 0, $"The silent uninstall failed ({result.ExitCode}): {result.Error}");
        // The exit code covers only the process started here. Callers look at the folder and
        // registry straight after, so the wait has to come before returning.
        Assert.True(windows.WaitUntilIdle(Timeout), "The uninstaller did not finish.");
    }

    /// <summary>
    /// Every start gets the same --now, so the second session falls on the day of the saved row.
    /// The caller owns the session and disposes it.
    /// </summary>
    private WindowSession Start(WinePrefix windows, PrivateXServer server, string program)
        => WindowSession.Attach(work.Path, server.Display, ProgramProcess.Run(windows.Program(program, "--trace", "--exit-after", "120", "--now", Today)));

    /// <summary>Closes the window as a player does, with Alt+F4 on the window in front, and waits for the game to end.</summary>
    private static void Close(WindowSession session)
    {
        // With --sync, xdotool waits until the window is active before it sends the keys; sent
        // earlier, they could reach another window or none.
        ExternalTool.CheckOn(session.Display, "xdotool", "windowactivate", "--sync", session.Window, "key", "alt+F4");
        Assert.True(session.Game.WaitForExit(Timeout), $"Alt+F4 did not close the game. It said:{Environment.NewLine}{session.Game.Transcript}");
        Assert.Equal(0, session.Game.ExitCode);
    }

    /// <summary>Waits until the screenshot of that name shows what is looked for; fails with the last one.</summary>
    private static void WaitUntil(Func<XwdImage, bool> shows, WindowSession session, string name)
    {
        // The lambda overwrites this on each try, so the failure message points at the last
        // picture taken.
        var shot = string.Empty;
        if (!WaitUntil(() => shows(XwdImage.Read(shot = session.Screenshot(name)))))
        {
            Assert.Fail($"Not seen within {Timeout.TotalSeconds} s. {session.Evidence(shot)}");
        }
    }

    private static bool WaitUntil(Func<bool> condition)
    {
        // The condition is tried before the clock is looked at, so it runs at least once and a
        // late success still counts. With 200 ms between tries, a quick condition gets up to about
        // 300 in 60 seconds; a slow one can overrun the limit by its own length.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Timeout)
            {
                return false;
            }

            Thread.Sleep(200);
        }

        return true;
    }
}
