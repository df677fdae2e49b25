using System.Globalization;
using System.Numerics;
using Xunit;
using Zelmar.Desktop.Rendering;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// The window at the size it takes on its own on screens from a laptop's to a 4K monitor's, and
/// after the player makes it larger, smaller, as large as the screen, landscape, or drags its
/// corner twenty times at once. At each rest the whole window must hold the same pixels as the
/// same game drawn whole every frame into a texture (the way that keeps nothing between frames),
/// and a click near the edge of a drawn key must press that key.
/// </summary>
public sealed class ScreenSizeWindowTests : IDisposable
{
    private const string Today = "2022-01-20T12:00:00";

    private readonly string work = Path.Combine(Path.GetTempPath(), $"zelmar-screens-{Guid.NewGuid():N}");

    public ScreenSizeWindowTests()
    {
        Directory.CreateDirectory(work);
    }

    [PrivateXServerTheory]
    [InlineData(1280, 1024)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(3840, 2160)]
    public void The_whole_window_shows_the_game_at_its_own_size_and_after_every_resize(int screenWidth, int screenHeight)
    {
        using var server = PrivateXServer.WithScreen(screenWidth, screenHeight);
        using var layout = ScreenLayout.AfterFirstStart('С', DateTime.Parse(Today, CultureInfo.InvariantCulture));
        var screen = $"{screenWidth}x{screenHeight}";
        var problems = new List<string>();

        // One after the other: two windows on one screen would cover each other.
        var kept = Play(server, layout, $"{screen}-kept", new Dictionary<string, string>(), problems);
        var whole = Play(server, layout, $"{screen}-whole", new Dictionary<string, string> { [RetainedFrame.TextureVariable] = "1", [RetainedFrame.FullRedrawVariable] = "1" }, problems);
        CompareWithWhole(screen, kept, whole, problems);
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [PrivateXServerTheory]
    [InlineData(270, 480)]
    [InlineData(700, 1000)]
    [InlineData(1900, 1060)]
    [InlineData(5000, 5000)]
    public void A_remembered_size_opens_whole(int width, int height)
    {
        using var server = PrivateXServer.WithScreen(1920, 1080);
        using var layout = ScreenLayout.AfterFirstStart('С', DateTime.Parse(Today, CultureInfo.InvariantCulture));
        var problems = new List<string>();
        var remembered = string.Create(CultureInfo.InvariantCulture, $"{{ \"x\": 10, \"y\": 10, \"width\": {width}, \"height\": {height} }}");
        var shots = new[] { "kept", "whole" }.Select(run =>
        {
            var folder = Path.Combine(work, $"remembered-{width}x{height}-{run}");
            Directory.CreateDirectory(Path.Combine(folder, "data"));
            File.WriteAllText(Path.Combine(folder, "data", "window.json"), remembered);
            var environment = new Dictionary<string, string> { ["DISPLAY"] = server.Display };
            if (run == "whole")
            {
                (environment[RetainedFrame.TextureVariable], environment[RetainedFrame.FullRedrawVariable]) = ("1", "1");
            }

            using var session = WindowSession.Start(folder, Path.Combine(folder, "data"), null, null, 180, environment, "--now", Today);
            session.WaitForBoard(session.Box(layout.Tile(0, 0)), layout.CloseClicks);
            ClickKeyEdges(session, layout, $"a remembered {width}x{height}", problems);
            return new Dictionary<string, string> { [$"a remembered {width}x{height}"] = Rest(session, run, "remembered") };
        }).ToList();

        CompareWithWhole("1920x1080", shots[0], shots[1], problems);
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    private static void CompareWithWhole(string screen, Dictionary<string, string> kept, Dictionary<string, string> whole, List<string> problems)
    {
        foreach (var (when, shot) in kept)
        {
            var (picture, reference) = (XwdImage.Read(shot), XwdImage.Read(whole[when]));
            if ((picture.Width, picture.Height) != (reference.Width, reference.Height))
            {
                problems.Add($"At {when}, the window is {picture.Width}x{picture.Height} and the reference {reference.Width}x{reference.Height}.");
                continue;
            }

            // A texture is drawn upside down, so an edge of it may fall on the pixel beside the
            // window's: edges may differ by a pixel and a few dots of text by more, never a band
            // or a stale picture, which are thousands.
            var (count, box) = Picture.DifferencesBeyondAPixel(picture, reference);
            if (count > picture.Width * picture.Height / 2000)
            {
                problems.Add($"On the {screen} screen at {when} ({picture.Width}x{picture.Height}), {count} pixels differ from the game drawn whole, within {box}: {WindowSession.Keep(shot)} against {WindowSession.Keep(whole[when])}");
            }
        }

    }

    // The first start's panels closed, then each size in turn; at each rest a screenshot, and
    // two keys clicked near their corners and taken back.
    private Dictionary<string, string> Play(PrivateXServer server, ScreenLayout layout, string run, Dictionary<string, string> environment, List<string> problems)
    {
        environment["DISPLAY"] = server.Display;
        var folder = Path.Combine(work, run);
        Directory.CreateDirectory(folder);
        using var session = WindowSession.Start(folder, Path.Combine(folder, "data"), null, null, 180, environment, "--now", Today);
        session.WaitForBoard(session.Box(layout.Tile(0, 0)), layout.CloseClicks);
        ClickEveryKey(session, layout, problems);
        var shots = new Dictionary<string, string> { ["its own size"] = Rest(session, run, "its own size") };
        var (defaultWidth, defaultHeight) = ((int)(session.Transform.WindowCenter.X * 2), (int)(session.Transform.WindowCenter.Y * 2));
        var (screenWidth, screenHeight) = (server.Width, server.Height);
        var sizes = new (string Name, int Width, int Height)[]
        {
            ("larger", Math.Min(screenWidth, defaultWidth + 200), Math.Min(screenHeight, defaultHeight + 90)),
            ("as large as the screen", screenWidth, screenHeight),
            ("restored", defaultWidth, defaultHeight),
            ("smaller", 300, 533),
            ("landscape", 1000, 700),
        };
        foreach (var (name, width, height) in sizes)
        {
            session.Resize(width, height);
            ClickKeyEdges(session, layout, name, problems);
            shots[name] = Rest(session, run, name);
        }

        // Twenty sizes in a row as fast as the window system takes them, the last one held.
        for (var i = 0; i < 20; i++)
        {
            ExternalTool.CheckOn(server.Display, "xdotool", "windowsize", session.Window, (300 + (i * 137 % 700)).ToString(CultureInfo.InvariantCulture), (533 + (i * 89 % 400)).ToString(CultureInfo.InvariantCulture));
        }

        session.Resize(640, 900);
        ClickKeyEdges(session, layout, "twenty quick resizes", problems);
        shots["twenty quick resizes"] = Rest(session, run, "twenty quick resizes");
        Assert.False(session.Game.HasExited, $"The game closed in the {run} run.{Environment.NewLine}{session.Game.Transcript}");
        return shots;
    }

    private static string Rest(WindowSession session, string run, string when)
    {
        session.WaitUntilResting();
        return session.Screenshot($"{run}-{when.Replace(' ', '-')}");
    }

    // Clicks the drawn centre of every letter key, then takes the row's letters back.
    private static void ClickEveryKey(WindowSession game, ScreenLayout layout, List<string> problems)
    {
        foreach (var letter in layout.Letters)
        {
            var before = game.Game.Traced("click " + layout.KeyName(letter));
            game.Click(game.Box(layout.Key(letter)).Center);
            if (game.Game.Traced("click " + layout.KeyName(letter)) == before)
            {
                problems.Add($"At its own size, a click at the centre of the drawn key {letter} did not press it.");
            }
        }

        game.Press("BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace");
    }

    // Clicks two keys a little inside opposite corners of what is drawn, then takes both letters back.
    private static void ClickKeyEdges(WindowSession game, ScreenLayout layout, string when, List<string> problems)
    {
        foreach (var (letter, corner) in new[] { ('С', new Vector2(0.4f, 0.4f)), ('Л', new Vector2(-0.4f, -0.4f)) })
        {
            var key = game.Box(layout.Key(letter));
            var before = game.Game.Traced("click " + layout.KeyName(letter));
            game.Click(key.Center + (key.Size * corner));
            if (game.Game.Traced("click " + layout.KeyName(letter)) == before)
            {
                problems.Add($"At {when}, a click inside the corner of the drawn key {letter} did not press it.");
            }
        }

        game.Press("BackSpace", "BackSpace");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
            // A file a closing game still held; the temporary folder is cleaned by the system.
        }
    }
}
