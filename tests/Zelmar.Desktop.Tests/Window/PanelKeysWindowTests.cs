using System.Diagnostics;
using Xunit;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>The keyboard on the panels of the real window: Escape, Tab with its focus ring, Enter, and Escape on the house ad.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class PanelKeysWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private const string Today = "2022-01-20T12:00:00";

    // The band of the focus ring, and the house ad's backdrop.
    private static readonly (byte R, byte G, byte B) Ring = (37, 99, 235);
    private static readonly (byte R, byte G, byte B) AdBackdrop = (20, 22, 32);

    private readonly string work = Path.Combine(Path.GetTempPath(), $"zelmar-window-{Guid.NewGuid():N}");

    public PanelKeysWindowTests()
    {
        Directory.CreateDirectory(work);
    }

    [WindowFact]
    public void Escape_closes_the_first_start_panels_tab_rings_the_close_button_and_the_terminal_stays_quiet()
    {
        Display.Require();
        using var layout = ScreenLayout.AfterFirstStart('Љ');
        using var session = WindowSession.Start(work, Path.Combine(work, "data"), Width, Height, exitAfterSeconds: 20);
        var escapes = 0;
        Stopwatch? dimmed = null;
        session.WaitForBoard(session.Box(layout.Tile(0, 0)), () =>
        {
            // One Escape for each panel, once a panel has dimmed the board for a moment: on the
            // start-up cover, which still takes the keys while it fades, or on the bare board,
            // it would be the Back key.
            var corner = XwdImage.Read(session.Screenshot("panel")).Pixel(4, 4);
            dimmed = Math.Max(corner.R, Math.Max(corner.G, corner.B)) < 200 ? dimmed ?? Stopwatch.StartNew() : null;
            if (escapes < layout.CloseClicks.Count && dimmed?.Elapsed > TimeSpan.FromSeconds(0.6))
            {
                escapes++;
                dimmed = null;
                session.Press("Escape");
            }
        });

        session.Press("Tab");
        var board = session.Screenshot("board-after-tab");
        Assert.True(RingPixels(XwdImage.Read(board), null) == 0, $"Tab on the bare board drew a focus ring. {session.Evidence(board)}");

        // Tab walks the panel's three tabs first; the close button, which has its own key, comes last.
        session.Click(session.Transform.ToWindow(layout.StatsButton.Center));
        session.Press("Tab", "Tab", "Tab", "Tab");
        var ringed = session.Screenshot("stats-focus-ring");
        var close = session.Box(layout.StatsCloseButton);
        var image = XwdImage.Read(ringed);
        var around = RingPixels(image, close);
        var elsewhere = RingPixels(image, null) - around;
        Assert.True(around >= 150 && elsewhere < 10, $"The focus ring has {around} pixels round the close button and {elsewhere} elsewhere. {session.Evidence(ringed)}");

        session.Press("Escape");
        var closed = session.Screenshot("stats-closed");
        Assert.True(
            Picture.BorderShare(XwdImage.Read(closed), session.Box(layout.Tile(0, 0)), WindowSession.EmptyTileBorder) >= 0.9 && RingPixels(XwdImage.Read(closed), null) == 0,
            $"Escape did not close the statistics, ring and all. {session.Evidence(closed)}");

        Assert.True(session.Game.WaitForExit(TimeSpan.FromSeconds(40)), "The game did not close by itself.");
        var infoLines = session.Game.Transcript.Split('\n').Where(static l => l.StartsWith("info:", StringComparison.Ordinal)).ToList();
        Assert.True(infoLines.Count == 0, $"Without --verbose the game printed info lines:{Environment.NewLine}{string.Join(Environment.NewLine, infoLines)}");
    }

    [WindowFact]
    public void Tab_and_enter_start_the_house_ad_from_the_game_choice_and_a_quick_escape_closes_it()
    {
        Display.Require();
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);

        // The daily word solved and the free practice games spent: the game choice offers a game for an ad.
        File.WriteAllText(Path.Combine(data, "progress.json"), """
            {
              "dailyWordSolved": 1,
              "puzzleDate": "20.1.2022",
              "remainingAdsCreateWordGamesToday": 5,
              "remainingAdsPracticeMatchToday": 5,
              "remainingFreeCreateWordGamesToday": 2,
              "remainingFreePracticeGamesToday": 0,
              "userId": "9a1f3c52-0d7e-4b7a-a1a4-6f0b2f1d9e11",
              "userNumberOfSolvedDailyGames": 1
            }
            """);
        using var layout = ScreenLayout.AfterFirstStart('Љ', DateTime.Parse(Today, System.Globalization.CultureInfo.InvariantCulture));
        using var session = WindowSession.Start(work, data, Width, Height, exitAfterSeconds: 40, "--now", Today);
        var daily = session.Box(layout.ChoiceButton(string.Empty, "PlayDailyGameButton"));
        var practice = session.Box(layout.ChoiceButton("ClassicGamePanel", "AdButton"));

        // Enter on the practice button starts the ad only once it has loaded and the cover has lifted.
        session.WaitForTraced("playable", 0, "the game choice uncovered");
        session.WaitForTraced("ad ready", 0, "the house ad ready");
        session.WaitUntilStill();

        // Tab until the ring sits on the practice button: the daily button comes first, then the practice.
        var shot = string.Empty;
        var ringed = false;
        for (var tabs = 0; tabs < 6 && !ringed; tabs++)
        {
            session.Press("Tab");
            shot = session.Screenshot($"choice-tab-{tabs}");
            var image = XwdImage.Read(shot);
            ringed = RingPixels(image, practice) >= 150;
            if (tabs == 0)
            {
                WindowSession.Keep(shot);
            }
        }

        Assert.True(ringed, $"Tab never put the focus ring on the practice button. {session.Evidence(shot)}");
        Assert.True(RingPixels(XwdImage.Read(shot), daily) == 0, $"The ring stayed on the daily button too. {session.Evidence(shot)}");

        var adsShown = session.Game.Traced("ad shown");
        session.Press("Return");
        session.WaitForTraced("ad shown", adsShown, "the house ad");
        var ad = session.Screenshot("house-ad");
        Assert.True(IsBackdrop(XwdImage.Read(ad)), $"Enter on the practice button did not show the house ad. {session.Evidence(ad)}");

        var adsClosed = session.Game.Traced("ad closed");
        session.Press("Escape");
        session.WaitForTraced("ad closed", adsClosed, "the house ad to close");
        var after = session.Screenshot("house-ad-closed");
        Assert.False(IsBackdrop(XwdImage.Read(after)), $"A quick Escape did not close the house ad. {session.Evidence(after)}");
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

    private static bool IsBackdrop(XwdImage image) => Picture.IsNear(image.Pixel(6, 6), AdBackdrop) && Picture.IsNear(image.Pixel(image.Width - 6, image.Height - 6), AdBackdrop);

    /// <summary>Pixels of the ring's blue within a margin round the box, or in the whole picture when there is no box.</summary>
    private static int RingPixels(XwdImage image, WindowBox? box)
    {
        const float Margin = 14f;
        var (left, top, right, bottom) = box is { } b
            ? ((int)(b.Left - Margin), (int)(b.Top - Margin), (int)(b.Left + b.Size.X + Margin), (int)(b.Top + b.Size.Y + Margin))
            : (0, 0, image.Width, image.Height);
        var count = 0;
        for (var y = Math.Max(0, top); y < Math.Min(image.Height, bottom); y++)
        {
            for (var x = Math.Max(0, left); x < Math.Min(image.Width, right); x++)
            {
                count += Picture.IsNear(image.Pixel(x, y), Ring) ? 1 : 0;
            }
        }

        return count;
    }
}
