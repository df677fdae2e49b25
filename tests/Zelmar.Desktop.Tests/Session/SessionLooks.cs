using System.Globalization;
using System.Numerics;
using Zelmar.Desktop.Rendering;
using Zelmar.Desktop.Tests.Window;
using Zelmar.GameFlow;
using Zelmar.Screen;
using static Zelmar.Desktop.Tests.Session.SessionPictures;
using static Zelmar.Desktop.Tests.Window.Picture;

namespace Zelmar.Desktop.Tests.Session;

/// <summary>
/// What the screens of a session look like, each as a check of a screenshot that lists what is
/// not as it should be; an empty list means the screen shows as expected.
/// </summary>
internal static class SessionLooks
{
    public const string EndCard = "EndGamePopup/Card";

    // The frame of a tile that waits for a letter.
    private static readonly (byte R, byte G, byte B) EmptyTileBorder = WindowSession.EmptyTileBorder;

    /// <summary>A panel: its card white where nothing is drawn on it, the screen around it dimmed.</summary>
    public static IEnumerable<string> Panel(PlayerWindow window, XwdImage image, string cardPath)
    {
        var card = window.Box(cardPath);
        var parts = window.Parts(cardPath).Select(part => Grow(part, 8f)).ToList();
        var face = Grid(card.Inner(0.94f, 0.94f), 6f).Where(p => !parts.Any(part => Inside(part, p)));
        var around = Grow(card, 24f);
        var backdrop = Grid(window.Canvas.Inner(0.98f, 0.98f), 8f).Where(p => !Inside(around, p));
        var white = Share(image, face, IsWhite);
        var dimmed = Share(image, backdrop, IsDimmed);
        if (white < 0.9)
        {
            yield return $"The card {cardPath} is white on {white:P0} of its bare face.";
        }

        if (dimmed < 0.85)
        {
            yield return $"The screen around {cardPath} is dimmed on {dimmed:P0}.";
        }
    }

    /// <summary>
    /// Nothing lies over the screen: the page shows bright along the sides of the canvas and above
    /// the header, where neither the board, the keyboard nor the game-choice panel reaches.
    /// </summary>
    public static IEnumerable<string> NoPanel(XwdImage image)
    {
        var margins = new List<Vector2>();
        var transform = CanvasTransform.Fit(ScreenBuilder.CanvasSize, image.Width, image.Height);
        for (var y = -380f; y <= 900f; y += 20f)
        {
            margins.AddRange(new[] { -530f, -515f, 515f, 530f }.Select(x => transform.ToWindow(new Vector2(x, y))));
        }

        for (var x = -500f; x <= 500f; x += 20f)
        {
            margins.Add(transform.ToWindow(new Vector2(x, 940f)));
        }

        var bright = Share(image, margins, pixel => Brightest(pixel) >= 200);
        if (bright < 0.9)
        {
            yield return $"Something lies over the screen: its margins are bright on only {bright:P0}.";
        }
    }

    /// <summary>A game just begun: every tile empty, with nothing over the board.</summary>
    public static IEnumerable<string> FreshBoard(PlayerWindow window, XwdImage image)
    {
        foreach (var problem in NoPanel(image))
        {
            yield return problem;
        }

        for (var row = 0; row < GameManager.NUMBER_OF_ROWS; row++)
        {
            for (var column = 0; column < GameManager.WORD_LENGTH; column++)
            {
                var tile = window.Tile(row, column);
                var border = Picture.BorderShare(image, tile, EmptyTileBorder);
                if (border < 0.9 || Picture.InkPixels(image, tile.Inner(0.7f, 0.7f)) > 0)
                {
                    yield return $"Tile ({row},{column}) is not an empty tile (its empty frame shows on {border:P0}).";
                }
            }
        }
    }

    /// <summary>
    /// A revealed row: each tile in its colour, by the pattern (g green, y yellow, . gray), or in
    /// any of the three when the answer is not known.
    /// </summary>
    public static IEnumerable<string> RevealedRow(PlayerWindow window, XwdImage image, int row, string? pattern)
    {
        for (var column = 0; column < GameManager.WORD_LENGTH; column++)
        {
            var tile = window.Tile(row, column).Inner(0.6f, 0.6f);
            var expected = pattern?[column] switch
            {
                'g' => new[] { Green },
                'y' => [Yellow],
                '.' => [Gray],
                _ => [Green, Yellow, Gray],
            };
            var share = expected.Max(colour => Share(image, tile, colour));
            if (share < 0.5)
            {
                yield return $"Tile ({row},{column}) shows its revealed colour on {share:P0}.";
            }
        }
    }

    /// <summary>
    /// The end-of-game panel: the headline Честитамо! after a win and the short Упс! after a
    /// loss, which also shows a line with the answer or the points; only a daily game, won or
    /// lost, shows the share button.
    /// </summary>
    public static IEnumerable<string> EndPanel(PlayerWindow window, XwdImage image, Ending ending)
    {
        foreach (var problem in Panel(window, image, EndCard))
        {
            yield return problem;
        }

        var shareShown = ending is Ending.WonDaily or Ending.LostDaily;
        var share = Share(image, window.Box(EndCard + "/ShareButton").Inner(0.9f, 0.7f), Green);
        if (shareShown ? share < 0.4 : share > 0.05)
        {
            yield return $"The share button is green on {share:P0}; it should {(shareShown ? string.Empty : "not ")}be shown.";
        }

        var title = Ink(image, window.Box(EndCard + "/Title"), Picture.IsInk).WidthShare;
        var (won, lost) = (ending is Ending.WonDaily or Ending.Won, ending is Ending.Lost or Ending.LostDaily);
        if ((won && title < 0.35) || (lost && (title < 0.05 || title > 0.3)))
        {
            yield return $"The headline spreads over {title:P0} of its box, which does not fit {(won ? "Честитамо!" : "Упс!")}.";
        }

        // Dark grey text where the line stands; confetti falls over a won game's panel, so only a loss is checked.
        var line = Ink(image, window.Box(EndCard + "/Answer"), pixel => Brightest(pixel) <= 160).Pixels;
        if (lost && line < 300)
        {
            yield return $"The line under the headline holds {line} dark pixels, too few for the answer or the points.";
        }
    }

    /// <summary>
    /// The game-choice panel once the daily game is done: the practice and letter-game buttons
    /// in their colours, the daily button faded and counting down to the next daily game.
    /// </summary>
    public static IEnumerable<string> ChoicePanel(PlayerWindow window, XwdImage image)
    {
        foreach (var problem in NoPanel(image))
        {
            yield return problem;
        }

        var practice = Share(image, window.Box("ClassicGamePanel/AdButton").Inner(0.9f, 0.7f), Green);
        var letters = Share(image, window.Box("SpecialGamePanel/AdButton").Inner(0.9f, 0.7f), LetterGameAccent);
        var daily = window.Box("MainPanel2/PlayDailyGameButton").Inner(0.9f, 0.7f);
        var (waiting, full) = (Share(image, daily, CountdownFace), Share(image, daily, Green));
        if (practice < 0.5)
        {
            yield return $"The practice button is green on {practice:P0}.";
        }

        if (letters < 0.5)
        {
            yield return $"The letter-game button is purple on {letters:P0}.";
        }

        if (waiting < 0.5 || full > 0.05)
        {
            yield return $"The daily button is light grey on {waiting:P0} and green on {full:P0}; it should be waiting, light grey.";
        }

        // The countdown "Следећа дневна игра за 11:54:59", dark on the light button, spans most of it; "Дневна игра" a third.
        var caption = Ink(image, window.Box("MainPanel2/PlayDailyGameButton").Inner(0.9f, 0.6f), static pixel => Brightest(pixel) <= 110).WidthShare;
        if (caption < 0.6)
        {
            yield return $"The daily button's caption spans {caption:P0} of it, too short for the countdown.";
        }
    }

    /// <summary>How many pixels of the box changed from one screenshot to the other.</summary>
    public static int ChangedPixels(XwdImage before, XwdImage after, WindowBox box)
        => Grid(box, 1f).Count(p => p.X >= 0 && p.Y >= 0 && p.X < after.Width && p.Y < after.Height
            && !IsClose(before.Pixel((int)p.X, (int)p.Y), after.Pixel((int)p.X, (int)p.Y), 40));

    /// <summary>The house ad: a dark backdrop over the whole window, and the caption box grey while the reward counts down, green once it is earned.</summary>
    public static IEnumerable<string> HouseAd(PlayerWindow window, XwdImage image, bool rewardEarned)
    {
        var transform = CanvasTransform.Fit(ScreenBuilder.CanvasSize, image.Width, image.Height);
        WindowBox Box(Vector2 center, Vector2 size) => WindowBox.Of(new CanvasBox(center, size), transform);
        var card = Grow(Box(new Vector2(0f, 40f), new Vector2(920f, 1300f)), 16f);
        var (closeCenter, radius) = HouseAdOverlay.CloseButton;
        var close = Grow(Box(closeCenter, new Vector2(radius * 2f, radius * 2f)), 16f);
        var backdrop = Grid(window.Canvas, 10f).Where(p => !Inside(card, p) && !Inside(close, p));
        var dark = Share(image, backdrop, pixel => Brightest(pixel) <= 45);
        if (dark < 0.95)
        {
            yield return $"The backdrop of the house ad is dark on {dark:P0}.";
        }

        var caption = Box(new Vector2(0f, -260f), new Vector2(760f, 130f)).Inner(0.9f, 0.8f);
        var share = Share(image, caption, rewardEarned ? Green : Gray);
        if (share < 0.4)
        {
            yield return $"The caption box of the house ad is {(rewardEarned ? "green" : "grey")} on {share:P0}.";
        }
    }

    /// <summary>The short confirmation of the host: white text on a dark pill near the top.</summary>
    public static IEnumerable<string> Toast(PlayerWindow window, XwdImage image)
    {
        var pill = window.Box("WrongGuessWordPopup").Inner(0.9f, 0.8f);
        var dark = Share(image, Grid(pill, 2f), pixel => Brightest(pixel) <= 70);
        var text = Ink(image, pill, pixel => Math.Min(pixel.R, Math.Min(pixel.G, pixel.B)) >= 220);
        if (dark < 0.5)
        {
            yield return $"The toast's pill is dark on {dark:P0}.";
        }

        if (text.Pixels < 100 || text.WidthShare < 0.4)
        {
            yield return string.Create(CultureInfo.InvariantCulture, $"The toast holds {text.Pixels} white pixels over {text.WidthShare:P0} of its width, not a line of text.");
        }
    }

    private static bool IsLightText((byte R, byte G, byte B) pixel) => Math.Min(pixel.R, Math.Min(pixel.G, pixel.B)) >= 205;
}

/// <summary>How a game ended, as far as its end-of-game panel shows it.</summary>
internal enum Ending
{
    /// <summary>A won daily game, which can be shared.</summary>
    WonDaily,

    /// <summary>A won practice game.</summary>
    Won,

    /// <summary>A lost daily game, which can be shared too.</summary>
    LostDaily,

    /// <summary>A lost practice game, or a letter game run out of time.</summary>
    Lost,

    /// <summary>Won or lost: a practice game whose word is not known.</summary>
    Either,
}
