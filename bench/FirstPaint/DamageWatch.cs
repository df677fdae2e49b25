/*
 * Measures when a window is painted by listening to the X server as a separate client. Open
 * connects, checks the extensions and subscribes to the root window, so it has to run before the
 * watched program starts. Run then loops over the events: a created window gets a damage object, a
 * mapped one gets focus, and a damage event is timed and followed by reading pixels back with
 * Pixel or Ink. All of it shares the one connection, which Dispose closes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace FirstPaint;

/// <summary>
/// Watches the X server for new top-level windows and for paint into them, through XDamage:
/// each new window gets a damage object, and every paint into it arrives as an event. A window
/// that maps gets the keyboard focus and the pointer, and keys are sent through XTEST.
/// </summary>
internal sealed unsafe partial class DamageWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Damage = "libXdamage.so.1";
    private const string Test = "libXtst.so.6";
    private const long SubstructureNotifyMask = 1L << 19;
    private const int CreateNotify = 16;
    private const int MapNotify = 19;
    private const int RevertToPointerRoot = 1;
    private const int ReportNonEmpty = 3;
    /// <summary>
    /// An offset within the extension's own events, not a whole event type; it is added to the base
    /// the server hands out.
    /// </summary>
    private const int DamageNotify = 0;
    private const int ZPixmap = 2;

    private readonly nint display;
    private readonly int damageEvents;

    private DamageWatch(nint display, int damageEvents)
    {
        this.display = display;
        this.damageEvents = damageEvents;
    }

    /// <summary>
    /// Returns null when there is no display or either extension is missing, with the connection
    /// already closed; otherwise the caller owns the result and disposes it.
    /// </summary>
    public static DamageWatch? Open()
    {
        var display = XOpenDisplay(0);
        if (display == 0)
        {
            return null;
        }

        int eventBase, errorBase;
        int testEvents, testErrors, major, minor;
        if (XDamageQueryExtension(display, &eventBase, &errorBase) == 0 || XTestQueryExtension(display, &testEvents, &testErrors, &major, &minor) == 0)
        {
            _ = XCloseDisplay(display);
            return null;
        }

        // A window that cannot take damage (an input-only one) answers with an error: not fatal here.
        _ = XSetErrorHandler(&IgnoreError);
        // On the root window this mask reports the creation and mapping of its direct children, so
        // nested child windows get no damage object of their own.
        _ = XSelectInput(display, XDefaultRootWindow(display), SubstructureNotifyMask);
        // Waits until the server has handled the subscription, so a program started after Open
        // returns cannot create its window unseen.
        _ = XSync(display, 0);
        return new DamageWatch(display, eventBase);
    }

    /// <summary>
    /// Watches until the probe pixel has its colour (or, with no probe, the first paint); with
    /// a key, sends it at the first paint and watches on until the ink probe is met.
    /// </summary>
    public Seen Run(Stopwatch clock, TimeSpan timeout, PixelProbe? probe, string? key, InkProbe? ink)
    {
        double? first = null;
        double? matched = null;
        var damages = new Dictionary<nint, nint>();
        // Xlib's event union is padded to 24 longs, 192 bytes on 64-bit Linux; a smaller buffer
        // would be overrun by XNextEvent.
        var xEvent = stackalloc long[24];
        var descriptor = XConnectionNumber(display);
        while (clock.Elapsed < timeout)
        {
            if (XPending(display) == 0)
            {
                var wait = new PollDescriptor { Descriptor = descriptor, Events = 1 };
                // XNextEvent would block with no limit, so an empty queue is waited on in slices
                // of 50 ms, after which the timeout is checked again.
                _ = poll(&wait, 1, 50);
                continue;
            }

            _ = XNextEvent(display, xEvent);
            // The type is a 32-bit int in a 64-bit slot; the mask drops the padding above it and
            // keeps the seven bits that hold an event number.
            var type = (int)(xEvent[0] & 0x7F);
            if (type == CreateNotify)
            {
                // XCreateWindowEvent: type, serial, send_event, display, parent, window, ...
                var window = (nint)xEvent[5];
                // At this level the server reports only the change from undamaged to damaged, so
                // further paint stays silent until the damage is subtracted.
                damages[window] = XDamageCreate(display, window, ReportNonEmpty);
                _ = XSync(display, 0);
            }
            else if (type == MapNotify)
            {
                // XMapEvent: type, serial, send_event, display, event, window, ...
                var window = (nint)xEvent[5];
                _ = XSetInputFocus(display, window, RevertToPointerRoot, 0);
                // With no source window the move is unconditional, to the point (1, 1) inside the
                // new window.
                _ = XWarpPointer(display, 0, window, 0, 0, 0, 0, 1, 1);
                _ = XSync(display, 0);
            }
            else if (type == damageEvents + DamageNotify)
            {
                // Taken before any pixel is read back, so the round trips of XGetImage are not
                // counted in the reported time.
                var now = clock.Elapsed.TotalSeconds;

                // XDamageNotifyEvent: type, serial, send_event, display, drawable, damage, ...
                var window = (nint)xEvent[4];
                var damage = (nint)xEvent[5];
                // Clears the whole damage region, which lets the next paint raise an event again.
                // It comes before the pixels are read, so paint landing during the read is still
                // reported.
                XDamageSubtract(display, damage, 0, 0);
                if (first is null)
                {
                    first = now;
                    if (key is not null)
                    {
                        Press(key);
                    }
                }

                // Without a probe this holds at the first damage event and matched stays null. A
                // pixel that could not be read is null, which equals no colour, so the watch goes
                // on.
                if (matched is null && (probe is not { } p || Pixel(window, p.X, p.Y) == p.Rgb))
                {
                    matched = probe is null ? null : now;
                    if (key is null || ink is null)
                    {
                        return new Seen(first, matched, null);
                    }
                }

                // Tested whether or not the pixel has matched, so a result can carry a typed time
                // with a null matched time.
                if (ink is { } i && Ink(window, i) >= i.Count)
                {
                    return new Seen(first, matched, now);
                }
            }
        }

        return new Seen(first, matched, null);
    }

    /// <summary>
    /// Sends a press and a release of one key by its keysym name. No modifier is held, so a name
    /// that needs Shift arrives as the bare key.
    /// </summary>
    private void Press(string key)
    {
        var keycode = XKeysymToKeycode(display, XStringToKeysym(key));
        _ = XTestFakeKeyEvent(display, keycode, 1, 0);
        _ = XTestFakeKeyEvent(display, keycode, 0, 0);
        _ = XFlush(display);
    }

    /// <summary>
    /// Counts exact matches only, so blended edge pixels of a letter are left out. An unreadable
    /// rectangle, such as one reaching outside the window, counts as 0.
    /// </summary>
    private int Ink(nint window, InkProbe ink)
    {
        var image = XGetImage(display, window, ink.X, ink.Y, (uint)ink.Width, (uint)ink.Height, ulong.MaxValue, ZPixmap);
        if (image == 0)
        {
            return 0;
        }

        var count = 0;
        for (var y = 0; y < ink.Height; y++)
        {
            for (var x = 0; x < ink.Width; x++)
            {
                // Keeps the low 24 bits, as the top byte may hold alpha or padding: 0xFF336699
                // compares as 0x336699.
                if ((XGetPixel(image, x, y) & 0xFFFFFF) == ink.Rgb)
                {
                    count++;
                }
            }
        }

        _ = XDestroyImage(image);
        return count;
    }

    /// <summary>
    /// Null means the read failed, which keeps it apart from black, whose value is 0.
    /// </summary>
    private uint? Pixel(nint window, int x, int y)
    {
        var image = XGetImage(display, window, x, y, 1, 1, ulong.MaxValue, ZPixmap);
        if (image == 0)
        {
            return null;
        }

        var value = XGetPixel(image, 0, 0);
        // The image is client memory allocated by Xlib for each read, so it is released before
        // returning.
        _ = XDestroyImage(image);
        return (uint)(value & 0xFFFFFF);
    }

    /// <summary>
    /// Xlib calls this through a raw function pointer, for the whole process. Its default handler
    /// would end the process on the first such error.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    public void Dispose() => _ = XCloseDisplay(display);

    /// <summary>
    /// Field order and sizes match the C pollfd: an int, then two shorts.
    /// </summary>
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
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XSetInputFocus(nint display, nint window, int revertTo, nint time);

    [LibraryImport(X11)]
    private static partial int XWarpPointer(nint display, nint source, nint destination, int sourceX, int sourceY, uint sourceWidth, uint sourceHeight, int x, int y);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XStringToKeysym(string name);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(nint display, nint keysym);

    [LibraryImport(Test)]
    private static partial int XTestQueryExtension(nint display, int* eventBase, int* errorBase, int* major, int* minor);

    [LibraryImport(Test)]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nint delay);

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
