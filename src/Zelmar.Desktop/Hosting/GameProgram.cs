using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Zelmar.Desktop.Audio;
using Zelmar.Desktop.Linux;
using Zelmar.Desktop.Rendering;
using Zelmar.Desktop.Services;
using Zelmar.Platform;
using Zelmar.Records;
using Zelmar.Screen;

namespace Zelmar.Desktop.Hosting;

/// <summary>Builds the desktop services, builds the screen, runs the window.</summary>
internal static class GameProgram
{
    private static readonly TimeSpan SettingsTimeout = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan SettingsHeadStart = TimeSpan.FromMilliseconds(250);

    public static int Run(DesktopOptions options, Stopwatch sinceStart)
    {
        using var loggerFactory = new LoggerFactory([new ConsoleLog(options.Verbose ? LogLevel.Information : LogLevel.Warning)]);
        var logger = loggerFactory.CreateLogger("Zelmar");
        using var exceptions = ExceptionLog.Hook(logger);
        var data = options.DataDirectory;
        try
        {
            using var dataLock = DataDirectoryLock.TryAcquire(data);
            if (dataLock is null)
            {
                Console.Error.WriteLine(FrontRequests.Send(data)
                    ? $"Зелмар is already running with the data folder {data.FullName}; its window is brought to the front."
                    : $"Зелмар is already running with the data folder {data.FullName}. Switch to that window, or close it first.");
                return 3;
            }

            // Before the game's own threads start: this changes the process environment in place.
            ComposeCache.Use(data);
            using var log = LogFile.Used ? LogFile.Open(data) : null;
            using var front = FrontRequests.Listen(data, logger);

            // The display is checked while the services and the screen are built; loading the
            // OpenGL driver to see that a context can be had, which takes tens of milliseconds,
            // only when the display or its driver is not the one the window last opened on.
            var openGl = OpenGlRecord.In(data);
            var displayCheck = Task.Run(() => DisplayCheck.Check(openGl));
            var raylibCheck = Task.Run(RaylibExports.Problem);
            TimeProvider clock = options.Now is { } start ? new StartAtTimeProvider(new DateTimeOffset(start)) : TimeProvider.System;
            // Disposed last of the services: what the letter game's seconds left on the store's lane is written on the way out.
            using var store = new FilePreferenceStore(data, loggerFactory.CreateLogger<FilePreferenceStore>(), clock);
            using var settings = new RemoteSettingsService(options.SettingsUrl, data, SettingsTimeout, loggerFactory.CreateLogger<RemoteSettingsService>(), DesktopOptions.DefaultSettingsUrl.LocalPath);
            using var analytics = new AnalyticsLog(data, clock, loggerFactory.CreateLogger<AnalyticsLog>(), () => store.GetString(PrefKeys.UserId, string.Empty));
            var programs = ProgramSearchPath.FromEnvironment();
            using var reminders = new ReminderSchedule(data, clock, loggerFactory.CreateLogger<ReminderSchedule>(), DesktopReminders.ForThisSystem(data, programs, loggerFactory));
            var ads = new HouseAdService(clock, options.AdFailure);
            using var sound = new RaylibSoundPlayer(loggerFactory.CreateLogger<RaylibSoundPlayer>());
            var services = new GameServices
            {
                Resources = EmbeddedResources.Game,
                LoggerFactory = loggerFactory,
                Time = clock,
                Preferences = store,
                RemoteSettings = settings,
                Analytics = analytics,
                UrlOpener = new BrowserUrlOpener(loggerFactory.CreateLogger<BrowserUrlOpener>(), programs),
                Notifications = reminders,
                Ads = ads,
                Clipboard = new DesktopClipboard(loggerFactory.CreateLogger<DesktopClipboard>(), programs),
                Window = new RaylibAppWindow(),
                Sound = sound,
                Build = DesktopBuildSettings.Current,
            };

            // The screen is built, and its first frame run, on a worker while the window opens:
            // neither touches the window, and together they are most of the start-up's own work.
            // The window's thread takes the screen over only once this has finished, and every
            // way out waits for it, so the data folder's files are never closed under it.
            var building = Task.Run(() =>
            {
                var built = ScreenBuilder.Build(services);

                // A commit of the store's own lane fails on that lane: the game hears of it in its next frame.
                store.CommitFailed += failure => built.Queue.AddJob(() => built.ProgressNotSaved(failure));

                // The shipped settings are a file and arrive at once; giving them a moment here
                // spares the start-up its half-second wait for them. A slow server is not waited for.
                settings.Fetching?.Wait(SettingsHeadStart);
                built.Frame();
                return built;
            });
            try
            {
                var display = displayCheck.GetAwaiter().GetResult();
                if (display.Problem is { } problem)
                {
                    return NoWindow(problem, building, logger);
                }

                if (raylibCheck.GetAwaiter().GetResult() is { } missing)
                {
                    return NoWindow(missing, building, logger);
                }

                options = FitToScreen(options, display, logger);

                // The fonts are rasterised on the processor while the window opens, for the size it is expected to get.
                var fonts = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");
                var remembered = WindowPlacement.Load(data, logger);
                var rasterising = GameWindow.ExpectedFontPixels(options, remembered, display.ScreenHeight) is { } pixels
                    ? Task.Run(() => FontSet.Rasterise(fonts, pixels))
                    : null;
                openGl.Forget();
                if (!GameWindow.Open(options, remembered, display.ScreenHeight))
                {
                    return NoWindow("Зелмар needs a graphical display to open its window.", building, logger);
                }

                // Only a display that was probed has a driver to remember (on Windows there is none).
                if (display.Fingerprint is { } fingerprint)
                {
                    openGl.Remember(fingerprint);
                }

                var statistics = new FrameStatistics(sinceStart, keepFrames: options.FrameStatistics is not null);
                new GameWindow(options, logger, statistics, ads, reminders, clock, front, programs) { AfterFirstFrame = sound.Open }.Run(building, fonts, rasterising);
                if (options.FrameStatistics is { } file)
                {
                    statistics.Write(file);
                }

                return 0;
            }
            finally
            {
                // Whatever ends the run, the build finishes before the services it writes through are disposed.
                Task.WaitAny(building);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogError("The game could not use its data folder {Folder}: {Reason}", data.FullName, e.Message);
            Console.Error.WriteLine($"Зелмар could not use its data folder {data.FullName}: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Leaves without a window: the screen's build is let finish first, since it writes to the
    /// data folder through services that close on the way out; a build that failed is logged,
    /// as no window will show it.
    /// </summary>
    private static int NoWindow(string problem, Task building, ILogger logger)
    {
        Console.Error.WriteLine(problem);
        Task.WaitAny(building);
        if (building.Exception is { } failure)
        {
            logger.LogError(failure.GetBaseException(), "The game screen could not be built.");
        }

        return 2;
    }

    /// <summary>A window asked for larger than the screen opens at the screen's size: the X server refuses a far larger one.</summary>
    private static DesktopOptions FitToScreen(DesktopOptions options, DisplayCheck.DisplayReport display, ILogger logger)
    {
        if (display.ScreenWidth <= 0 || display.ScreenHeight <= 0)
        {
            return options;
        }

        var fitted = options with
        {
            Width = options.Width is { } width ? Math.Min(width, display.ScreenWidth) : null,
            Height = options.Height is { } height ? Math.Min(height, display.ScreenHeight) : null,
        };
        if (fitted != options)
        {
            logger.LogWarning(
                "The window asked for is larger than the screen of {ScreenWidth} x {ScreenHeight}; it opens at {Width} x {Height}.",
                display.ScreenWidth,
                display.ScreenHeight,
                fitted.Width?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "its usual width",
                fitted.Height?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "its usual height");
        }

        return fitted;
    }
}
