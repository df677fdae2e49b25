using System.Diagnostics;
using System.Runtime.InteropServices;

namespace FirstPaint;

/// <summary>
/// Watches the X server for new top-level windows and for paint into them, through XDamage:
/// each new window gets a damage object, and every paint into it arrives as an event.
/// </summary>
internal sealed unsafe partial class DamageWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Damage = "libXdamage.so.1";
    private const long SubstructureNotifyMask = 1L << 19;
    private const int CreateNotify = 16;
    private const int ReportNonEmpty = 3;
    private const int DamageNotify = 0;
    private const int ZPixmap = 2;

    private readonly nint display;
    private readonly int damageEvents;

    private DamageWatch(nint display, int damageEvents)
    {
        this.display = display;
        this.damageEvents = damageEvents;
    }

    public static DamageWatch? Open()
    {
        var display = XOpenDisplay(0);
        if (display == 0)
        {
            return null;
        }

        int eventBase, errorBase;
        if (XDamageQueryExtension(display, &eventBase, &errorBase) == 0)
        {
            _ = XCloseDisplay(display);
            return null;
        }

        // A window that cannot take damage (an input-only one) answers with an error: not fatal here.
        _ = XSetErrorHandler(&IgnoreError);
        _ = XSelectInput(display, XDefaultRootWindow(display), SubstructureNotifyMask);
        _ = XSync(display, 0);
        return new DamageWatch(display, eventBase);
    }

    /// <summary>Seconds from the clock's start to the first paint, and to the paint that gave the probe pixel its colour.</summary>
    public (double? First, double? Matched) Run(Stopwatch clock, TimeSpan timeout, (int X, int Y, uint Rgb)? probe)
    {
        double? first = null;
        var damages = new Dictionary<nint, nint>();
        var xEvent = stackalloc long[24];
        var descriptor = XConnectionNumber(display);
        while (clock.Elapsed < timeout)
        {
            if (XPending(display) == 0)
            {
                var wait = new PollDescriptor { Descriptor = descriptor, Events = 1 };
                _ = poll(&wait, 1, 50);
                continue;
            }

            _ = XNextEvent(display, xEvent);
            var type = (int)(xEvent[0] & 0x7F);
            if (type == CreateNotify)
            {
                // XCreateWindowEvent: type, serial, send_event, display, parent, window, ...
                var window = (nint)xEvent[5];
                damages[window] = XDamageCreate(display, window, ReportNonEmpty);
                _ = XSync(display, 0);
            }
            else if (type == damageEvents + DamageNotify)
            {
                var now = clock.Elapsed.TotalSeconds;

                // XDamageNotifyEvent: type, serial, send_event, display, drawable, damage, ...
                var window = (nint)xEvent[4];
                var damage = (nint)xEvent[5];
                first ??= now;
                XDamageSubtract(display, damage, 0, 0);
                if (probe is not { } p)
                {
                    return (first, null);
                }

                if (Pixel(window, p.X, p.Y) == p.Rgb)
                {
                    return (first, now);
                }
            }
        }

        return (first, null);
    }

    private uint? Pixel(nint window, int x, int y)
    {
        var image = XGetImage(display, window, x, y, 1, 1, ulong.MaxValue, ZPixmap);
        if (image == 0)
        {
            return null;
        }

        var value = XGetPixel(image, 0, 0);
        _ = XDestroyImage(image);
        return (uint)(value & 0xFFFFFF);
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    public void Dispose() => _ = XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollDescriptor
    {
        public int Descriptor;
        public short Events;
        public short Returned;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XSelectInput(nint display, nint window, long mask);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, long* xEvent);

    [LibraryImport(X11)]
    private static partial int XConnectionNumber(nint display);

    [LibraryImport(X11)]
    private static partial nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport(X11)]
    private static partial ulong XGetPixel(nint image, int x, int y);

    [LibraryImport(X11)]
    private static partial int XDestroyImage(nint image);

    [LibraryImport(Damage)]
    private static partial int XDamageQueryExtension(nint display, int* eventBase, int* errorBase);

    [LibraryImport(Damage)]
    private static partial nint XDamageCreate(nint display, nint drawable, int level);

    [LibraryImport(Damage)]
    private static partial void XDamageSubtract(nint display, nint damage, nint repair, nint parts);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int poll(PollDescriptor* descriptors, nuint count, int milliseconds);
}
