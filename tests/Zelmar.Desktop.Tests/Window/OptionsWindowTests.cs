/*
 * Runs the game twice on one data folder and judges the options switches by the pixels of
 * screenshots alone. The first session closes the start panels, opens the options with a click,
 * flips hard mode by keys and leaves with Escape. The second session gets the same folder, so it
 * can show the switch on only if the first one stored it. WaitFor does the polling for both
 * sessions, and the temporary folder lives as long as the test instance.
 */
using System.Diagnostics;
using Xunit;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>The options panel in the real window: the gear opens it, the keys flip a switch, and a new start finds it as it was left.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class OptionsWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    // A switch that is on shows its green track on the left, its white knob on the right.
    private static readonly (byte R, byte G, byte B) OnTrack = (61, 122, 48);
    private static readonly (byte R, byte G, byte B) Knob = (255, 255, 255);
    private static readonly (byte R, byte G, byte B) OffTrack = (214, 217, 226);

    private readonly string work = Path.Combine(Path.GetTempPath(), $"zelmar-window-{Guid.NewGuid():N}");

    public OptionsWindowTests()
    {
        Directory.CreateDirectory(work);
    }

    [WindowFact]
    public void The_gear_opens_the_switches_tab_and_space_turn_hard_mode_on_escape_closes_and_the_next_start_keeps_it()
    {
        Display.Require();
        var layout = ScreenLayout.AfterFirstStart('Љ');
        var data = Path.Combine(work, "data");
        // The block disposes the first session before the second starts on the same data; a using
        // declaration would hold it until the method ends.
        using (var first = WindowSession.Start(work, data, Width, Height, exitAfterSeconds: 30))
        {
            first.WaitForBoard(first.Box(layout.Tile(0, 0)), layout.CloseClicks);
            first.Click(first.Transform.ToWindow(layout.OptionsButton.Center));
            // Seeing the switch off first makes the later sight of it on proof that the keys
            // changed it.
            WaitFor(first, layout, "HardModeSwitch", on: false, "the options panel with hard mode off");
            WaitFor(first, layout, "SoundSwitch", on: true, "the sound switch on, as a first start has it");

            first.Press("Tab", "space");
            WaitFor(first, layout, "HardModeSwitch", on: true, "hard mode switched on by Tab and Space");

            first.Press("Escape");
            var closed = first.Screenshot("options-closed");
            Assert.True(
                Picture.BorderShare(XwdImage.Read(closed), first.Box(layout.Tile(0, 0)), WindowSession.EmptyTileBorder) >= 0.9,
                $"Escape did not close the options panel. {first.Evidence(closed)}");
        }

        using var again = WindowSession.Start(work, data, Width, Height, exitAfterSeconds: 30);
        again.WaitForBoard(again.Box(layout.Tile(0, 0)), closeNext: null);
        again.Click(again.Transform.ToWindow(layout.OptionsButton.Center));
        WaitFor(again, layout, "HardModeSwitch", on: true, "hard mode still on after a new start");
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

    private static void WaitFor(WindowSession session, ScreenLayout layout, string name, bool on, string what)
    {
        var box = session.Box(layout.OptionSwitch(name));
        var clock = Stopwatch.StartNew();
        string shot;
        // The body runs before the clock is checked, so there is a last screenshot for the failure
        // message.
        do
        {
            shot = session.Screenshot(name);
            var image = XwdImage.Read(shot);
            var y = (int)box.Center.Y;
            // For a box 100 wide starting at x 200, the two samples fall at x 215 and 285, one on
            // each half of the switch.
            var left = image.Pixel((int)(box.Left + (box.Size.X * 0.15f)), y);
            var right = image.Pixel((int)(box.Left + (box.Size.X * 0.85f)), y);
            // Both samples must match, so a knob halfway or a panel not yet drawn fits neither
            // state and the loop tries again.
            if (on ? Picture.IsNear(left, OnTrack) && Picture.IsNear(right, Knob) : Picture.IsNear(left, Knob) && Picture.IsNear(right, OffTrack))
            {
                return;
            }

            Thread.Sleep(200);
        }
        while (clock.Elapsed < TimeSpan.FromSeconds(10));

        Assert.Fail($"The window did not show {what}. {session.Evidence(shot)}");
    }
}
