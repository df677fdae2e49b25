using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zelmar.Desktop.Linux;

/// <summary>
/// Puts rectangles of the back buffer on the window without a swap, through GLX's
/// copy-sub-buffer extension. A swap copies the whole window every time (8 MB at 1080x1920, and
/// the back buffer is undefined after it); this copies only what changed and leaves the back
/// buffer as it was.
/// </summary>
/// <remarks>
/// Hardware Mesa drivers advertise the extension too, but only Mesa's software renderers have
/// been seen to keep the back buffer whole between copies, so only they are given the copier.
/// The software renderer takes its buffers' size from the window only at a swap: after the
/// window changes size the frame goes through one swap before anything is copied (see
/// <see cref="BuffersMatch"/>), and no copy reaches past the window's edge.
/// </remarks>
internal sealed unsafe partial class SubBufferCopy
{
    private const string Gl = "libGL.so.1";
    private const string X11 = "libX11.so.6";
    private const int GlRenderer = 0x1F01;
    private const int GlxWidth = 0x801D;
    private const int GlxHeight = 0x801E;

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast"];

    private readonly nint display;
    private readonly nint drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> copy;

    private SubBufferCopy(nint display, nint drawable, nint copy)
    {
        this.display = display;
        this.drawable = drawable;
        this.copy = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy;
    }

    /// <summary>The copier of the current GL context's window; null where the extension is missing or the renderer is not Mesa's software one.</summary>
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
            if (display == 0 || drawable == 0 || !IsSoftwareRenderer(Marshal.PtrToStringUTF8(glGetString(GlRenderer))))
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

    /// <summary>Whether a GL renderer's name is one of Mesa's software renderers, the only ones the copy has been measured right on.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
        => renderer is not null && SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Whether the window on the server is still <paramref name="width"/> by
    /// <paramref name="height"/>: the size the buffers were drawn at. When it is not, a resize is
    /// on its way and nothing may be copied until the frame has been swapped at the new size.
    /// </summary>
    public bool BuffersMatch(int width, int height)
    {
        glXQueryDrawable(display, drawable, GlxWidth, out var w);
        glXQueryDrawable(display, drawable, GlxHeight, out var h);
        return w == (uint)width && h == (uint)height;
    }

    /// <summary>
    /// Copies a window rectangle (top-left origin) from the back buffer to the window, cut to a
    /// window of <paramref name="width"/> by <paramref name="height"/>.
    /// </summary>
    public void Copy(Rectangle r, int width, int height)
    {
        var left = Math.Clamp((int)r.X, 0, width);
        var top = Math.Clamp((int)r.Y, 0, height);
        var right = Math.Clamp((int)Math.Ceiling(r.X + r.Width), left, width);
        var bottom = Math.Clamp((int)Math.Ceiling(r.Y + r.Height), top, height);
        if (right > left && bottom > top)
        {
            copy(display, drawable, left, height - bottom, right - left, bottom - top);
        }
    }

    [LibraryImport(Gl)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial nint glXGetCurrentDrawable();

    [LibraryImport(Gl)]
    private static partial nint glXQueryExtensionsString(nint display, int screen);

    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);

    [LibraryImport(Gl)]
    private static partial nint glGetString(int name);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(Gl)]
    private static partial void glXQueryDrawable(nint display, nint drawable, int attribute, out uint value);
}
