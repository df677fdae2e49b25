using System.Diagnostics;
using System.Globalization;
using Xunit;
using Zelmar.Desktop.Rendering;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// The window paints only what changed into the frame it keeps. The same moves played twice,
/// once so and once painting every frame whole, must leave the same pixels at every rest: a
/// missed rectangle shows as a stale tile, key or toast. The frame is kept both ways: in the back
/// buffer (where the software renderer can copy parts of it to the window) and in a texture.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class RetainedFrameWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private const string Today = "2022-01-20T12:00:00";
    private static readonly TimeSpan RestTimeout = TimeSpan.FromSeconds(15);

    private readonly string work = Path.Combine(Path.GetTempPath(), $"zelmar-window-{Guid.NewGuid():N}");

    public RetainedFrameWindowTests()
    {
        Directory.CreateDirectory(work);
    }

    [WindowFact]
    public void Painting_only_the_changed_rectangles_leaves_the_same_pixels_as_painting_every_frame_whole()
    {
        Display.Require();
        var problems = new List<string>();
        foreach (var (kept, variables) in new[] { ("in the back buffer", new Dictionary<string, string>()), ("in a texture", new Dictionary<string, string> { [RetainedFrame.TextureVariable] = "1" }) })
        {
            // A texture is drawn upside down, so its edges may fall on other pixels than the
            // window's: each way is compared with itself painting whole.
            var partial = Play($"partial {kept}", variables);
            var whole = Play($"whole {kept}", new Dictionary<string, string>(variables) { [RetainedFrame.FullRedrawVariable] = "1" });
            foreach (var (name, shot) in partial)
            {
                var (count, box) = Picture.Differences(XwdImage.Read(shot), XwdImage.Read(whole[name]));
                if (count > 0)
                {
                    problems.Add($"With the frame kept {kept}, at rest after \"{name}\", {count} pixels differ within {box}: {WindowSession.Keep(shot)} against {WindowSession.Keep(whole[name])}");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [WindowFact]
    public void A_countdown_painted_only_where_its_digits_change_shows_the_same_pixels_as_one_painted_whole()
    {
        Display.Require();

        // Both runs start at the same moment of the game's clock and show the same countdown
        // values in their first seconds: every still picture of the one must be a picture of the other.
        var partial = Countdown("partial", new Dictionary<string, string>());
        var whole = Countdown("whole", new Dictionary<string, string> { [RetainedFrame.FullRedrawVariable] = "1" });
        Assert.True(partial.Count >= 2, $"The countdown showed {partial.Count} still pictures in a few seconds.");
        foreach (var (shot, image) in partial)
        {
            var closest = whole.Select(w => (Shot: w.Shot, Differences: Picture.Differences(image, w.Image))).MinBy(static c => c.Differences.Count);
            Assert.True(closest.Differences.Count == 0, $"{closest.Differences.Count} pixels differ within {closest.Differences.Box}: {WindowSession.Keep(shot)} against {WindowSession.Keep(closest.Shot)}");
        }
    }

    // The game-choice panel of a day whose word is solved, its countdown ticking: the pictures
    // that stayed still for a fifth of a second over four seconds, before the watch-ad hint.
    private List<(string Shot, XwdImage Image)> Countdown(string run, IReadOnlyDictionary<string, string> environment)
    {
        var data = Path.Combine(work, run, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "progress.json"), """
            { "dailyWordSolved": 1, "puzzleDate": "20.1.2022", "userId": "9a1f3c52-0d7e-4b7a-a1a4-6f0b2f1d9e11", "userNumberOfSolvedDailyGames": 1 }
            """);
        using var session = WindowSession.Start(Path.Combine(work, run), data, Width, Height, 30, environment, "--now", Today);
        session.WaitForTraced("ad ready", 0, "the house ad ready");
        session.WaitUntilResting();
        var stills = new List<(string Shot, XwdImage Image)>();
        XwdImage? previous = null;
        for (var clock = Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromSeconds(4);)
        {
            Thread.Sleep(200);
            var shot = session.Screenshot($"countdown-{stills.Count}-{clock.ElapsedMilliseconds}");
            var image = XwdImage.Read(shot);
            if (previous is not null && Picture.Differences(previous, image).Count == 0 && (stills.Count == 0 || Picture.Differences(stills[^1].Image, image).Count > 0))
            {
                stills.Add((shot, image));
            }

            previous = image;
        }

        return stills;
    }

    // The first start's panel closed, a gray row revealed with its keys painted, letters typed and
    // one taken back, then a toast for a word too short, gone again.
    private Dictionary<string, string> Play(string run, IReadOnlyDictionary<string, string> environment)
    {
        using var layout = ScreenLayout.AfterFirstStart('С', DateTime.Parse(Today, CultureInfo.InvariantCulture));
        using var session = WindowSession.Start(Path.Combine(work, run), Path.Combine(work, run, "data"), Width, Height, 60, environment, "--now", Today);
        Directory.CreateDirectory(Path.Combine(work, run));
        session.WaitForBoard(session.Box(layout.Tile(0, 0)), layout.CloseClicks);
        var shots = new Dictionary<string, string> { ["the first start"] = Rest(session, "start") };
        session.Press("s", "l", "a", "m", "a", "Return");
        shots["a revealed row"] = Rest(session, "row");
        session.Press("p", "u", "d", "BackSpace");
        shots["typing"] = Rest(session, "typing");
        session.Press("Return");
        shots["a toast"] = Rest(session, "toast");
        Assert.False(session.Game.HasExited, $"The game closed during the {run} run.{Environment.NewLine}{session.Game.Transcript}");
        return shots;
    }

    // Waits until two screenshots half a second apart are the same: everything has stopped moving.
    private static string Rest(WindowSession session, string name)
    {
        var clock = Stopwatch.StartNew();
        var previous = XwdImage.Read(session.Screenshot($"{name}-0"));
        for (var i = 1; clock.Elapsed < RestTimeout; i++)
        {
            Thread.Sleep(500);
            var shot = session.Screenshot($"{name}-{i}");
            var current = XwdImage.Read(shot);
            if (Picture.Differences(previous, current).Count == 0)
            {
                return shot;
            }

            previous = current;
        }

        Assert.Fail($"The screen did not come to rest within {RestTimeout.TotalSeconds} s after \"{name}\".");
        return string.Empty;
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
