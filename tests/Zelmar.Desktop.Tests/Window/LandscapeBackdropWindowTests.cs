using System.Globalization;
using Xunit;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// A window wider than the game's shape shows the page in bars beside the canvas: a panel's
/// dimmed backdrop covers those bars too, as it covers the board, and leaves them with the panel.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class LandscapeBackdropWindowTests : IDisposable
{
    private const string Today = "2022-01-20T12:00:00";

    private readonly string work = Path.Combine(Path.GetTempPath(), $"zelmar-backdrop-{Guid.NewGuid():N}");

    public LandscapeBackdropWindowTests()
    {
        Directory.CreateDirectory(work);
    }

    [WindowFact]
    public void A_panel_dims_the_bars_beside_the_canvas_and_the_bars_are_the_page_again_once_it_closes()
    {
        Display.Require();
        using var layout = ScreenLayout.AfterFirstStart('С', DateTime.Parse(Today, CultureInfo.InvariantCulture));
        using var session = WindowSession.Start(work, Path.Combine(work, "data"), 1000, 700, 60, "--now", Today);

        // The first start opens with its information panel over the board.
        session.WaitForTraced("playable", 0, "the board under its first panel");
        session.WaitUntilStill();
        var dimmed = session.Screenshot("panel");
        var barsUnderPanel = BarPixels(session, XwdImage.Read(dimmed));
        var lit = barsUnderPanel.Count(static p => Picture.Brightest(p) > 140);
        Assert.True(lit == 0, $"{lit} of {barsUnderPanel.Count} points of the bars are not dimmed under the panel. {session.Evidence(dimmed)}");

        session.WaitForBoard(session.Box(layout.Tile(0, 0)), layout.CloseClicks);
        var board = session.Screenshot("board");
        var barsOfBoard = BarPixels(session, XwdImage.Read(board));
        var dark = barsOfBoard.Count(static p => Picture.Brightest(p) <= 140);
        Assert.True(dark == 0, $"{dark} of {barsOfBoard.Count} points of the bars stay dimmed with no panel open. {session.Evidence(board)}");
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

    /// <summary>Points of the bars left and right of the canvas, away from its edge.</summary>
    private static List<(byte R, byte G, byte B)> BarPixels(WindowSession session, XwdImage image)
    {
        var canvas = session.Box(new CanvasBox(System.Numerics.Vector2.Zero, Screen.ScreenBuilder.CanvasSize));
        var bar = (int)canvas.Left - 4;
        Assert.True(bar > 20, $"The window {image.Width}x{image.Height} has no bars beside its canvas.");
        var points = new List<(byte R, byte G, byte B)>();
        for (var y = 10; y < image.Height - 10; y += 20)
        {
            for (var x = 4; x < bar; x += 20)
            {
                points.Add(image.Pixel(x, y));
                points.Add(image.Pixel(image.Width - 1 - x, y));
            }
        }

        return points;
    }
}
