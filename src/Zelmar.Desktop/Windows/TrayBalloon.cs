using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Zelmar.Desktop.Services;

namespace Zelmar.Desktop.Windows;

/// <summary>
/// Shows a notification as the balloon of the game's icon in the notification area, which
/// Windows 10 and 11 show as a notification of their own. Chosen over a toast: a toast needs an
/// app identity registered with a Start-menu shortcut and the Windows Runtime, which the
/// portable zip and a development build do not have; the balloon is plain Win32, in every
/// Windows and under wine. The icon stays while the balloon is shown (at most
/// <see cref="Limit"/>) and goes with it, so nothing of the game is left in the notification area.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed unsafe partial class TrayBalloon : IReminderNotifier
{
    private const string ClassName = "ZelmarReminder";
    private const uint CallbackMessage = 0x8000 + 1;
    private const uint NullMessage = 0x0000;
    private const uint TimerMessage = 0x0113;
    private const uint Add = 0;
    private const uint Delete = 2;
    private const uint WithMessage = 0x01;
    private const uint WithIcon = 0x02;
    private const uint WithTip = 0x04;
    private const uint WithBalloon = 0x10;
    private const uint BalloonOwnIcon = 0x04;
    private const uint BalloonHidden = 0x0403;
    private const uint BalloonTimedOut = 0x0404;
    private const uint BalloonClicked = 0x0405;
    private const nint ApplicationIcon = 32512;

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    [ThreadStatic]
    private static bool ended;

    public bool IsAvailable => true;

    /// <summary>On a thread of its own: the icon's window needs a message loop, which the caller's thread may not run.</summary>
    public CommandResult Show(string title, string text)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(text);
        var result = default(CommandResult);
        var thread = new Thread(() => result = ShowHere(title, text)) { IsBackground = true, Name = "Reminder balloon" };
        thread.Start();
        thread.Join();
        return result;
    }

    private static CommandResult ShowHere(string title, string text)
    {
        var instance = GetModuleHandleW(null);
        fixed (char* className = ClassName)
        {
            var windowClass = new WindowClass { Size = (uint)sizeof(WindowClass), Procedure = &OnMessage, Instance = instance, ClassName = className };

            // A second reminder of the same run finds the class there.
            _ = RegisterClassExW(&windowClass);
            var window = CreateWindowExW(0, className, className, 0, 0, 0, 0, 0, 0, 0, instance, 0);
            if (window == 0)
            {
                return new(false, $"no window for the notification (error {Marshal.GetLastPInvokeError()})");
            }

            var icon = ProgramIcon();
            try
            {
                var data = new NotifyIconData
                {
                    Size = (uint)sizeof(NotifyIconData),
                    Window = window,
                    Id = 1,
                    Flags = WithMessage | WithIcon | WithTip | WithBalloon,
                    CallbackMessage = CallbackMessage,
                    Icon = icon.Handle,
                    InfoFlags = BalloonOwnIcon,
                };
                Copy("Зелмар", data.Tip, 128);
                Copy(title, data.InfoTitle, 64);
                Copy(text, data.Info, 256);
                if (!Shell_NotifyIconW(Add, &data))
                {
                    return new(false, "the notification area did not take the notification");
                }

                ended = false;
                _ = SetTimer(window, 1, (uint)Limit.TotalMilliseconds, 0);
                Message message;
                while (!ended && GetMessageW(&message, 0, 0, 0) > 0)
                {
                    _ = DispatchMessageW(&message);
                }

                _ = Shell_NotifyIconW(Delete, &data);
                return new(true, string.Empty);
            }
            finally
            {
                _ = DestroyWindow(window);
                if (icon.Owned)
                {
                    _ = DestroyIcon(icon.Handle);
                }
            }
        }
    }

    /// <summary>The small icon of the program; Windows' own program icon when it carries none.</summary>
    private static (nint Handle, bool Owned) ProgramIcon()
    {
        nint small = 0;
        if (Environment.ProcessPath is { } program && ExtractIconExW(program, 0, null, &small, 1) > 0 && small != 0)
        {
            return (small, true);
        }

        return (LoadIconW(0, ApplicationIcon), false);
    }

    /// <summary>Copies as much of the text as the field holds, ended by a NUL.</summary>
    private static void Copy(string text, char* field, int size)
    {
        var length = Math.Min(text.Length, size - 1);
        if (length < text.Length && char.IsHighSurrogate(text[length - 1]))
        {
            length--;
        }

        text.AsSpan(0, length).CopyTo(new Span<char>(field, size));
        field[length] = '\0';
    }

    /// <summary>The balloon is gone (closed, timed out or clicked), or the limit is up; a posted message wakes the loop.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint OnMessage(nint window, uint message, nuint wParam, nint lParam)
    {
        if (message == TimerMessage || (message == CallbackMessage && (uint)lParam is BalloonHidden or BalloonTimedOut or BalloonClicked))
        {
            ended = true;
            _ = PostMessageW(window, NullMessage, 0, 0);
            return 0;
        }

        return DefWindowProcW(window, message, wParam, lParam);
    }

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint GetModuleHandleW(string? name);

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial ushort RegisterClassExW(WindowClass* windowClass);

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial nint CreateWindowExW(uint extendedStyle, char* className, char* title, uint style, int x, int y, int width, int height, nint parent, nint menu, nint instance, nint parameter);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool DestroyWindow(nint window);

    [LibraryImport("user32.dll")]
    private static partial nint DefWindowProcW(nint window, uint message, nuint wParam, nint lParam);

    [LibraryImport("user32.dll")]
    private static partial int GetMessageW(Message* message, nint window, uint first, uint last);

    [LibraryImport("user32.dll")]
    private static partial nint DispatchMessageW(Message* message);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool PostMessageW(nint window, uint message, nuint wParam, nint lParam);

    [LibraryImport("user32.dll")]
    private static partial nuint SetTimer(nint window, nuint id, uint milliseconds, nint procedure);

    [LibraryImport("user32.dll")]
    private static partial nint LoadIconW(nint instance, nint name);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool DestroyIcon(nint icon);

    [LibraryImport("shell32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial uint ExtractIconExW(string file, int index, nint* large, nint* small, uint count);

    [LibraryImport("shell32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool Shell_NotifyIconW(uint action, NotifyIconData* data);

    [StructLayout(LayoutKind.Sequential)]
    private struct WindowClass
    {
        public uint Size;
        public uint Style;
        public delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint> Procedure;
        public int ClassExtra;
        public int WindowExtra;
        public nint Instance;
        public nint Icon;
        public nint Cursor;
        public nint Background;
        public char* MenuName;
        public char* ClassName;
        public nint SmallIcon;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Message
    {
        public nint Window;
        public uint Id;
        public nuint WParam;
        public nint LParam;
        public uint Time;
        public int X;
        public int Y;
        public uint Private;
    }

    /// <summary>NOTIFYICONDATAW as Windows Vista and later read it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct NotifyIconData
    {
        public uint Size;
        public nint Window;
        public uint Id;
        public uint Flags;
        public uint CallbackMessage;
        public nint Icon;
        public fixed char Tip[128];
        public uint State;
        public uint StateMask;
        public fixed char Info[256];
        public uint Timeout;
        public fixed char InfoTitle[64];
        public uint InfoFlags;
        public Guid Item;
        public nint BalloonIcon;
    }
}
