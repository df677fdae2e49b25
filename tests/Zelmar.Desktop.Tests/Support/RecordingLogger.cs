/*
 * Stores each log entry as its level and formatted text in one list that doubles as its own lock;
 * Log appends to it, and the filters and ToString work on the copy that Lines takes.
 */
using Microsoft.Extensions.Logging;

namespace Zelmar.Desktop.Tests.Support;

/// <summary>Keeps every log line, from any thread, so a test can say what the player's log shows.</summary>
internal sealed class RecordingLogger<T> : ILogger<T>
{
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (lines)
            {
                // Copied under the lock, so a test can enumerate it while other threads log; later
                // entries need a fresh read.
                return [.. lines];
            }
        }
    }

    public IEnumerable<string> At(LogLevel level) => Lines.Where(line => line.Level == level).Select(line => line.Message);

    /// <summary>
    /// Relies on LogLevel's ascending order: Warning also yields Error and Critical.
    /// </summary>
    public IEnumerable<string> AtLeast(LogLevel level) => Lines.Where(line => line.Level >= level).Select(line => line.Message);

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        ArgumentNullException.ThrowIfNull(formatter);
        lock (lines)
        {
            // The exception is not stored; it shows only if the formatter includes it.
            lines.Add((logLevel, formatter(state, exception)));
        }
    }

    public override string ToString() => string.Join(Environment.NewLine, Lines.Select(line => $"{line.Level}: {line.Message}"));
}
