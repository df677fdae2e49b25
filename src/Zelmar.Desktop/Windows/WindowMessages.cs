using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Raylib_cs;
using Zelmar.Desktop.Input;

namespace Zelmar.Desktop.Windows;

/// <summary>
/// The window's input on Windows, message by message: the game's own procedure is put in front
/// of the window library's on raylib's window (a subclass, as Windows provides for this), sees
/// each message first and hands every one on unchanged. A press and its release that arrive
/// between two frames, as a touchpad tap does, are both seen here, in order, with the keys and
/// the characters they type in one queue. It also hears when the window must be painted again.
/// </summary>
[SupportedOSPlatform("windows")]
internal static unsafe partial class WindowMessages
{
    private const uint Paint = 0x000F;
    private const uint KeyDown = 0x0100;
    private const uint Char = 0x0102;
    private const uint SystemKeyDown = 0x0104;
    private const uint LeftButtonDown = 0x0201;
    private const uint LeftButtonUp = 0x0202;
    private const int ShiftKey = 0x10;
    private const uint VirtualKeyToScanCode = 0;
    private const nuint SubclassId = 0x5A454C;

    // Bit 30 of a key message: the key was already down, so this is the keyboard's repeat.
    private const nint WasDown = 1 << 30;

    /// <summary>Puts the game's procedure in front of the window's; false when the window or the subclass cannot be had.</summary>
    public static bool Subclass()
    {
        var window = (nint)Raylib.GetWindowHandle();
        return window != 0 && SetWindowSubclass(window, &OnMessage, SubclassId, 0);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint OnMessage(nint window, uint message, nuint wParam, nint lParam, nuint id, nuint data)
    {
        var result = DefSubclassProc(window, message, wParam, lParam);
        switch (message)
        {
            case LeftButtonDown or LeftButtonUp:
                // The point is in the client area's pixels, two signed 16-bit halves.
                WindowEvents.AddMouseEdge(message == LeftButtonDown, new Vector2((short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF)));
                break;
            case KeyDown or SystemKeyDown when (lParam & WasDown) == 0:
                if (WindowsKeys.KeyOf(ScanCode(wParam, lParam)) is { } key)
                {
                    WindowEvents.AddKey(key, (GetKeyState(ShiftKey) & 0x8000) != 0);
                }

                break;
            case Char:
                WindowEvents.AddCharacter((uint)wParam);
                break;
            case Paint:
                WindowEvents.MarkPictureLost();
                break;
        }

        return result;
    }

    /// <summary>The key's position, as the keyboard reports it: bits 16 to 23 and the extended bit 24; asked of the layout when a program sent the key without one.</summary>
    private static int ScanCode(nuint wParam, nint lParam)
    {
        var code = (int)((lParam >> 16) & 0x1FF);
        return code != 0 ? code : (int)MapVirtualKeyW((uint)wParam, VirtualKeyToScanCode);
    }

    [LibraryImport("comctl32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetWindowSubclass(nint window, delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nuint, nuint, nint> procedure, nuint id, nuint data);

    [LibraryImport("comctl32.dll")]
    private static partial nint DefSubclassProc(nint window, uint message, nuint wParam, nint lParam);

    [LibraryImport("user32.dll")]
    private static partial short GetKeyState(int virtualKey);

    [LibraryImport("user32.dll")]
    private static partial uint MapVirtualKeyW(uint code, uint mapType);
}
