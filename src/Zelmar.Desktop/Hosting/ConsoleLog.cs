using Microsoft.Extensions.Logging;

namespace Zelmar.Desktop.Hosting;

/// <summary>
/// Writes the game's log lines to standard error, one line each. The game logs little, so it
/// needs none of the configuration machinery of a server's console logger, and starts faster
/// without it. An error comes with its exception whole, stack trace and inner exceptions, for
/// the developer who reads the terminal; a warning or less with the exception's message only.
/// </summary>
internal sealed class ConsoleLog(LogLevel minimum, TextWriter? output = null) : ILoggerProvider
{
    private readonly Lock gate = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, ShortName(categoryName));

    public void Dispose()
    {
    }

    private static string ShortName(string category) => category[(category.LastIndexOf('.') + 1)..];

    private static string Level(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        _ => "crit",
    };

    private void Write(LogLevel level, string category, string message, Exception? exception)
    {
        var line = $"{Level(level)}: {category}: {message}";
        if (exception is not null)
        {
            line += Environment.NewLine + (level >= LogLevel.Error ? exception.ToString() : exception.Message);
        }

        lock (gate)
        {
            (output ?? Console.Error).WriteLine(line);
        }
    }

    private sealed class Logger(ConsoleLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= owner.MinimumLevel;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                owner.Write(logLevel, category, formatter(state, exception), exception);
            }
        }
    }

    private LogLevel MinimumLevel => minimum;
}
