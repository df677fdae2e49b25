using System.Collections.Frozen;
using Raylib_cs;

namespace Zelmar.Desktop.Windows;

/// <summary>
/// The keys the game reads, by the position the keyboard reports on Windows (its scan code),
/// named as the window library names them: the keys of the US layout at those places, whatever
/// layout is in use, so a Latin layout types the Serbian letters by position as on Linux.
/// </summary>
internal static class WindowsKeys
{
    private static readonly FrozenDictionary<int, KeyboardKey> ByScanCode = new Dictionary<int, KeyboardKey>
    {
        [0x001] = KeyboardKey.Escape,
        [0x00E] = KeyboardKey.Backspace,
        [0x00F] = KeyboardKey.Tab,
        [0x01C] = KeyboardKey.Enter,
        [0x11C] = KeyboardKey.KpEnter,
        [0x039] = KeyboardKey.Space,
        [0x010] = KeyboardKey.Q,
        [0x011] = KeyboardKey.W,
        [0x012] = KeyboardKey.E,
        [0x013] = KeyboardKey.R,
        [0x014] = KeyboardKey.T,
        [0x015] = KeyboardKey.Y,
        [0x016] = KeyboardKey.U,
        [0x017] = KeyboardKey.I,
        [0x018] = KeyboardKey.O,
        [0x019] = KeyboardKey.P,
        [0x01A] = KeyboardKey.LeftBracket,
        [0x01B] = KeyboardKey.RightBracket,
        [0x01E] = KeyboardKey.A,
        [0x01F] = KeyboardKey.S,
        [0x020] = KeyboardKey.D,
        [0x021] = KeyboardKey.F,
        [0x022] = KeyboardKey.G,
        [0x023] = KeyboardKey.H,
        [0x024] = KeyboardKey.J,
        [0x025] = KeyboardKey.K,
        [0x026] = KeyboardKey.L,
        [0x027] = KeyboardKey.Semicolon,
        [0x028] = KeyboardKey.Apostrophe,
        [0x02B] = KeyboardKey.Backslash,
        [0x02C] = KeyboardKey.Z,
        [0x02D] = KeyboardKey.X,
        [0x02E] = KeyboardKey.C,
        [0x02F] = KeyboardKey.V,
        [0x030] = KeyboardKey.B,
        [0x031] = KeyboardKey.N,
        [0x032] = KeyboardKey.M,
    }.ToFrozenDictionary();

    /// <summary>The key at this scan code (the extended keys have 0x100 added); null for one the game does not read.</summary>
    public static KeyboardKey? KeyOf(int scanCode) => ByScanCode.TryGetValue(scanCode, out var key) ? key : null;
}
