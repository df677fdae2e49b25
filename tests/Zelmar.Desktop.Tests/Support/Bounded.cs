using Xunit;

namespace Zelmar.Desktop.Tests.Support;

/// <summary>
/// Runs what might hang (an open of a FIFO, a read of a device) on a thread of its own, so a
/// test fails with a reason instead of hanging with it.
/// </summary>
internal static class Bounded
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public static T Run<T>(Func<T> work, string what)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        })
        { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(Limit), $"{what} did not end within {Limit.TotalSeconds} s.");
        if (failure is not null)
        {
            throw new InvalidOperationException($"{what} failed.", failure);
        }

        return result;
    }

    public static void Run(Action work, string what) => Run(
        () =>
        {
            work();
            return true;
        },
        what);
}
