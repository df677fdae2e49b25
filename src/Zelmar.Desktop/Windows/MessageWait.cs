using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Zelmar.Desktop.Hosting;

namespace Zelmar.Desktop.Windows;

/// <summary>
/// Waits until a message for the window thread arrives (a key, the mouse, a paint, a resize, or
/// the empty message <see cref="Wake"/> posts) or the time is up, instead of waking sixty times
/// a second to ask; raylib takes the messages afterwards, as it always does. Made on the window
/// thread.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed partial class MessageWait : IEventWait
{
    private const uint AllInput = 0x04FF;

    // Also returns for messages already in the queue that an earlier peek looked at but left.
    private const uint InputAvailable = 0x0004;

    private const uint NullMessage = 0x0000;

    private readonly uint windowThread = GetCurrentThreadId();

    public void Wait(TimeSpan timeout)
        => _ = MsgWaitForMultipleObjectsEx(0, 0, (uint)Math.Ceiling(timeout.TotalMilliseconds), AllInput, InputAvailable);

    public void Wake() => _ = PostThreadMessageW(windowThread, NullMessage, 0, 0);

    public void Dispose()
    {
    }

    [LibraryImport("user32.dll")]
    private static partial uint MsgWaitForMultipleObjectsEx(uint count, nint handles, uint milliseconds, uint wakeMask, uint flags);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool PostThreadMessageW(uint thread, uint message, nuint wParam, nint lParam);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetCurrentThreadId();
}
