using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zelmar.Desktop.Linux;
using Zelmar.Desktop.Windows;

namespace Zelmar.Desktop.Input;

/// <summary>
/// The window's input as it arrives, event by event. Raylib keeps only the state of each button
/// at the end of a poll, so a press and its release that arrive between two frames (a touchpad
/// tap, a quick click) leave no trace there, and a modifier let go within the frame is lost. Here
/// the window library's own callbacks are chained in front of raylib's: raylib sees every event
/// as before, and the game gets each one in order, the keys and the characters they type in one
/// queue, as raylib's two queues cannot tell which came first. It also hears when the window has lost its
/// picture (uncovered, moved, restored) and must be drawn again. On Windows the window's messages
/// bring the same events (see <see cref="WindowMessages"/>).
/// </summary>
internal static unsafe class WindowEvents
{
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;
    private const int ShiftModifier = 1;

    internal static readonly string[] Functions =
    [
        "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetKeyCallback", "glfwSetCharCallback",
        "glfwSetWindowRefreshCallback",
    ];

    private static readonly List<MouseEdge> MouseEdges = [];
    private static readonly List<KeyboardEvent> KeyboardEvents = [];

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibMouseButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> raylibCursor;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> raylibKey;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> raylibChar;
    private static delegate* unmanaged[Cdecl]<nint, void> raylibRefresh;
    private static Task<Dictionary<string, nint>?>? locating;
    private static Vector2? cursor;
    private static bool pictureLost;

    /// <summary>Whether the events come from the callbacks; false leaves the game to raylib's per-frame state.</summary>
    public static bool Listening { get; private set; }

    /// <summary>Starts looking for the window library's functions, which takes a few milliseconds of reading, while the window opens.</summary>
    public static void StartLocating()
    {
        if (!OperatingSystem.IsWindows())
        {
            locating ??= Task.Run(Locate);
        }
    }

    /// <summary>Chains the callbacks onto the open window; false when the window library cannot be reached.</summary>
    public static bool Listen()
    {
        if (Listening)
        {
            return true;
        }

        if (OperatingSystem.IsWindows())
        {
            Listening = WindowMessages.Subclass();
            return Listening;
        }

        StartLocating();
        if (locating!.GetAwaiter().GetResult() is not { } found)
        {
            return false;
        }

        var window = ((delegate* unmanaged[Cdecl]<nint>)found["glfwGetCurrentContext"])();
        if (window == 0)
        {
            return false;
        }

        raylibMouseButton = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)found["glfwSetMouseButtonCallback"])(window, &OnMouseButton);
        raylibCursor = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)found["glfwSetCursorPosCallback"])(window, &OnCursor);
        raylibKey = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)found["glfwSetKeyCallback"])(window, &OnKey);
        raylibChar = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, uint, void>, delegate* unmanaged[Cdecl]<nint, uint, void>>)found["glfwSetCharCallback"])(window, &OnChar);
        raylibRefresh = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, delegate* unmanaged[Cdecl]<nint, void>>)found["glfwSetWindowRefreshCallback"])(window, &OnRefresh);
        Listening = true;
        return true;
    }

    private static Dictionary<string, nint>? Locate() => ElfFunctions.FindInRaylib(Functions);

    /// <summary>The presses and releases of the left button since the last call, in order, in window pixels.</summary>
    public static void TakeMouseEdges(List<MouseEdge> into)
    {
        into.AddRange(MouseEdges);
        MouseEdges.Clear();
    }

    /// <summary>
    /// The keys that went down and the characters typed since the last call, in the order they
    /// came, each key with the Shift state it had.
    /// </summary>
    public static void TakeKeyboardEvents(List<KeyboardEvent> into)
    {
        into.AddRange(KeyboardEvents);
        KeyboardEvents.Clear();
    }

    /// <summary>Whether the window system asked for the picture since the last call.</summary>
    public static bool TakePictureLost()
    {
        var lost = pictureLost;
        pictureLost = false;
        return lost;
    }

    /// <summary>The left button went down or up at a point in window pixels.</summary>
    public static void AddMouseEdge(bool down, Vector2 at) => MouseEdges.Add(new MouseEdge(down, at));

    /// <summary>A key went down, with the Shift state it had.</summary>
    public static void AddKey(KeyboardKey key, bool shift) => KeyboardEvents.Add(KeyboardEvent.Pressed(new KeyStroke(key, shift)));

    /// <summary>
    /// The layout typed a character. Control characters are no text, and every letter the game
    /// knows lies in the first plane: a character beyond it, or half of one, types nothing.
    /// </summary>
    public static void AddCharacter(uint codepoint)
    {
        if (codepoint is >= 0x20 and not (>= 0x7F and < 0xA0) and not (>= 0xD800 and <= 0xDFFF) and <= char.MaxValue)
        {
            KeyboardEvents.Add(KeyboardEvent.Typed((char)codepoint));
        }
    }

    /// <summary>The window system asked for the window's picture.</summary>
    public static void MarkPictureLost() => pictureLost = true;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (raylibMouseButton is not null)
        {
            raylibMouseButton(window, button, action, mods);
        }

        if (button == LeftButton && action is Press or Release)
        {
            AddMouseEdge(action == Press, cursor ?? Raylib.GetMousePosition());
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        if (raylibCursor is not null)
        {
            raylibCursor(window, x, y);
        }

        cursor = new Vector2((float)x, (float)y);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (raylibKey is not null)
        {
            raylibKey(window, key, scancode, action, mods);
        }

        if (action == Press && key > 0)
        {
            AddKey((KeyboardKey)key, (mods & ShiftModifier) != 0);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codepoint)
    {
        if (raylibChar is not null)
        {
            raylibChar(window, codepoint);
        }

        AddCharacter(codepoint);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window)
    {
        if (raylibRefresh is not null)
        {
            raylibRefresh(window);
        }

        MarkPictureLost();
    }
}

/// <summary>The left mouse button going down or up, at a point in window pixels.</summary>
internal readonly record struct MouseEdge(bool Down, Vector2 At);

