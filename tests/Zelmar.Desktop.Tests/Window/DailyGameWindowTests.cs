using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Xunit;
using Zelmar.Desktop.Services;
using Zelmar.GameFlow;
using Zelmar.Guessing;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// A daily game won in the real window with real key presses: a wrong word, then the word of
/// the day, the green row, the end-of-game panel, and the statistics in the saved progress.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class DailyGameWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    // The day's word by the calendar table; the shipped settings change only 2026 to 2030.
    private const string Today = "2022-01-20T12:00:00";

    // The whole game takes about ten seconds; the test waits for the game to close itself.
    private const double ExitAfterSeconds = 25;

    private static readonly TimeSpan RevealTimeout = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan WinTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(ExitAfterSeconds + 30);

    private static readonly (byte R, byte G, byte B) Green = Picture.Rgb(Constants.green);
    private static readonly (byte R, byte G, byte B) Gray = Picture.Rgb(Constants.gray);

    private readonly string work = Path.Combine(Path.GetTempPath(), $"zelmar-window-{Guid.NewGuid():N}");

    public DailyGameWindowTests()
    {
        Directory.CreateDirectory(work);
    }

    [WindowFact]
    public void A_wrong_word_then_the_word_of_the_day_wins_with_a_green_row_and_the_end_of_game_panel_whose_shared_result_outlives_the_game()
    {
        Display.Require();
        using var layout = ScreenLayout.AfterFirstStart('С', DateTime.Parse(Today, System.Globalization.CultureInfo.InvariantCulture));
        var data = Path.Combine(work, "data");
        using var session = WindowSession.Start(work, data, Width, Height, ExitAfterSeconds, "--now", Today);
        WindowBox TileAt(int row, int column) => session.Box(layout.Tile(row, column));
        session.WaitForBoard(TileAt(0, 0), layout.CloseClicks);

        // СЛАМА by key positions: a word of the dictionary with no letter of ПУДЕР.
        session.Press("s", "l", "a", "m", "a", "Return");
        WaitUntil(session, RevealTimeout, "row 1 revealed gray and its keys painted", image =>
        {
            var problems = new List<string>();
            for (var column = 0; column < GameManager.WORD_LENGTH; column++)
            {
                var share = Share(image, TileAt(0, column).Inner(0.6f, 0.6f), Gray);
                if (share < 0.5)
                {
                    problems.Add($"Tile (0,{column}) is gray on {share:P0}.");
                }
            }

            // The keys are painted as the reveal ends, just before the next row takes letters.
            var key = Share(image, session.Box(layout.Key('С')).Inner(0.9f, 0.9f), Gray);
            if (key < 0.4)
            {
                problems.Add($"The key С is gray on {key:P0}.");
            }

            return problems;
        });

        // The next row takes letters once the reveal has run its course.
        session.WaitUntilStill();

        var before = XwdImage.Read(session.Screenshot("before-the-win"));
        session.Press("p", "u", "d", "e", "r", "Return");

        // The tiles flip one by one, then jump one by one; each is seen green at its place at some moment.
        var greenSeen = new bool[GameManager.WORD_LENGTH];
        var backdrop = BackdropPoints(layout, session);
        var shot = WaitUntil(session, WinTimeout, "the second row green and the end-of-game panel open", image =>
        {
            var problems = new List<string>();
            var card = WhiteShare(image, CardPoints(layout, session));
            var dimmed = DimmedShare(image, backdrop);
            if (card < 0.9 || dimmed < 0.85)
            {
                // No panel yet: the board shows, with the row as it is revealed.
                for (var column = 0; column < GameManager.WORD_LENGTH; column++)
                {
                    greenSeen[column] |= Share(image, TileAt(1, column).Inner(0.6f, 0.6f), Green) >= 0.6;
                }

                problems.Add($"The card shows on {card:P0} of its bare face and the board behind is dimmed on {dimmed:P0}.");
            }

            problems.AddRange(Enumerable.Range(0, GameManager.WORD_LENGTH).Where(c => !greenSeen[c]).Select(c => $"Tile (1,{c}) was never seen green."));
            return problems;
        });

        var image = XwdImage.Read(shot);
        var final = new List<string>();
        var title = TitleInk(image, session.Box(layout.EndGameTitle));
        if (title.Pixels < 200 || title.WidthShare < 0.4)
        {
            final.Add($"The title area holds {title.Pixels} dark pixels over {title.WidthShare:P0} of its width, not the headline Честитамо!.");
        }

        var badge = Share(image, session.Box(layout.EndGameBadge).Inner(0.7f, 0.7f), Green);
        if (badge < 0.2)
        {
            final.Add($"The winning badge is green on {badge:P0}.");
        }

        // Behind the card the board was bright and is now dimmed.
        var brightBefore = backdrop.Count(p => Picture.Brightest(before.Pixel((int)p.X, (int)p.Y)) > 200) / (double)backdrop.Count;
        if (brightBefore < 0.5)
        {
            final.Add($"Before the panel only {brightBefore:P0} of the backdrop was bright, so its dimming says little.");
        }

        if (final.Count > 0)
        {
            Assert.Fail($"{string.Join(Environment.NewLine, final)}{Environment.NewLine}{session.Evidence(shot)}");
        }

        // Shared from the keyboard: Tab reaches the share button first, Enter presses it. The
        // result must outlive the game on the clipboard.
        session.Press("Tab", "Return");
        Assert.True(session.Game.WaitForExit(ExitTimeout), $"The game did not close after {ExitAfterSeconds} s.");
        Assert.Equal(0, session.Game.ExitCode);
        var pasted = ExternalTool.Run("xclip", "-o", "-selection", "clipboard");
        Assert.True(
            pasted.ExitCode == 0 && pasted.Output.Contains(DesktopBuildSettings.Current.WebPageUrl, StringComparison.Ordinal),
            $"After the game quit the clipboard holds \"{pasted.Output}\" ({pasted.Error.Trim()}), not the shared result.");
        using var progress = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, FilePreferenceStore.FileName)));
        using var stats = JsonDocument.Parse(progress.RootElement.GetProperty("userStats").GetString()!);
        Assert.Equal(1, stats.RootElement.GetProperty("played").GetInt32());
        Assert.Equal(1, stats.RootElement.GetProperty("won").GetInt32());
        Assert.Equal(0, stats.RootElement.GetProperty("lost").GetInt32());
        Assert.Equal([0, 1, 0, 0, 0, 0], stats.RootElement.GetProperty("distribution").EnumerateArray().Select(e => e.GetInt32()));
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

    /// <summary>Takes screenshots until the check finds nothing wrong, or fails with what it found last.</summary>
    private static string WaitUntil(WindowSession session, TimeSpan timeout, string what, Func<XwdImage, List<string>> problems)
    {
        var clock = Stopwatch.StartNew();
        var shots = 0;
        while (true)
        {
            var shot = session.Screenshot($"wait-{shots++ % 2}");
            var found = problems(XwdImage.Read(shot));
            if (found.Count == 0)
            {
                return shot;
            }

            if (clock.Elapsed > timeout || session.Game.HasExited)
            {
                Assert.Fail($"Waited {timeout.TotalSeconds} s for {what}:{Environment.NewLine}{string.Join(Environment.NewLine, found)}{Environment.NewLine}{session.Evidence(shot)}");
            }

            Thread.Sleep(100);
        }
    }

    private static double Share(XwdImage image, WindowBox box, (byte R, byte G, byte B) colour)
    {
        var points = new List<Vector2>();
        for (var y = box.Top + 1; y < box.Top + box.Size.Y - 1; y += 2)
        {
            for (var x = box.Left + 1; x < box.Left + box.Size.X - 1; x += 2)
            {
                points.Add(new Vector2(x, y));
            }
        }

        return Share(image, points, colour);
    }

    private static double Share(XwdImage image, List<Vector2> points, (byte R, byte G, byte B) colour)
        => points.Count == 0 ? 0 : points.Count(p => Picture.IsNear(image.Pixel((int)p.X, (int)p.Y), colour)) / (double)points.Count;

    /// <summary>The card is pure white; the page around the board (244, 245, 249) is not.</summary>
    private static double WhiteShare(XwdImage image, List<Vector2> points)
        => points.Count == 0 ? 0 : points.Count(p => image.Pixel((int)p.X, (int)p.Y) is { R: >= 252, G: >= 252, B: >= 252 }) / (double)points.Count;

    /// <summary>
    /// A dimmed pixel is the colour below it darkened by the backdrop (24, 26, 36 at 150 of 255):
    /// even white comes out no brighter than 126.
    /// </summary>
    private static double DimmedShare(XwdImage image, List<Vector2> points)
        => points.Count(p => Picture.Brightest(image.Pixel((int)p.X, (int)p.Y)) <= 140) / (double)points.Count;

    /// <summary>Points of the card away from its corners and from everything drawn on it.</summary>
    private static List<Vector2> CardPoints(ScreenLayout layout, WindowSession session)
    {
        var card = session.Box(layout.EndGameCard).Inner(0.94f, 0.94f);
        var parts = layout.EndGameCardParts.Select(session.Box).Select(b => new WindowBox(b.Center, b.Size + new Vector2(8f, 8f))).ToList();
        return Picture.Grid(card, 6f).Where(p => !parts.Any(b => Picture.Inside(b, p))).ToList();
    }

    /// <summary>Points of the window well outside the card, where only the dimmed board shows.</summary>
    private static List<Vector2> BackdropPoints(ScreenLayout layout, WindowSession session)
    {
        var card = session.Box(layout.EndGameCard);
        var around = new WindowBox(card.Center, card.Size + new Vector2(24f, 24f));
        var window = session.Box(new CanvasBox(Vector2.Zero, Screen.ScreenBuilder.CanvasSize)).Inner(0.98f, 0.98f);
        return Picture.Grid(window, 8f).Where(p => !Picture.Inside(around, p)).ToList();
    }

    /// <summary>How many dark pixels the box holds and how wide they spread, as a share of its width.</summary>
    private static (int Pixels, double WidthShare) TitleInk(XwdImage image, WindowBox box)
    {
        var (pixels, left, right) = (0, int.MaxValue, int.MinValue);
        for (var y = (int)box.Top; y < (int)(box.Top + box.Size.Y); y++)
        {
            for (var x = (int)box.Left; x < (int)(box.Left + box.Size.X); x++)
            {
                if (Picture.IsInk(image.Pixel(x, y)))
                {
                    (pixels, left, right) = (pixels + 1, Math.Min(left, x), Math.Max(right, x));
                }
            }
        }

        return (pixels, pixels == 0 ? 0 : (right - left + 1) / box.Size.X);
    }
}
