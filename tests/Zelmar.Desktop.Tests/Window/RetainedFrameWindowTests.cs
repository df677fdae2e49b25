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
