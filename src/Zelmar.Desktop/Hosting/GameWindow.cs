using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Zelmar.Desktop.Input;
using Zelmar.Desktop.Linux;
using Zelmar.Desktop.Rendering;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Windows;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Screen;

namespace Zelmar.Desktop.Hosting;

/// <summary>
/// The native window and its loop: input in, a frame of the game, the screen drawn out. When
/// nothing moves and no routine is due, it only listens for input instead of drawing.
/// </summary>
internal sealed class GameWindow
{
    private const string Title = "Зелмар";
    private const double FrameSeconds = 1.0 / 60.0;
    private const double IdlePollSeconds = 1.0 / 60.0;

    // Waiting on the display, the loop still wakes this often for the reminders the game
    // shows itself; what other threads bring (an ad's callbacks, the settings, a second start,
    // the desktop's theme) wakes it at once.
    private const double IdleWaitSeconds = 1.0;

    // By then the start-up's work on other threads (the settings, the sound device) is over.
    private const double StartupOverSeconds = 2.0;

    private static readonly Vector2 Canvas = ScreenBuilder.CanvasSize;

    // The size the window is made at when nothing tells the one it will get (no size asked for,
    // none remembered, a display that gave no size), and the other side of a size half asked for.
    private static readonly (int Width, int Height) DefaultSize = (540, 960);

    // The window's size when it was made, with its graphics context.
    private static (int Width, int Height) madeAt;

    private readonly DesktopOptions options;
    private readonly ILogger logger;
    private readonly HouseAdService ads;
    private readonly ReminderSchedule reminders;
    private readonly TimeProvider clock;
    private readonly KeyboardReader keyboard = new();
    private readonly FrameStatistics statistics;
    private readonly FrontRequests front;
    private readonly ProgramSearchPath programs;
    private readonly InputTrace trace;
    private readonly List<KeyPress> keyPresses = [];
    private readonly List<MouseEdge> mouseEdges = [];
    private readonly List<Button> clickedButtons = [];

    public GameWindow(DesktopOptions options, ILogger logger, FrameStatistics statistics, HouseAdService ads, ReminderSchedule reminders, TimeProvider clock, FrontRequests front, ProgramSearchPath programs)
    {
        this.front = front;
        this.programs = programs;
        this.options = options;
        this.logger = logger;
        this.statistics = statistics;
        this.ads = ads;
        this.reminders = reminders;
        this.clock = clock;
        trace = new InputTrace(options.Trace);
    }

    /// <summary>Runs once the first picture is up: for work the first frame must not wait for.</summary>
    public Action? AfterFirstFrame { get; init; }

    /// <summary>Opens the window, where it stood last time if that is still on a screen; false when there is no display to open it on.</summary>
    public static bool Open(DesktopOptions options, WindowPlacement? remembered = null, int screenHeight = 0)
    {
        if (!DisplayCheck.Available())
        {
            return false;
        }

        WindowEvents.StartLocating();
        WindowClass.StartLocating();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // Raylib would stop the loop while the window is minimised, waiting on the display alone:
        // a second start could not bring it back, and the reminders would wait. The loop rests
        // on its own when nothing is due, minimised or not. The window opens hidden, to be shown
        // once it has its class and its place.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow | (WindowPixels.HighDensity ? ConfigFlags.HighDpiWindow : 0));
        // Made at the size it is expected to keep: a window resized before its first picture
        // shows a frame at the old size first, and then paints again at the new one.
        var (width, height) = ExpectedSize(options, remembered, screenHeight) ?? DefaultSize;
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        madeAt = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        WindowClass.Apply();

        var sizeChosen = options.Width is not null || options.Height is not null;
        if (remembered is not null && WindowPlacement.IsOnAScreen(remembered, WindowPlacement.Screens()))
        {
            // A size asked for on the command line wins over the remembered one.
            if (!sizeChosen)
            {
                Resize(remembered.Width, remembered.Height);
            }

            Raylib.SetWindowPosition(remembered.X, remembered.Y);
        }
        else if (!sizeChosen)
        {
            FitToMonitor();
        }

        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return true;
    }

    /// <summary>
    /// The font size the window will want, when its size can be told before it opens: the size
    /// asked for, the remembered one, or the one fitted to a screen <paramref name="screenHeight"/>
    /// pixels high. Where the window gets another size after all (a remembered place no longer on
    /// a screen, a monitor smaller than the display), its first frame rasterises the faces again.
    /// </summary>
    public static int? ExpectedFontPixels(DesktopOptions options, WindowPlacement? remembered, int screenHeight)
        => ExpectedSize(options, remembered, screenHeight) is var (width, height)
            ? ScreenRenderer.FontPixelsFor(CanvasTransform.Fit(Canvas, width, height))
            : null;

    // The size asked for, the remembered one, or the one fitted to the screen.
    private static (int Width, int Height)? ExpectedSize(DesktopOptions options, WindowPlacement? remembered, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.Width is not null || options.Height is not null
            ? (options.Width ?? DefaultSize.Width, options.Height ?? DefaultSize.Height)
            : remembered is not null ? (remembered.Width, remembered.Height)
            : screenHeight > 0 ? FittedTo(screenHeight)
            : null;
    }

    private static void Resize(int width, int height)
    {
        if ((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != (width, height))
        {
            Raylib.SetWindowSize(width, height);
        }
    }

    /// <summary>
    /// Runs the window until it is closed; the screen, and the fonts when they were started
    /// ahead, may still be on their way when this starts.
    /// </summary>
    public void Run(Task<GameScreen> building, string fontDirectory, Task<FontSet.Rasterised>? rasterising)
    {
        if (!WindowEvents.Listen())
        {
            logger.LogWarning("The window's own events cannot be reached; a click shorter than a frame may be missed.");
        }

        // The desktop is asked for its light or dark preference while the window gets ready.
        var desktopTheme = DesktopTheme.PrefersDarkAsync(programs);

        // The icon is painted while the faces are rasterised for the window.
        var icon = Task.Run(() => WindowIcon.Paint(Path.Combine(fontDirectory, "NotoSans-Bold.ttf")));

        // The fonts live in the window's graphics context, so they go before the window does.
        // Faces made ahead for a size the window did not get are made again by the first frame.
        var ahead = rasterising?.GetAwaiter().GetResult();
        using (var fonts = ahead is not null ? new FontSet(fontDirectory, ahead) : new FontSet(fontDirectory, InitialFontPixels()))
        {
            statistics.FontAtlasBytes = fonts.AtlasBytes;
            WindowIcon.Apply(icon.GetAwaiter().GetResult());
            var screen = building.GetAwaiter().GetResult();
            // The bars beside a canvas that does not fill the window are the page's own colour, in the palette in force.
            var renderer = new ScreenRenderer(fonts);
            screen.Stage.TextExtent = renderer.TextExtent;
            using var frame = new RetainedFrame(renderer, madeAt);
            Loop(screen, frame, new HouseAdOverlay(ads, fonts), desktopTheme);
        }

        logger.LogInformation("The window was closed.");
        WindowPlacement.Current()?.Save(options.DataDirectory, logger);
        Raylib.CloseWindow();
    }

    private void Loop(GameScreen screen, RetainedFrame frame, HouseAdOverlay adOverlay, Task<bool>? desktopTheme)
    {
        var started = Stopwatch.StartNew();
        var idleWindowStarted = false;
        var startupMemoryReleased = false;
        var restingRelease = new RestingRelease();
        var forceDraw = true;
        var minimized = false;
        // The window was shown when it opened: the window system's request to paint it, which
        // the first picture answers, is taken now rather than after that picture.
        Raylib.PollInputEvents();
        _ = WindowEvents.TakePictureLost();
        using IEventWait? events = OperatingSystem.IsWindows() ? new MessageWait() : WindowEventWait.ForCurrentWindow();
        if (events is not null)
        {
            screen.Queue.JobAdded += events.Wake;
            front.Arrived += events.Wake;
            desktopTheme?.ContinueWith(_ => events.Wake(), TaskScheduler.Default);
        }

        while (!Raylib.WindowShouldClose())
        {
            if (options.ExitAfterSeconds is { } limit && started.Elapsed.TotalSeconds >= limit)
            {
                break;
            }

            if (!idleWindowStarted && started.Elapsed.TotalSeconds >= options.IdleFromSeconds)
            {
                idleWindowStarted = true;
                statistics.StartIdleWindow();
            }

            // The frame is painted in pixels; the pointer, and what is drawn over the frame, are in the window's points.
            var density = WindowPixels.Density;
            var (pixelWidth, pixelHeight) = WindowPixels.Size(density);
            var transform = CanvasTransform.Fit(Canvas, pixelWidth, pixelHeight);
            var pointer = transform.InPoints(density);

            // A resized window has lost its picture, and so has one the window system asks to
            // repaint (uncovered, moved, restored): the kept frame goes up again whole, and is
            // painted anew only after a resize. Focus alone leaves the picture as it was.
            var pictureLost = WindowEvents.TakePictureLost();
            var resized = Raylib.IsWindowResized();
            forceDraw |= resized | adOverlay.IsShowing | pictureLost | frame.Stale;
            var input = ReadInput(screen, pointer, adOverlay);
            if (front.Take())
            {
                // A second start asked for this window: a player who cannot find it gets it back.
                if (Raylib.IsWindowMinimized())
                {
                    Raylib.RestoreWindow();
                }

                Raylib.SetWindowFocused();
                forceDraw = true;
            }

            reminders.Tick(clock.GetLocalNow().DateTime);
            if (desktopTheme is { IsCompleted: true })
            {
                if (desktopTheme.IsCompletedSuccessfully)
                {
                    screen.FollowDesktopTheme(desktopTheme.Result);
                    forceDraw = true;
                }

                desktopTheme = null;
            }

            if (Raylib.IsWindowMinimized() != minimized)
            {
                minimized = !minimized;
                if (minimized)
                {
                    screen.Pause();
                }
                else
                {
                    screen.Resume();
                }
            }

            if (input || forceDraw || screen.SecondsUntilNextFrameIsNeeded() <= FrameSeconds / 2)
            {
                var frameStart = Stopwatch.GetTimestamp();

                // Presses reach their handlers after the frame has brought time up to now, so an
                // effect a press starts runs from its beginning even after a long idle spell.
                screen.Frame();
                DeliverInput(screen);
                trace.Observe(screen, adOverlay.IsShowing);

                // A frame whose routines changed nothing that is drawn is not drawn: under a
                // software renderer a full picture costs far more than the game's own work.
                if (!forceDraw && !screen.Stage.NeedsRedraw)
                {
                    trace.Shown();
                    Raylib.PollInputEvents();
                    Pace(frameStart);
                    continue;
                }

                var changed = frame.Update(screen.Stage.Root, screen.Palette, transform, screen.PanelKeys.Focused, resized);
                screen.Stage.Drawn();
                if (!changed && !forceDraw)
                {
                    Raylib.PollInputEvents();
                    Pace(frameStart);
                    continue;
                }

                frame.Present(whole: forceDraw);
                if (adOverlay.IsShowing)
                {
                    adOverlay.Draw(pointer, screen.Palette, screen.Stage.Latin);
                }

                var drawn = Stopwatch.GetTimestamp();
                frame.Finish(covered: adOverlay.IsShowing);
                restingRelease.FrameDrawn(busy: input || screen.Stage.IsAnimating);
                statistics.Frame(
                    Stopwatch.GetElapsedTime(frameStart, drawn).TotalMilliseconds,
                    Stopwatch.GetElapsedTime(drawn).TotalMilliseconds,
                    screen.Stage.IsAnimating,
                    screen.State == GameState.PlayingCreateWordsWithLetters);
                if (statistics.FirstFrameSeconds is null)
                {
                    statistics.FirstFrameShown();
                    AfterFirstFrame?.Invoke();
                }

                if (screen.IsPlayable)
                {
                    statistics.PlayableFrameShown();
                }

                forceDraw = false;
                if (!frame.Stale)
                {
                    trace.Size(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                }

                trace.Shown();
                Pace(frameStart);
            }
            else
            {
                if (!startupMemoryReleased && started.Elapsed.TotalSeconds >= StartupOverSeconds)
                {
                    // The first rest after the start-up, when nothing moves: what the start-up
                    // left behind (the word lists' parsing, the fonts' rasterising) goes back
                    // to the system, managed and native alike.
                    startupMemoryReleased = true;
                    NativeHeap.Settle();
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                    NativeHeap.Trim();
                    continue;
                }

                restingRelease.Rested();
                statistics.Idle();
                trace.Resting();
                var until = Math.Min(screen.SecondsUntilNextFrameIsNeeded(), (options.ExitAfterSeconds ?? double.PositiveInfinity) - started.Elapsed.TotalSeconds);
                var wait = TimeSpan.FromSeconds(Math.Clamp(until, 0, events is null ? IdlePollSeconds : IdleWaitSeconds));
                if (events is null)
                {
                    Thread.Sleep(wait);
                }
                else
                {
                    events.Wait(wait);
                }
                Raylib.PollInputEvents();
            }
        }
    }

    // The faces are rasterised for the window as it opens, so the first frame need not do it again.
    private static int InitialFontPixels()
        => ScreenRenderer.FontPixelsFor(CanvasTransform.Fit(Canvas, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (monitorHeight <= 0)
        {
            return;
        }

        var (width, height) = FittedTo(monitorHeight);
        Resize(width, height);
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        Raylib.SetWindowPosition(Math.Max(0, (monitorWidth - width) / 2), Math.Max(0, (monitorHeight - height) / 2));
    }

    // A portrait window that fits a 1080p screen with room for the desktop's own bars.
    private static (int Width, int Height) FittedTo(int monitorHeight)
    {
        var height = Math.Clamp((int)(monitorHeight * 0.86), 480, 1600);
        return ((int)(height * Canvas.X / Canvas.Y), height);
    }

    private static void Pace(long frameStart)
    {
        var remaining = FrameSeconds - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (remaining > 0.001)
        {
            Thread.Sleep(TimeSpan.FromSeconds(remaining));
        }
    }

    /// <summary>Gathers clicks and key presses since the last poll, placed on the canvas by <paramref name="pointer"/>; true when anything arrived.</summary>
    private bool ReadInput(GameScreen screen, CanvasTransform pointer, HouseAdOverlay adOverlay)
    {
        mouseEdges.Clear();
        if (WindowEvents.Listening)
        {
            WindowEvents.TakeMouseEdges(mouseEdges);
        }
        else
        {
            var at = Raylib.GetMousePosition();
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                mouseEdges.Add(new MouseEdge(true, at));
            }

            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                mouseEdges.Add(new MouseEdge(false, at));
            }
        }

        keyPresses.Clear();
        keyPresses.AddRange(keyboard.Read(screen.Stage.Latin));
        if (adOverlay.IsShowing)
        {
            // While the ad is up it takes every click and key; Escape, its cross or its bar closes it.
            if (mouseEdges.Exists(e => !e.Down && adOverlay.HitsClose(pointer.ToCanvas(e.At))) || keyPresses.Exists(p => p.Kind == KeyPressKind.Escape))
            {
                ads.Close();
            }

            foreach (var edge in mouseEdges.Where(static e => !e.Down))
            {
                trace.Click(null, takenBy: "ad");
            }

            foreach (var press in keyPresses)
            {
                trace.Key(press, takenBy: "ad");
            }

            keyPresses.Clear();
            screen.Clicks.Forget();
            return true;
        }

        foreach (var edge in mouseEdges)
        {
            var at = pointer.ToCanvas(edge.At);
            if (edge.Down)
            {
                screen.Clicks.Press(at);
            }
            else
            {
                var clicked = screen.Clicks.Release(at);
                if (clicked is not null)
                {
                    clickedButtons.Add(clicked);
                }

                trace.Click(clicked);
            }
        }

        if (Raylib.GetMouseDelta() != Vector2.Zero)
        {
            var hover = ViewGeometry.HitTest(screen.Stage.Root, pointer.ToCanvas(Raylib.GetMousePosition()));
            Raylib.SetMouseCursor(hover is { Interactable: true } ? MouseCursor.PointingHand : MouseCursor.Default);
        }

        return mouseEdges.Count > 0 || keyPresses.Count > 0;
    }

    private void DeliverInput(GameScreen screen)
    {
        foreach (var button in clickedButtons)
        {
            button.Click();
        }

        clickedButtons.Clear();
        foreach (var press in keyPresses)
        {
            trace.Key(press);
            switch (press.Kind)
            {
                case KeyPressKind.Letter:
                    screen.TypeLetter(press.Letter);
                    break;
                case KeyPressKind.LatinLetter:
                    screen.TypeLatinLetter(press.Letter);
                    break;
                case KeyPressKind.Enter:
                    screen.PressEnterKey();
                    break;
                case KeyPressKind.Space:
                    screen.PressSpaceKey();
                    break;
                case KeyPressKind.NextButton or KeyPressKind.PreviousButton:
                    screen.PressTab(backwards: press.Kind == KeyPressKind.PreviousButton);
                    break;
                case KeyPressKind.Escape:
                    screen.PressEscape();
                    break;
                default:
                    screen.TypeBackspace();
                    break;
            }
        }

        keyPresses.Clear();
    }
}
