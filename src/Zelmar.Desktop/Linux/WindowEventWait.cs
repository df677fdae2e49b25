using System.Runtime.InteropServices;

using Zelmar.Desktop.Hosting;

namespace Zelmar.Desktop.Linux;

/// <summary>
/// Waits until the X server sends the window something (a key, the mouse, an expose, a resize),
/// another thread has work for the window (<see cref="Wake"/>), or the time is up, instead of
/// waking sixty times a second to ask: a resting game then costs next to nothing. Raylib reads
/// the events afterwards, as it always does.
/// </summary>
internal sealed unsafe partial class WindowEventWait : IEventWait
{
    private const short PollIn = 0x001;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    private readonly nint display;
    private readonly int descriptor;

    // An eventfd: a write from any thread makes it readable until the wait reads it. Closing it
    // and writing to it take the lock, so that no late wake writes to a number reused since.
    private readonly int wakes;
    private readonly Lock gate = new();
    private bool closed;

    private WindowEventWait(nint display, int descriptor, int wakes)
    {
        this.display = display;
        this.descriptor = descriptor;
        this.wakes = wakes;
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
            var wakes = display == 0 ? -1 : eventfd(0, NonBlocking | CloseOnExec);
            return wakes < 0 ? null : new WindowEventWait(display, XConnectionNumber(display), wakes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Ends the current or the next wait at once; safe from any thread.</summary>
    public void Wake()
    {
        lock (gate)
        {
            if (!closed)
            {
                ulong one = 1;
                _ = write(wakes, &one, sizeof(ulong));
            }
        }
    }

    public void Wait(TimeSpan timeout)
    {
        // Events Xlib has already read would not wake the poll.
        if (XPending(display) > 0)
        {
            return;
        }

        var waits = stackalloc PollDescriptor[2];
        waits[0] = new PollDescriptor { Descriptor = descriptor, Events = PollIn };
        waits[1] = new PollDescriptor { Descriptor = wakes, Events = PollIn };
        _ = poll(waits, 2, (int)Math.Ceiling(timeout.TotalMilliseconds));
        if (waits[1].Returned != 0)
        {
            ulong count;
            _ = read(wakes, &count, sizeof(ulong));
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (!closed)
            {
                closed = true;
                _ = close(wakes);
            }
        }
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

    [LibraryImport("libc", SetLastError = true)]
    private static partial int eventfd(uint initial, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint write(int descriptor, void* buffer, nuint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint read(int descriptor, void* buffer, nuint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int descriptor);
}
