/*
 * Collects log output in memory so tests can read it back. A factory from CreateFactory reaches
 * CreateLogger here for its categories, and the resulting RecordingLogger formats a message and
 * hands it to Add. Lines and Errors read the same list, which one lock guards against concurrent
 * logging.
 */
using Microsoft.Extensions.Logging;

namespace Zelmar.Tests.Harness;

public sealed record LogLine(string Category, LogLevel Level, string Message);

/// <summary>Keeps every log line written through it, so tests can check the game's exact diagnostic texts.</summary>
public sealed class RecordingLoggerProvider : ILoggerProvider
{
    private readonly List<LogLine> lines = [];
    private readonly Lock gate = new();

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (gate)
            {
                // A copy made under the lock stays fixed and can be enumerated while other threads
                // go on logging.
                return [.. lines];
            }
        }
    }

    public IReadOnlyList<string> Errors => [.. Lines.Where(static l => l.Level == LogLevel.Error).Select(static l => l.Message)];

    public ILoggerFactory CreateFactory() => LoggerFactory.Create(builder =>
    {
        // The factory's default minimum is Information, which would drop Trace and Debug lines
        // before they got here.
        builder.SetMinimumLevel(LogLevel.Trace);
        builder.AddProvider(this);
    });

    public ILogger CreateLogger(string categoryName) => new RecordingLogger(this, categoryName);

    public void Dispose()
    {
    }

    private void Add(LogLine line)
    {
        lock (gate)
        {
            lines.Add(line);
        }
    }

    private sealed class RecordingLogger(RecordingLoggerProvider provider, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            => provider.Add(new LogLine(category, logLevel, formatter(state, exception)));
    }
}
