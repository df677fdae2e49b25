using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Zelmar.Desktop.Hosting;
using Zelmar.Platform;
using Zelmar.Screen;

namespace Zelmar.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        var dataDir = new Option<DirectoryInfo>("--data-dir")
        {
            Description = "Folder for the saved progress and the game's other files.",
            DefaultValueFactory = _ => DesktopOptions.DefaultDataDirectory,
        };
        var now = new Option<DateTime?>("--now")
        {
            Description = "Start the game's clock at this local date and time (for example 2026-12-24T23:59:50), then run on.",
            CustomParser = result => ParseLocalTime(result.Tokens[0].Value, result),
        };
        var width = new Option<int?>("--width") { Description = "Window width in pixels." };
        var height = new Option<int?>("--height") { Description = "Window height in pixels." };
        var frameStats = new Option<FileInfo?>("--frame-stats") { Description = "Write frame statistics as JSON to this file on exit." };
        var exitAfter = new Option<double?>("--exit-after") { Description = "Close the game after this many seconds." };
        var root = new RootCommand("Зелмар: guess the Serbian word of the day.")
        {
            dataDir, now, width, height, frameStats, exitAfter,
        };
        root.SetAction(parsed => Run(
            new DesktopOptions
            {
                DataDirectory = parsed.GetValue(dataDir)!,
                Now = parsed.GetValue(now),
                Width = parsed.GetValue(width),
                Height = parsed.GetValue(height),
                FrameStatistics = parsed.GetValue(frameStats),
                ExitAfterSeconds = parsed.GetValue(exitAfter),
            },
            sinceStart));
        return root.Parse(args).Invoke();
    }

    private static DateTime? ParseLocalTime(string text, System.CommandLine.Parsing.ArgumentResult result)
    {
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var value))
        {
            return value;
        }

        result.AddError($"--now needs a local date and time such as 2026-12-24T23:59:50, not \"{text}\".");
        return null;
    }

    private static int Run(DesktopOptions options, Stopwatch sinceStart)
    {
        using var loggerFactory = LoggerFactory.Create(builder => builder
            .AddSimpleConsole(console => console.SingleLine = true)
            .SetMinimumLevel(LogLevel.Information));
        var logger = loggerFactory.CreateLogger("Zelmar");
        try
        {
            TimeProvider clock = options.Now is { } start
                ? new StartAtTimeProvider(new DateTimeOffset(start))
                : TimeProvider.System;
            if (!GameWindow.Open(options))
            {
                Console.Error.WriteLine("Зелмар needs a graphical display to open its window.");
                return 2;
            }

            var statistics = new FrameStatistics(sinceStart);
            var screen = ScreenBuilder.Build(new GameServices(EmbeddedResources.Game, loggerFactory, clock));
            var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
            new GameWindow(options, logger, statistics).Run(screen, Path.Combine(assets, "Fonts"));
            if (options.FrameStatistics is { } file)
            {
                statistics.Write(file);
            }

            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            logger.LogError(e, "The game stopped");
            Console.Error.WriteLine($"Зелмар could not go on: {e.Message}");
            return 1;
        }
    }
}
