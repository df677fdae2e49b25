using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Zelmar.Desktop.Tests.Session;

/// <summary>
/// A connection of the test's own to the X server, for what a player does through the desktop
/// rather than through the game: closing its window as a window manager's close button does,
/// and pasting what the game put on the clipboard. Xvfb runs no window manager and the
/// clipboard tools are not always installed, so the test speaks to the server itself.
/// </summary>
internal sealed class XDesktop : IDisposable
{
    // Event types and the size of an event (24 longs) on a 64-bit system.
    private const int ClientMessage = 33;
    private const int SelectionNotify = 31;
    private const int EventSlots = 24;

    private readonly IntPtr display;

    private XDesktop(IntPtr display)
    {
        this.display = display;
    }

    /// <summary>Opens the display the tests run on; null when the X library cannot be loaded or no server answers.</summary>
    public static XDesktop? TryOpen()
    {
        try
        {
            var display = NativeMethods.XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new XDesktop(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Asks the window to close, as a window manager does when its close button is pressed.</summary>
    public void RequestClose(string windowId)
    {
        var window = ulong.Parse(windowId, CultureInfo.InvariantCulture);

        // An XClientMessageEvent: type, serial, send_event, display, window, message_type, format, data.
        var message = new long[EventSlots];
        message[0] = ClientMessage;
        message[2] = 1;
        message[3] = display.ToInt64();
        message[4] = (long)window;
        message[5] = (long)Atom("WM_PROTOCOLS");
        message[6] = 32;
        message[7] = (long)Atom("WM_DELETE_WINDOW");
        _ = NativeMethods.XSendEvent(display, window, 0, 0, message);
        _ = NativeMethods.XFlush(display);
    }

    /// <summary>
    /// The text the owner of the clipboard hands over as UTF-8; null when nobody holds the
    /// clipboard, the owner has no text, or no answer comes in time.
    /// </summary>
    public string? ReadClipboard(TimeSpan timeout)
    {
        var window = NativeMethods.XCreateSimpleWindow(display, NativeMethods.XDefaultRootWindow(display), 0, 0, 1, 1, 0, 0, 0);
        try
        {
            var property = Atom("ZELMAR_PASTE");
            _ = NativeMethods.XConvertSelection(display, Atom("CLIPBOARD"), Atom("UTF8_STRING"), property, window, 0);
            _ = NativeMethods.XFlush(display);

            // An XSelectionEvent: type, serial, send_event, display, requestor, selection, target, property.
            var answer = new long[EventSlots];
            var clock = Stopwatch.StartNew();
            while (NativeMethods.XCheckTypedWindowEvent(display, window, SelectionNotify, answer) == 0)
            {
                if (clock.Elapsed > timeout)
                {
                    return null;
                }

                Thread.Sleep(20);
            }

            if (answer[7] == 0)
            {
                return null;
            }

            // The length is counted in 32-bit units; a megabyte is far more than any shared result.
            if (NativeMethods.XGetWindowProperty(display, window, property, 0, 1 << 18, 1, 0, out _, out var format, out var items, out _, out var data) != 0
                || data == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                if (format != 8)
                {
                    return null;
                }

                var bytes = new byte[(int)items];
                Marshal.Copy(data, bytes, 0, bytes.Length);
                return Encoding.UTF8.GetString(bytes);
            }
            finally
            {
                _ = NativeMethods.XFree(data);
            }
        }
        finally
        {
            _ = NativeMethods.XDestroyWindow(display, window);
            _ = NativeMethods.XFlush(display);
        }
    }

    public void Dispose() => _ = NativeMethods.XCloseDisplay(display);

    private ulong Atom(string name) => NativeMethods.XInternAtom(display, Encoding.ASCII.GetBytes(name + "\0"), 0);

    private static class NativeMethods
    {
        private const string X11 = "libX11.so.6";

        [DllImport(X11)]
        public static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport(X11)]
        public static extern int XCloseDisplay(IntPtr display);

        [DllImport(X11)]
        public static extern int XFlush(IntPtr display);

        [DllImport(X11)]
        public static extern ulong XInternAtom(IntPtr display, byte[] name, int onlyIfExists);

        [DllImport(X11)]
        public static extern ulong XDefaultRootWindow(IntPtr display);

        [DllImport(X11)]
        public static extern ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height, uint borderWidth, ulong border, ulong background);

        [DllImport(X11)]
        public static extern int XDestroyWindow(IntPtr display, ulong window);

        [DllImport(X11)]
        public static extern int XSendEvent(IntPtr display, ulong window, int propagate, long eventMask, [In] long[] xEvent);

        [DllImport(X11)]
        public static extern int XConvertSelection(IntPtr display, ulong selection, ulong target, ulong property, ulong requestor, ulong time);

        [DllImport(X11)]
        public static extern int XCheckTypedWindowEvent(IntPtr display, ulong window, int eventType, [In, Out] long[] xEvent);

        [DllImport(X11)]
        public static extern int XGetWindowProperty(
            IntPtr display,
            ulong window,
            ulong property,
            long offset,
            long length,
            int delete,
            ulong requestedType,
            out ulong actualType,
            out int actualFormat,
            out ulong items,
            out ulong bytesAfter,
            out IntPtr data);

        [DllImport(X11)]
        public static extern int XFree(IntPtr data);
    }
}
