using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Zelmar.Desktop.Input;
using Zelmar.Desktop.Rendering;
using Zelmar.Desktop.Services;
using Zelmar.Platform;
using Zelmar.Screen;
using Color = Zelmar.Platform.Color;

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

    // Waiting on the display, the loop still wakes this often for what arrives from other
    // threads (an ad's callbacks, the settings fetch) and for the reminders.
    private const double IdleWaitSeconds = 0.1;


    private static readonly Vector2 Canvas = ScreenBuilder.CanvasSize;
    private static readonly Color Bars = Color.FromBytes(244, 245, 249, 255);

    private readonly DesktopOptions options;
    private readonly ILogger logger;
    private readonly HouseAdService ads;
    private readonly ReminderSchedule reminders;
    private readonly TimeProvider clock;
    private readonly KeyboardReader keyboard = new();
    private readonly FrameStatistics statistics;
    private readonly List<KeyPress> keyPresses = [];
    private Button? pressedButton;
    private Button? clickedButton;

    public GameWindow(DesktopOptions options, ILogger logger, FrameStatistics statistics, HouseAdService ads, ReminderSchedule reminders, TimeProvider clock)
    {
        this.options = options;
        this.logger = logger;
        this.statistics = statistics;
        this.ads = ads;
        this.reminders = reminders;
        this.clock = clock;
    }

    /// <summary>Opens the window; false when there is no display to open it on.</summary>
    public static bool Open(DesktopOptions options)
    {
        if (!DisplayCheck.Available())
        {
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var (width, height) = (options.Width ?? 540, options.Height ?? 960);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        if (options.Width is null && options.Height is null)
        {
            FitToMonitor();
        }

        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    /// <summary>The font size the window will want, when its size is given ahead (otherwise it follows the monitor).</summary>
    public static int? ExpectedFontPixels(DesktopOptions options)
        => options.Width is { } width && options.Height is { } height
            ? ScreenRenderer.FontPixelsFor(CanvasTransform.Fit(Canvas, width, height))
            : null;

    /// <summary>
    /// Runs the window until it is closed; the screen, and the fonts when they were started
    /// ahead, may still be on their way when this starts.
    /// </summary>
    public void Run(Task<GameScreen> building, string fontDirectory, Task<FontSet.Rasterised>? rasterising)
    {
        // The fonts live in the window's graphics context, so they go before the window does.
        // Faces made ahead for a size the window did not get are made again by the first frame.
        var ahead = rasterising?.GetAwaiter().GetResult();
        using (var fonts = ahead is not null ? new FontSet(fontDirectory, ahead) : new FontSet(fontDirectory, InitialFontPixels()))
        {
            statistics.FontAtlasBytes = fonts.AtlasBytes;
            var screen = building.GetAwaiter().GetResult();
            using var frame = new RetainedFrame(new ScreenRenderer(fonts), Bars);
            Loop(screen, frame, new HouseAdOverlay(ads, fonts));
        }

        logger.LogInformation("The window was closed.");
        Raylib.CloseWindow();
    }

    private void Loop(GameScreen screen, RetainedFrame frame, HouseAdOverlay adOverlay)
    {
        var started = Stopwatch.StartNew();
        var idleWindowStarted = false;
        var forceDraw = true;
        var minimized = false;
        var wasFocused = false;
        var events = WindowEventWait.ForCurrentWindow();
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

            var transform = CanvasTransform.Fit(Canvas, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            // A resized or newly focused window may have lost its picture: put it up again (the
            // kept frame paints itself whole after a resize).
            var focused = Raylib.IsWindowFocused();
            forceDraw |= Raylib.IsWindowResized() | (focused != wasFocused) | adOverlay.IsShowing;
            wasFocused = focused;
            var input = ReadInput(screen, transform, adOverlay);
            reminders.Tick(clock.GetLocalNow().DateTime);
            if (Raylib.IsWindowMinimized() != minimized)
            {
                minimized = !minimized;
                if (minimized)
                {
                    screen.GameManager.OnPause();
                }
                else
                {
                    screen.GameManager.OnResume();
                }
            }

            if (input || forceDraw || screen.SecondsUntilNextFrameIsNeeded() <= FrameSeconds / 2)
            {
                var frameStart = Stopwatch.GetTimestamp();

                // Presses reach their handlers after the frame has brought time up to now, so an
                // effect a press starts runs from its beginning even after a long idle spell.
                screen.Frame();
                DeliverInput(screen);

                // A frame whose routines changed nothing that is drawn is not drawn: under a
                // software renderer a full picture costs far more than the game's own work.
                if (!forceDraw && !screen.Stage.NeedsRedraw)
                {
                    Raylib.PollInputEvents();
                    Pace(frameStart);
                    continue;
                }

                var changed = frame.Update(screen.Stage.Root, transform);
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
                    adOverlay.Draw(transform);
                }

                var drawn = Stopwatch.GetTimestamp();
                frame.Finish(covered: adOverlay.IsShowing);
                statistics.Frame(
                    Stopwatch.GetElapsedTime(frameStart, drawn).TotalMilliseconds,
                    Stopwatch.GetElapsedTime(drawn).TotalMilliseconds,
                    screen.Stage.IsAnimating);
                statistics.FirstFrameShown();
                if (!screen.GameManager.overlay.ActiveSelf)
                {
                    statistics.PlayableFrameShown();
                }

                forceDraw = false;
                Pace(frameStart);
            }
            else
            {
                statistics.Idle();
                var wait = TimeSpan.FromSeconds(Math.Clamp(screen.SecondsUntilNextFrameIsNeeded(), 0, events is null ? IdlePollSeconds : IdleWaitSeconds));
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

        // A portrait window that fits a 1080p screen with room for the desktop's own bars.
        var height = Math.Clamp((int)(monitorHeight * 0.86), 480, 1600);
        var width = (int)(height * Canvas.X / Canvas.Y);
        Raylib.SetWindowSize(width, height);
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        Raylib.SetWindowPosition(Math.Max(0, (monitorWidth - width) / 2), Math.Max(0, (monitorHeight - height) / 2));
    }

    private static void Pace(long frameStart)
    {
        var remaining = FrameSeconds - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (remaining > 0.001)
        {
            Thread.Sleep(TimeSpan.FromSeconds(remaining));
        }
    }

    /// <summary>Gathers clicks and key presses since the last poll; true when anything arrived.</summary>
    private bool ReadInput(GameScreen screen, CanvasTransform transform, HouseAdOverlay adOverlay)
    {
        var any = false;
        var mouse = transform.ToCanvas(Raylib.GetMousePosition());
        if (adOverlay.IsShowing)
        {
            // While the ad is up it takes every click and key; Escape or its cross closes it.
            keyboard.Read();
            if ((Raylib.IsMouseButtonReleased(MouseButton.Left) && HouseAdOverlay.HitsClose(mouse)) || Raylib.IsKeyPressed(KeyboardKey.Escape))
            {
                ads.Close();
            }

            pressedButton = null;
            return true;
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            pressedButton = ViewGeometry.HitTest(screen.Stage.Root, mouse);
            any = true;
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            // A click counts when the press and the release land on the same button.
            if (pressedButton is not null && ViewGeometry.HitTest(screen.Stage.Root, mouse) == pressedButton)
            {
                clickedButton = pressedButton;
            }

            pressedButton = null;
            any = true;
        }

        if (Raylib.GetMouseDelta() != Vector2.Zero)
        {
            var hover = ViewGeometry.HitTest(screen.Stage.Root, mouse);
            Raylib.SetMouseCursor(hover is { Interactable: true } ? MouseCursor.PointingHand : MouseCursor.Default);
        }

        keyPresses.Clear();
        keyPresses.AddRange(keyboard.Read());
        return any || keyPresses.Count > 0;
    }

    private void DeliverInput(GameScreen screen)
    {
        clickedButton?.Click();
        clickedButton = null;
        foreach (var press in keyPresses)
        {
            _ = press.Kind switch
            {
                KeyPressKind.Letter => screen.TypeLetter(press.Letter),
                KeyPressKind.Enter => screen.TypeEnter(),
                KeyPressKind.Escape => Back(screen),
                _ => screen.TypeBackspace(),
            };
        }

        keyPresses.Clear();
    }

    private static bool Back(GameScreen screen)
    {
        screen.PressBack();
        return true;
    }
}
