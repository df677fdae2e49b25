using System.Runtime.InteropServices;

namespace Zelmar.Desktop.Linux;

/// <summary>
/// A folder in the data folder for Xlib's compiled compose table. Opening the window opens the
/// X input method, and Xlib's own reads the locale's compose file (5,700 lines for the UTF-8
/// locales, twice over): tens of milliseconds of every start. Xlib keeps the compiled table in
/// the folder named by <c>XCOMPOSECACHE</c>, checked against the compose file it came from, and
/// maps it in on the next start; this folder is that one, unless the player named another.
/// Xlib uses it for a user's own programs only, not when they run as root.
/// </summary>
internal static partial class ComposeCache
{
    public const string FolderName = "x11-compose-cache";

    public const string Variable = "XCOMPOSECACHE";

    /// <summary>
    /// Names the folder to Xlib, making it when it is missing; nothing when the player set the
    /// variable, or the folder cannot be had as a folder of its own. Called before any other
    /// thread of the game starts, since the process environment is changed in place.
    /// </summary>
    public static void Use(DirectoryInfo data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
        {
            return;
        }

        var folder = Path.Combine(data.FullName, FolderName);
        try
        {
            var info = new DirectoryInfo(folder);
            if (info.LinkTarget is not null || File.Exists(folder))
            {
                // What stands there is not the game's to write into.
                return;
            }

            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            _ = setenv(Variable, folder, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // Xlib reads the compose file as before.
        }
    }

    // The native environment, which Xlib reads: the runtime's own copy of it is not passed on.
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
