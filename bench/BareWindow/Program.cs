using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// The least a Raylib-cs program can do: open a window, draw one frame, wait, close. Its
/// start-up time and memory are the floor the game's own figures are measured against. It
/// polls for input sixty times a second, as raylib's own loop does; with --wait-events it
/// sleeps on its X connection until something arrives, the floor for a window at rest.
/// </summary>
internal static class Program
{
    // The game starts measuring idle use at the same point.
    private const double IdleWindowStartSeconds = 2.0;

    private static int Main(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        var width = IntOption(args, "--width", 1080);
        var height = IntOption(args, "--height", 1920);
        var exitAfter = DoubleOption(args, "--exit-after", 3.0);
        var waitEvents = args.Contains("--wait-events");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "BareWindow");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("BareWindow needs a graphical display.");
            return 2;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.DrawText("BareWindow", 40, 40, 40, Color.DarkGray);
        Raylib.EndDrawing();
        var firstFrameSeconds = sinceStart.Elapsed.TotalSeconds;

        var idleCpuStart = TimeSpan.Zero;
        var idleWallStart = 0.0;
        var idleStarted = false;
        while (!Raylib.WindowShouldClose() && sinceStart.Elapsed.TotalSeconds < exitAfter)
        {
            if (!idleStarted && sinceStart.Elapsed.TotalSeconds >= IdleWindowStartSeconds)
            {
                idleStarted = true;
                idleCpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                idleWallStart = sinceStart.Elapsed.TotalSeconds;
            }

            if (waitEvents)
            {
                EventWait.Wait(exitAfter - sinceStart.Elapsed.TotalSeconds);
            }
            else
            {
                Thread.Sleep(16);
            }

            Raylib.PollInputEvents();
        }

        Raylib.CloseWindow();
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var idleWall = sinceStart.Elapsed.TotalSeconds - idleWallStart;
        var report = new JsonObject
        {
            ["firstFrameSeconds"] = firstFrameSeconds,
            ["idleCpuPercentOfOneCore"] = idleStarted && idleWall > 0
                ? 100.0 * (process.TotalProcessorTime - idleCpuStart).TotalSeconds / idleWall
                : 0,
            ["peakWorkingSetMegabytes"] = process.PeakWorkingSet64 / (1024.0 * 1024.0),
        };
        Console.WriteLine(report.ToJsonString());
        return 0;
    }

    private static string? Value(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static int IntOption(string[] args, string name, int fallback)
        => Value(args, name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;

    private static double DoubleOption(string[] args, string name, double fallback)
        => Value(args, name) is { } text ? double.Parse(text, CultureInfo.InvariantCulture) : fallback;
}
