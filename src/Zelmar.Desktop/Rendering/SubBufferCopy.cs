using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zelmar.Desktop.Rendering;

/// <summary>
/// Puts rectangles of the back buffer on the window without a swap, through GLX's
/// copy-sub-buffer extension, which Mesa's software renderer offers. A swap copies the whole
/// window every time (8 MB at 1080x1920, and the back buffer is undefined after it); this copies
/// only what changed and leaves the back buffer as it was.
/// </summary>
internal sealed unsafe partial class SubBufferCopy
{
    private const string Gl = "libGL.so.1";
    private const string X11 = "libX11.so.6";

    private readonly nint display;
    private readonly nint drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> copy;

    private SubBufferCopy(nint display, nint drawable, nint copy)
    {
        this.display = display;
        this.drawable = drawable;
        this.copy = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy;
    }

    /// <summary>The copier of the current GL context's window; null where the extension is missing.</summary>
    public static SubBufferCopy? ForCurrentWindow()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0)
            {
                return null;
            }

            var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? string.Empty;
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                return null;
            }

            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            return copy == 0 ? null : new SubBufferCopy(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Copies a window rectangle (top-left origin, whole pixels) from the back buffer to the window.</summary>
    public void Copy(Rectangle r, int windowHeight)
        => copy(display, drawable, (int)r.X, windowHeight - (int)(r.Y + r.Height), (int)r.Width, (int)r.Height);

    [LibraryImport(Gl)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial nint glXGetCurrentDrawable();

    [LibraryImport(Gl)]
    private static partial nint glXQueryExtensionsString(nint display, int screen);

    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);
}
