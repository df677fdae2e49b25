using System.Runtime.InteropServices;

namespace Zelmar.Desktop.Linux;

/// <summary>
/// On a machine with no sound card, libasound prints a line for every device it tries and
/// fails to open, dozens of them; the game says once itself that it plays without sound.
/// </summary>
internal static unsafe class AlsaErrors
{
    public static void Silence()
    {
        // The audio library loads the same libasound later; the handler set here is its handler then.
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // The handler is variadic in C; the arguments past the format are left unread.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
