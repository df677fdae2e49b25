/*
 * Checks how much of an exception reaches the terminal, by pointing ConsoleLog at a StringWriter.
 * Thrown supplies an exception with a stack trace and an inner exception, and the tests look for
 * traces of both in the text. The last test leaves a failed task to the garbage collector and
 * expects ExceptionLog.Hook to report it.
 */
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;
using Xunit;
using Zelmar.Desktop.Hosting;

namespace Zelmar.Desktop.Tests.Hosting;

/// <summary>What the terminal shows a developer of a failure: the whole exception for an error, nothing lost in a background task.</summary>
public sealed class ExceptionLogTests
{
    [Theory]
    [InlineData(LogLevel.Error, true)]
    [InlineData(LogLevel.Critical, true)]
    [InlineData(LogLevel.Warning, false)]
    [InlineData(LogLevel.Information, false)]
    public void An_error_is_logged_with_its_stack_trace_and_a_lesser_line_with_the_message_only(LogLevel level, bool whole)
    {
        using var output = new StringWriter();
        using var factory = new LoggerFactory([new ConsoleLog(LogLevel.Information, output)]);

        factory.CreateLogger("Zelmar.Test").Log(level, Thrown(), "Something went wrong.");

        var text = output.ToString();
        Assert.Contains("Test: Something went wrong.", text, StringComparison.Ordinal);
        Assert.Contains("The disk is full.", text, StringComparison.Ordinal);
        // Neither message contains this method name, so it can only come from the stack trace.
        Assert.Equal(whole, text.Contains(nameof(Thrown), StringComparison.Ordinal));
        // This is the inner exception's message, the second sign that the whole exception was
        // written.
        Assert.Equal(whole, text.Contains("The device is gone.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_verbose_off_log_still_shows_errors_and_leaves_out_info_lines()
    {
        using var output = new StringWriter();
        using var factory = new LoggerFactory([new ConsoleLog(LogLevel.Warning, output)]);
        var logger = factory.CreateLogger("Zelmar");

        logger.LogInformation("Nothing to see.");
        logger.LogError(Thrown(), "Broken.");

        Assert.DoesNotContain("Nothing to see.", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("fail: Zelmar: Broken.", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_background_task_that_fails_with_nobody_waiting_is_logged_with_its_stack_trace()
    {
        using var output = new StringWriter();
        using var factory = new LoggerFactory([new ConsoleLog(LogLevel.Warning, output)]);
        using (ExceptionLog.Hook(factory.CreateLogger("Zelmar")))
        {
            // The hook has to be in place until the finalizers are done, because .NET reports an
            // unobserved task failure only when the task's exception is finalized.
            LeaveAFailingTask();
            GC.Collect();
            // Finalizers run on a thread of their own; without this wait the output could be read
            // before the line is written.
            GC.WaitForPendingFinalizers();
        }

        var text = output.ToString();
        Assert.Contains("fail: Zelmar: A task left to run in the background failed: The settings went missing.", text, StringComparison.Ordinal);
        Assert.Contains(nameof(FailInTheBackground), text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Throws and catches because an exception that was only constructed has no stack trace.
    /// </summary>
    private static IOException Thrown()
    {
        try
        {
            throw new IOException("The disk is full.", new InvalidOperationException("The device is gone."));
        }
        catch (IOException e)
        {
            return e;
        }
    }

    // The task is made and run in a frame of its own, and on this thread, so that no reference to
    // it is left anywhere (a pool thread may keep its last work item) when the collector runs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LeaveAFailingTask()
    {
        var task = new Task(FailInTheBackground);
        task.RunSynchronously();
        // IsFaulted does not count as observing the failure. Wait or the Exception property would,
        // and nothing would then be reported.
        Assert.True(task.IsFaulted);
    }

    /// <summary>
    /// Kept out of line so that its name stays in the stack trace the test searches.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FailInTheBackground() => throw new InvalidDataException("The settings went missing.");
}
