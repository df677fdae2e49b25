using Xunit;
using Zelmar.Desktop.Tests.Support;

namespace Zelmar.Desktop.Tests.Window;

[Collection(RealWindowCollection.Name)]
public sealed class SoundWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private const string NoSoundWarning = "No audio device could be opened; the game plays without sound.";

    private readonly string work = Path.Combine(Path.GetTempPath(), $"zelmar-sound-{Guid.NewGuid():N}");

    public SoundWindowTests()
    {
        Directory.CreateDirectory(work);
    }

    private static readonly string[] Machines = ["no audio device", "an audio device"];

    /// <summary>
    /// A first start, letters typed and a word refused, as a player plays: the game is the same
    /// with and without a device to play its sounds on, and only a machine without one hears of it,
    /// once, with nothing from the audio libraries beside it.
    /// </summary>
    [WindowFact]
    public void The_game_plays_the_same_with_or_without_an_audio_device_and_says_once_when_there_is_none()
    {
        Display.Require();
        foreach (var machine in Machines)
        {
            var withDevice = machine == "an audio device";
            const string typed = "ЉЖМР";
            var layout = ScreenLayout.AfterFirstStart(typed[0]);
            using var session = WindowSession.Start(
                work, Path.Combine(work, machine), Width, Height, exitAfterSeconds: 12, withDevice ? AudioDevices.Sink : AudioDevices.None);
            session.WaitForBoard(session.Box(layout.Tile(0, 0)), layout.CloseClicks);
            foreach (var letter in typed[..3])
            {
                session.Click(session.Transform.ToWindow(layout.Key(letter).Center));
            }

            session.Press("r", "r", "Return");

            Assert.True(session.Game.WaitForExit(TimeSpan.FromSeconds(30)), $"With {machine} the game did not close at its time. It said:{Environment.NewLine}{session.Game.Transcript}");
            var lines = session.Game.Transcript.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var said = $"With {machine} the game said:{Environment.NewLine}{session.Game.Transcript}";
            Assert.True(session.Game.ExitCode == 0, said);
            Assert.True(lines.Count(static l => l.Contains(NoSoundWarning, StringComparison.Ordinal)) == (withDevice ? 0 : 1), said);
            Assert.True(!lines.Any(static l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO", StringComparison.Ordinal)), said);
        }
    }

    public void Dispose() => Directory.Delete(work, recursive: true);
}
