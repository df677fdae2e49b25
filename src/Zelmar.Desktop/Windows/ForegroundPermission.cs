using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Zelmar.Desktop.Windows;

/// <summary>
/// Windows lets a program in the background take the foreground only when the one in front
/// allows it. A second start is the program in front (the player just started it), so before it
/// asks the running game for its window it lets that game come forward; the permission ends
/// with the player's next input.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class ForegroundPermission
{
    // The running game's process is not known to the second start; any process may then come forward, once.
    private const uint AnyProcess = uint.MaxValue;

    public static void Grant() => _ = AllowSetForegroundWindow(AnyProcess);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AllowSetForegroundWindow(uint processId);
}
