using System.Globalization;
using Zelmar.Desktop.Input;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Screen;

namespace Zelmar.Desktop.Hosting;

/// <summary>
/// With --trace, one line on standard output for each click and key the game has taken, each
/// change of the game's state and the lifting of the start-up cover, written once the frame that
/// took it is on the screen, and whether anything still moves. A script driving the window waits for these lines instead of
/// guessing how long a machine needs. Off, it costs one test of a flag per event.
/// </summary>
internal sealed class InputTrace(bool enabled)
{
    private readonly List<string> pending = [];
    private GameState? state;
    private bool? playable;
    private bool? moving;
    private bool adShown;
    private bool adReady;
    private bool resting;
    private (int Width, int Height) shownSize;

    /// <summary>A release of the mouse button; the button it clicked, when press and release met one.</summary>
    public void Click(Button? clicked, string? takenBy = null)
    {
        if (enabled)
        {
            pending.Add("trace: click " + (takenBy ?? clicked?.View.Name ?? "-"));
        }
    }

    public void Key(KeyPress press, string? takenBy = null)
    {
        if (enabled)
        {
            var key = press.Kind == KeyPressKind.Letter
                ? string.Create(CultureInfo.InvariantCulture, $"Letter {press.Letter}")
                : press.Kind.ToString();
            pending.Add("trace: key " + key + (takenBy is null ? string.Empty : " " + takenBy));
        }
    }

    /// <summary>Notes a change of state, the cover gone or come back, an ad ready, shown or closed, and effects begun or ended since the last frame.</summary>
    public void Observe(GameScreen screen, bool adShowing)
    {
        if (!enabled)
        {
            return;
        }

        resting = false;

        // Until an ad has loaded, its button only spins: a script presses it once it is ready.
        var ready = screen.IsAdReady;
        if (ready != adReady)
        {
            adReady = ready;
            pending.Add(ready ? "trace: ad ready" : "trace: ad not ready");
        }

        if (adShowing != adShown)
        {
            adShown = adShowing;
            pending.Add(adShowing ? "trace: ad shown" : "trace: ad closed");
        }

        var now = screen.State;
        if (now != state)
        {
            state = now;
            pending.Add("trace: state " + now);
        }

        var canPlay = screen.IsPlayable;
        if (canPlay != playable)
        {
            playable = canPlay;
            pending.Add(canPlay ? "trace: playable" : "trace: covered");
        }

        // A fading panel still takes clicks and keys: a script waits until nothing moves.
        var animating = screen.Stage.IsAnimating;
        if (animating != moving)
        {
            moving = animating;
            pending.Add(animating ? "trace: moving" : "trace: settled");
        }
    }

    /// <summary>Notes the size of the window whose picture the frame just shown fills, when it is a new one.</summary>
    public void Size(int width, int height)
    {
        if (enabled && (width, height) != shownSize)
        {
            shownSize = (width, height);
            pending.Add(string.Create(CultureInfo.InvariantCulture, $"trace: size {width}x{height}"));
        }
    }

    /// <summary>The loop waits without running a frame: from now on the window draws only when asked to.</summary>
    public void Resting()
    {
        if (enabled && !resting)
        {
            resting = true;
            Console.Out.WriteLine("trace: resting");
            Console.Out.Flush();
        }
    }

    /// <summary>Writes what the frame now on the screen took.</summary>
    public void Shown()
    {
        if (pending.Count == 0)
        {
            return;
        }

        foreach (var line in pending)
        {
            Console.Out.WriteLine(line);
        }

        Console.Out.Flush();
        pending.Clear();
    }
}
