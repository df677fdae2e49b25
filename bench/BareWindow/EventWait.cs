/*
 * Blocks the calling thread on the socket of the display whose GL context is current on it, so an
 * idle loop can wake for input without ticking.
 */
using System.Runtime.InteropServices;

namespace BareWindow;

/// <summary>Sleeps on the window's X connection until the server sends something or the time is up.</summary>
internal static unsafe partial class EventWait
{
    private const short PollIn = 0x001;

    public static void Wait(double seconds)
    {
        var display = glXGetCurrentDisplay();
        // Events Xlib has already read into its queue no longer make the socket readable, so poll
        // would sleep despite them.
        if (display == 0 || XPending(display) > 0 || seconds <= 0)
        {
            return;
        }

        var wait = new PollDescriptor { Descriptor = XConnectionNumber(display), Events = PollIn };
        // Rounded up: 0.0002 s becomes 1 ms, not a 0 that returns at once.
        _ = poll(&wait, 1, (int)Math.Ceiling(seconds * 1000));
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

    [LibraryImport("libc")]
    private static partial int poll(PollDescriptor* descriptors, nuint count, int milliseconds);
}
