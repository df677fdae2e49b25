using System.Runtime.InteropServices;
using System.Text;

namespace Zelmar.Desktop.Linux;

/// <summary>
/// Names the window's class on X (WM_CLASS) "zelmar", as the menu entry's StartupWMClass does,
/// so a dock or task bar puts the window with its entry; the window library would name it
/// after the title. Set while the window is still hidden, so the window manager reads it as the
/// window first appears.
/// </summary>
internal static unsafe partial class WindowClass
{
    public const string Name = "zelmar";

    // The window library's own number for its X11 platform.
    private const int X11Platform = 0x00060004;

    internal static readonly string[] Functions = ["glfwGetPlatform", "glfwGetX11Display", "glfwGetX11Window", "glfwGetCurrentContext"];

    private static Task<Dictionary<string, nint>?>? locating;

    /// <summary>Starts looking for the window library's X functions while the window opens.</summary>
    public static void StartLocating()
    {
        if (OperatingSystem.IsLinux())
        {
            locating ??= Task.Run(Locate);
        }
    }

    /// <summary>Names the class of the open window; false where the window is not on X or its library cannot be reached.</summary>
    public static bool Apply()
    {
        if (locating?.GetAwaiter().GetResult() is not { } found)
        {
            return false;
        }

        var window = ((delegate* unmanaged[Cdecl]<nint>)found["glfwGetCurrentContext"])();
        if (window == 0 || ((delegate* unmanaged[Cdecl]<int>)found["glfwGetPlatform"])() != X11Platform)
        {
            return false;
        }

        var display = ((delegate* unmanaged[Cdecl]<nint>)found["glfwGetX11Display"])();
        var x11Window = ((delegate* unmanaged[Cdecl]<nint, nuint>)found["glfwGetX11Window"])(window);
        if (display == 0 || x11Window == 0)
        {
            return false;
        }

        var name = Encoding.ASCII.GetBytes(Name + "\0");
        fixed (byte* text = name)
        {
            var hint = new ClassHint { ResourceName = text, ResourceClass = text };
            _ = XSetClassHint(display, x11Window, &hint);
        }

        _ = XFlush(display);
        return true;
    }

    private static Dictionary<string, nint>? Locate() => ElfFunctions.FindInRaylib(Functions);

    [StructLayout(LayoutKind.Sequential)]
    private struct ClassHint
    {
        public byte* ResourceName;
        public byte* ResourceClass;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XSetClassHint(nint display, nuint window, ClassHint* hint);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);
}
