using Microsoft.Extensions.Logging;

namespace Zelmar.Desktop.Hosting;

/// <summary>
/// Sends to the log what would otherwise pass unseen: an exception no code catches, and the
/// failure of a task started and left to run that nobody waited on. The player sees neither;
/// the log keeps them for whoever looks into it.
/// </summary>
internal sealed class ExceptionLog : IDisposable
{
    private readonly ILogger logger;

    private ExceptionLog(ILogger logger)
    {
        this.logger = logger;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
    }

    public static ExceptionLog Hook(ILogger logger) => new(logger);

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception failure)
        {
            logger.LogCritical(failure, "The game stopped on an error nothing caught: {Reason}", failure.Message);
        }
        else
        {
            logger.LogCritical("The game stopped on an error nothing caught: {Error}", e.ExceptionObject);
        }
    }

    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        foreach (var failure in e.Exception.InnerExceptions)
        {
            logger.LogError(failure, "A task left to run in the background failed: {Reason}", failure.Message);
        }

        e.SetObserved();
    }
}
