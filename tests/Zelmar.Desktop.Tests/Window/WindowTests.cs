using Xunit;
using Zelmar.GameFlow;

namespace Zelmar.Desktop.Tests.Window;

[Collection(RealWindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    // The frame of a tile that holds a letter, and of one that waits for it.
    private static readonly (byte R, byte G, byte B) FilledTileBorder = (135, 139, 156);
    private static readonly (byte R, byte G, byte B) EmptyTileBorder = WindowSession.EmptyTileBorder;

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
        using var layout = ScreenLayout.AfterFirstStart(typed[0]);
        using var session = WindowSession.Start(work, Path.Combine(work, "data"), Width, Height, exitAfterSeconds: 30);
        var game = session.Game;
        WindowBox TileAt(int row, int column) => session.Box(layout.Tile(row, column));
        session.WaitForBoard(TileAt(0, 0), layout.CloseClicks);

        foreach (var letter in typed[..3])
        {
            session.Click(session.Transform.ToWindow(layout.Key(letter).Center));
        }

        session.Press("r");
        session.WaitUntilStill();

        var shot = session.Screenshot("typed");
        var image = XwdImage.Read(shot);
        var problems = new List<string>();
        if (game.HasExited)
        {
            problems.Add("The game closed before the screenshot.");
        }

        problems.AddRange(RowProblems(image, TileAt, 0, typed.Length));
        for (var column = 0; column < GameManager.WORD_LENGTH; column++)
        {
            var tile = TileAt(1, column);
            if (Picture.BorderShare(image, tile, EmptyTileBorder) < 0.9 || Picture.InkPixels(image, tile.Inner(0.8f, 0.8f)) > 0)
            {
                problems.Add($"Tile (1,{column}) is not an empty tile.");
            }
        }

        // Each tile must show the letter of the key that typed it, more like it than like the other three.
        var keyGlyphs = typed.ToDictionary(c => c, c => Picture.Glyph(image, session.Box(layout.Key(c)).Inner(0.8f, 0.8f)));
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
            Assert.Fail($"{string.Join(Environment.NewLine, problems)}{Environment.NewLine}{session.Evidence(shot)}");
        }
    }

    [WindowFact]
    public void Every_click_with_no_hold_types_exactly_one_letter_even_several_between_two_frames()
    {
        Display.Require();

        using var layout = ScreenLayout.AfterFirstStart('Љ');
        using var session = WindowSession.Start(work, Path.Combine(work, "data"), Width, Height, exitAfterSeconds: 30);
        WindowBox TileAt(int row, int column) => session.Box(layout.Tile(row, column));
        session.WaitForBoard(TileAt(0, 0), layout.CloseClicks);

        // Three taps a millisecond apart land between two frames; then one more on its own.
        session.Click(session.Transform.ToWindow(layout.Key('Љ').Center), times: 3);
        session.Click(session.Transform.ToWindow(layout.Key('Ж').Center));
        session.WaitUntilStill();

        var shot = session.Screenshot("tapped");
        var problems = RowProblems(XwdImage.Read(shot), TileAt, 0, filled: 4).ToList();
        if (problems.Count > 0)
        {
            Assert.Fail($"Four taps did not type four letters.{Environment.NewLine}{string.Join(Environment.NewLine, problems)}{Environment.NewLine}{session.Evidence(shot)}");
        }
    }

    /// <summary>What is wrong with a row that should hold letters in its first tiles and be empty after.</summary>
    private static IEnumerable<string> RowProblems(XwdImage image, Func<int, int, WindowBox> tileAt, int row, int filled)
    {
        for (var column = 0; column < GameManager.WORD_LENGTH; column++)
        {
            var tile = tileAt(row, column);
            var full = column < filled;
            var border = Picture.BorderShare(image, tile, full ? FilledTileBorder : EmptyTileBorder);
            var ink = Picture.InkPixels(image, tile.Inner(0.6f, 0.7f));
            if (border < 0.9)
            {
                yield return $"Tile ({row},{column}) shows the {(full ? "filled" : "empty")} frame on {border:P0} of its edge.";
            }

            if (full ? ink < 20 : ink > 0)
            {
                yield return $"Tile ({row},{column}) has {ink} dark pixels where it should {(full ? "show a letter" : "be empty")}.";
            }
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
}
