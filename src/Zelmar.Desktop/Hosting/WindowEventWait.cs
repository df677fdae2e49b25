using System.Runtime.InteropServices;

namespace Zelmar.Desktop.Hosting;

/// <summary>
/// Waits until the X server sends the window something (a key, the mouse, an expose, a resize)
/// or the time is up, instead of waking sixty times a second to ask: a resting game then costs
/// next to nothing. Raylib reads the events afterwards, as it always does.
/// </summary>
internal sealed unsafe partial class WindowEventWait : IEventWait
{
    private const short PollIn = 0x001;

    private readonly nint display;
    private readonly int descriptor;

    private WindowEventWait(nint display, int descriptor)
    {
        this.display = display;
        this.descriptor = descriptor;
    }

    /// <summary>The wait for the current GL context's X display; null where there is none to wait on.</summary>
    public static WindowEventWait? ForCurrentWindow()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var display = glXGetCurrentDisplay();
            return display == 0 ? null : new WindowEventWait(display, XConnectionNumber(display));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public void Wait(TimeSpan timeout)
    {
        // Events Xlib has already read would not wake the poll.
        if (XPending(display) > 0)
        {
            return;
        }

        var wait = new PollDescriptor { Descriptor = descriptor, Events = PollIn };
        _ = poll(&wait, 1, (int)Math.Ceiling(timeout.TotalMilliseconds));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollDescriptor
    {
        public int Descriptor;
        public short Events;
        public short Returned;
    }

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int poll(PollDescriptor* descriptors, nuint count, int milliseconds);
}
