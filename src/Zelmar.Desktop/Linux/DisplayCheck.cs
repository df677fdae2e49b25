using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zelmar.Desktop.Linux;

/// <summary>
/// Whether there is a display to open a window on, with OpenGL to draw it, and how large its
/// screen is. The window library would carry on without either and crash inside its first
/// call (a segmentation fault, or an X error that ends the process), so the game asks first:
/// on X it opens a connection, asks for GLX 1.3 and makes (and drops) an OpenGL context, with
/// X errors caught instead of ending the process. The context, which loads the driver, is made
/// only when the display, the driver's files or the OpenGL settings differ from those that
/// last opened the window (see <see cref="OpenGlRecord"/>).
/// </summary>
internal static partial class DisplayCheck
{
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 1;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxRgbaType = 0x8014;

    private static readonly Lock Gate = new();
    private static DisplayReport? report;
    private static volatile bool xErrorSeen;

    /// <summary>
    /// What stands in the way of a window, or null when it can be opened; the screen's size
    /// where known; and the fingerprint of the display and its OpenGL that the window opened on.
    /// </summary>
    internal readonly record struct DisplayReport(string? Problem, int ScreenWidth, int ScreenHeight, string? Fingerprint = null);

    /// <summary>Checks once; a record of the last display that opened the window spares the probe context when it still matches.</summary>
    public static DisplayReport Check(OpenGlRecord? record = null)
    {
        lock (Gate)
        {
            return report ??= Probe(record);
        }
    }

    public static bool Available() => Check().Problem is null;

    private static DisplayReport Probe(OpenGlRecord? record)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new(null, 0, 0);
        }

        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            // The window library is built for X alone: under Wayland it draws through XWayland.
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? new("Зелмар needs a graphical display to open its window.", 0, 0)
                : new("Зелмар needs a graphical display to open its window; it draws through X, and this Wayland session has no X display (XWayland) to draw on.", 0, 0);
        }

        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return new("Зелмар needs a graphical display to open its window (the X library libX11 is missing).", 0, 0);
        }

        if (display == IntPtr.Zero)
        {
            return new($"Зелмар needs a graphical display to open its window; the display {x} cannot be reached.", 0, 0);
        }

        try
        {
            var screen = XDefaultScreen(display);
            var size = (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            var problem = GlxProblem(display);
            string? fingerprint = null;
            if (problem is null)
            {
                fingerprint = OpenGlFingerprint.Of(x, Marshal.PtrToStringUTF8(XServerVendor(display)), XVendorRelease(display));
                if (record?.Matches(fingerprint) != true)
                {
                    problem = ContextProblem(display, screen);
                }
            }

            return problem is null
                ? new(null, size.Item1, size.Item2, fingerprint)
                : new($"Зелмар needs OpenGL to draw its window, and the display {x} offers none: {problem}.", size.Item1, size.Item2);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>GLX 1.3 on the server: asked without loading the driver.</summary>
    private static string? GlxProblem(IntPtr display)
    {
        try
        {
            if (!glXQueryExtension(display, out _, out _))
            {
                return "it has no GLX extension";
            }

            if (!glXQueryVersion(display, out var major, out var minor) || major < 1 || (major == 1 && minor < 3))
            {
                return $"its GLX is version {major}.{minor}, older than 1.3";
            }

            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the OpenGL library libGL.so.1 is missing";
        }
    }

    /// <summary>A double-buffered visual and a context made on it: this loads the driver.</summary>
    private static unsafe string? ContextProblem(IntPtr display, int screen)
    {
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&NoteXError);
        xErrorSeen = false;
        try
        {
            int[] wanted = [GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0];
            var configs = glXChooseFBConfig(display, screen, wanted, out var count);
            if (configs == IntPtr.Zero || count == 0)
            {
                return "it offers no double-buffered colour visual";
            }

            try
            {
                var context = glXCreateNewContext(display, Marshal.ReadIntPtr(configs), GlxRgbaType, IntPtr.Zero, true);
                _ = XSync(display, false);
                if (context == IntPtr.Zero || xErrorSeen)
                {
                    return "no OpenGL context could be made (is the Mesa driver installed?)";
                }

                glXDestroyContext(display, context);
                _ = XSync(display, false);
                return null;
            }
            finally
            {
                _ = XFree(configs);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the OpenGL library libGL.so.1 is missing";
        }
        finally
        {
            _ = XSetErrorHandler(previous);
        }
    }

    // Xlib's own handler ends the process on any error; during the check an error only means "no".
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int NoteXError(IntPtr display, IntPtr errorEvent)
    {
        xErrorSeen = true;
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XServerVendor(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XVendorRelease(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attributes, out int count);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXCreateNewContext(IntPtr display, IntPtr config, int renderType, IntPtr shareList, [MarshalAs(UnmanagedType.Bool)] bool direct);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);
}
