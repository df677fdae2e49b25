using System.Diagnostics;
using System.Text.Json.Nodes;
using Zelmar.Records;

namespace Zelmar.Desktop.Hosting;

/// <summary>
/// What the game measures about itself while it runs: how long it took to show the board, how
/// long drawn frames take, how much processor time it uses while idle, and its peak memory.
/// </summary>
internal sealed class FrameStatistics
{

    // Per drawn frame: the game's own work (the frame's update and the draw calls), and the
    // present, where the graphics driver (under Xvfb, the software rasteriser) finishes the picture.
    private readonly List<double> gameMilliseconds = [];
    private readonly List<double> presentMilliseconds = [];
    private readonly List<double> animatedGameMilliseconds = [];
    private readonly List<double> animatedPresentMilliseconds = [];

    // From one drawn frame to the next while something moves: 16.7 ms when no frame is missed.
    private readonly List<double> animatedIntervalMilliseconds = [];

    // The whole of each drawn frame (its work and its present) while a letter game is in play,
    // from the start of the idle window on, so that the start-up's first frames do not count.
    private readonly List<double> letterGameFrameMilliseconds = [];
    private long lastFrameTimestamp;
    private readonly Stopwatch sinceStart;
    private readonly bool keepFrames;
    private TimeSpan cpuAtIdleStart;
    private long idleStartTimestamp;

    /// <param name="sinceProcessStart">The clock of the process's start.</param>
    /// <param name="keepFrames">Whether each drawn frame's times are kept for <see cref="Write"/>: only when they are asked for, as they grow with every frame of a long game.</param>
    public FrameStatistics(Stopwatch sinceProcessStart, bool keepFrames)
    {
        sinceStart = sinceProcessStart;
        this.keepFrames = keepFrames;
    }

    public double? FirstFrameSeconds { get; private set; }

    /// <summary>What the font atlases take in the graphics driver's memory, their smaller copies included.</summary>
    public long FontAtlasBytes { get; set; }

    public int IdleIterations { get; private set; }

    /// <summary>From process start until the start-up cover has gone and the board takes input.</summary>
    public double? FirstPlayableSeconds { get; private set; }

    public void FirstFrameShown() => FirstFrameSeconds ??= sinceStart.Elapsed.TotalSeconds;

    public void PlayableFrameShown() => FirstPlayableSeconds ??= sinceStart.Elapsed.TotalSeconds;

    public void Frame(double gameMs, double presentMs, bool animated, bool letterGame)
    {
        if (!keepFrames)
        {
            return;
        }

        gameMilliseconds.Add(gameMs);
        presentMilliseconds.Add(presentMs);
        if (letterGame && idleStartTimestamp != 0)
        {
            letterGameFrameMilliseconds.Add(gameMs + presentMs);
        }

        var now = Stopwatch.GetTimestamp();
        if (animated)
        {
            animatedGameMilliseconds.Add(gameMs);
            animatedPresentMilliseconds.Add(presentMs);
            if (lastFrameTimestamp != 0)
            {
                animatedIntervalMilliseconds.Add(Stopwatch.GetElapsedTime(lastFrameTimestamp, now).TotalMilliseconds);
            }
        }

        // A frame after a rest starts a new run of intervals.
        lastFrameTimestamp = animated ? now : 0;
    }

    public void Idle() => IdleIterations++;

    /// <summary>Starts the window over which idle processor use is reported.</summary>
    public void StartIdleWindow()
    {
        cpuAtIdleStart = Process.GetCurrentProcess().TotalProcessorTime;
        idleStartTimestamp = Stopwatch.GetTimestamp();
    }

    public void Write(FileInfo file)
    {
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var idleWall = Stopwatch.GetElapsedTime(idleStartTimestamp).TotalSeconds;
        var idleCpu = (process.TotalProcessorTime - cpuAtIdleStart).TotalSeconds;
        var report = new JsonObject
        {
            ["firstFrameSeconds"] = FirstFrameSeconds,
            ["firstPlayableSeconds"] = FirstPlayableSeconds,
            ["frames"] = gameMilliseconds.Count,
            ["gameMedianMs"] = Percentile(gameMilliseconds, 0.5),
            ["gameP99Ms"] = Percentile(gameMilliseconds, 0.99),
            ["presentMedianMs"] = Percentile(presentMilliseconds, 0.5),
            ["presentP99Ms"] = Percentile(presentMilliseconds, 0.99),
            ["animatedFrames"] = animatedGameMilliseconds.Count,
            ["animatedGameMedianMs"] = Percentile(animatedGameMilliseconds, 0.5),
            ["animatedGameP99Ms"] = Percentile(animatedGameMilliseconds, 0.99),
            ["animatedPresentMedianMs"] = Percentile(animatedPresentMilliseconds, 0.5),
            ["animatedIntervalMedianMs"] = Percentile(animatedIntervalMilliseconds, 0.5),
            ["animatedIntervalP95Ms"] = Percentile(animatedIntervalMilliseconds, 0.95),
            ["letterGameFrames"] = letterGameFrameMilliseconds.Count,
            ["letterGameFrameP99Ms"] = Percentile(letterGameFrameMilliseconds, 0.99),
            ["idleIterations"] = IdleIterations,
            ["idleCpuPercentOfOneCore"] = idleWall > 0 ? 100.0 * idleCpu / idleWall : 0,
            ["peakWorkingSetMegabytes"] = process.PeakWorkingSet64 / (1024.0 * 1024.0),
            ["managedAllocatedMegabytes"] = GC.GetTotalAllocatedBytes() / (1024.0 * 1024.0),
            ["managedLiveMegabytes"] = GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0),
            ["managedCommittedMegabytes"] = GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0),
            ["fontAtlasMegabytes"] = FontAtlasBytes / (1024.0 * 1024.0),
            ["collections"] = GC.CollectionCount(0),
        };
        file.Directory?.Create();
        File.WriteAllText(file.FullName, report.ToJsonString(ReadableJson.Indented));
    }

    private static double? Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return null;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(p * sorted.Length))];
    }
}
