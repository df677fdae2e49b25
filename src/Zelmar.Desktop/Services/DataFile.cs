using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Win32.SafeHandles;

namespace Zelmar.Desktop.Services;

/// <summary>
/// Opens the game's own files so that what lies in the data folder cannot steer them: never
/// through a symbolic link (one planted there would turn a save into a write elsewhere), only
/// regular files (a FIFO would block the start, a device would never end), and every read capped.
/// On Linux the check and the opening are one step (<c>O_NOFOLLOW</c>, then the type of what was
/// opened); elsewhere the link is looked for before the opening.
/// </summary>
internal static partial class DataFile
{
    private const int OpenReadOnly = 0;
    private const int OpenReadWrite = 2;
    private const int OpenCreate = 0x40;
    private const int OpenNoControllingTerminal = 0x100;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int ErrorNoEntry = 2;
    private const int ErrorLoop = 40;
    private const int ErrorWouldBlock = 11;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 1;
    private const int StatxModeOffset = 28;
    private const int FileTypeMask = 0xF000;
    private const int RegularFile = 0x8000;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // The game writes every key once: a file with one given twice was not written by it, and
    // reading it as a tree would fail only later, on the first look at that object.
    private static readonly JsonDocumentOptions OwnJson = new() { AllowDuplicateProperties = false };

    private static bool? nativeCalls;

    // The value of O_NOFOLLOW differs between the processor families of Linux.
    private static int OpenNoFollow => RuntimeInformation.OSArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le
        ? 0x8000
        : 0x20000;

    private static bool NativeCalls => nativeCalls ??= OperatingSystem.IsLinux() && NativeCallsWork();

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/>; null when there is no
    /// file. Throws <see cref="InvalidDataException"/> for a link (unless followed), anything but a
    /// regular file, or a longer file, and <see cref="IOException"/> when it cannot be opened.
    /// </summary>
    public static byte[]? ReadAll(string path, long maxBytes, bool followLinks = false)
    {
        using var handle = OpenExisting(path, followLinks);
        return handle is null ? null : ReadCapped(handle, maxBytes);
    }

    /// <summary>The text of <see cref="ReadAll"/>, strict UTF-8 (a byte order mark is skipped).</summary>
    public static string? ReadAllText(string path, long maxBytes, bool followLinks = false)
    {
        var bytes = ReadAll(path, maxBytes, followLinks);
        if (bytes is null)
        {
            return null;
        }

        var start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        return StrictUtf8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>
    /// The JSON of one of the game's own files, read as <see cref="ReadAllText"/> reads it; null
    /// when there is no file. Throws <see cref="JsonException"/> for a text that is not JSON, nests
    /// too deep or gives a key twice, besides what <see cref="ReadAll"/> throws.
    /// </summary>
    public static JsonNode? ReadJson(string path, long maxBytes)
        => ReadAllText(path, maxBytes) is { } text ? JsonNode.Parse(text, documentOptions: OwnJson) ?? throw new JsonException("it is null") : null;

    /// <summary>Opens a regular file for reading and writing, made when missing; never through a link.</summary>
    public static FileStream OpenOrCreate(string path)
    {
        if (!NativeCalls)
        {
            RefuseLinkOrSpecialFile(path);
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        }

        var handle = OpenNative(path, OpenReadWrite | OpenCreate, followLinks: false)!;
        return new FileStream(handle, FileAccess.ReadWrite, bufferSize: 0);
    }

    /// <summary>
    /// Makes a new file for writing, written through to the disk. The name must be free: an
    /// exclusive creation fails on anything already there, a link included, so nothing is ever
    /// written through one.
    /// </summary>
    public static FileStream CreateNew(string path)
        => new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);

    /// <summary>
    /// Flushes a folder's list of names to the disk, so that a rename in it survives a power cut.
    /// Only Unix systems allow it; elsewhere the file system takes care of it.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (!NativeCalls)
        {
            return;
        }

        var descriptor = Open(folder, OpenReadOnly | OpenCloseOnExec, 0);
        if (descriptor < 0)
        {
            throw NativeError(folder);
        }

        try
        {
            if (FSync(descriptor) != 0)
            {
                throw NativeError(folder);
            }
        }
        finally
        {
            _ = Close(descriptor);
        }
    }

    /// <summary>
    /// Takes an exclusive lock on the folder itself, or returns null when another process holds
    /// it. Unlike a lock file, a folder cannot be deleted from under a running game while it
    /// holds the player's files, so a second game cannot slip past a lost lock. Null is also
    /// returned, with <paramref name="supported"/> false, where this is not possible.
    /// </summary>
    public static SafeFileHandle? TryLockFolder(string folder, out bool supported)
    {
        supported = NativeCalls;
        if (!supported)
        {
            return null;
        }

        var descriptor = Open(folder, OpenReadOnly | OpenCloseOnExec, 0);
        if (descriptor < 0)
        {
            throw NativeError(folder);
        }

        var handle = new SafeFileHandle((IntPtr)descriptor, ownsHandle: true);
        if (Flock(descriptor, LockExclusive | LockNonBlocking) == 0)
        {
            return handle;
        }

        var error = Marshal.GetLastPInvokeError();
        handle.Dispose();
        return error == ErrorWouldBlock ? null : throw new IOException($"{folder}: {Marshal.GetPInvokeErrorMessage(error)}", error);
    }

    private static SafeFileHandle? OpenExisting(string path, bool followLinks)
    {
        if (NativeCalls)
        {
            return OpenNative(path, OpenReadOnly, followLinks);
        }

        var info = new FileInfo(path);
        if (!info.Exists && info.LinkTarget is null)
        {
            return null;
        }

        if (!followLinks)
        {
            RefuseLinkOrSpecialFile(path);
        }

        return File.OpenHandle(path);
    }

    private static SafeFileHandle? OpenNative(string path, int access, bool followLinks)
    {
        // Non-blocking, so that opening a FIFO returns at once instead of waiting for a writer.
        var flags = access | OpenNonBlocking | OpenNoControllingTerminal | OpenCloseOnExec | (followLinks ? 0 : OpenNoFollow);
        var descriptor = Open(path, flags, Convert.ToInt32("666", 8));
        if (descriptor < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            return error switch
            {
                ErrorNoEntry when (access & OpenCreate) == 0 => null,
                ErrorLoop when !followLinks => throw new InvalidDataException($"{path} is a symbolic link"),
                _ => throw NativeError(path),
            };
        }

        var handle = new SafeFileHandle((IntPtr)descriptor, ownsHandle: true);
        try
        {
            if ((TypeAndMode(descriptor, path) & FileTypeMask) != RegularFile)
            {
                throw new InvalidDataException($"{path} is not a regular file");
            }

            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static unsafe int TypeAndMode(int descriptor, string path)
    {
        var buffer = stackalloc byte[256];
        if (Statx(descriptor, string.Empty, AtEmptyPath, StatxType, buffer) != 0)
        {
            throw NativeError(path);
        }

        return *(ushort*)(buffer + StatxModeOffset);
    }

    private static byte[] ReadCapped(SafeFileHandle handle, long maxBytes)
    {
        var content = new MemoryStream();
        var chunk = new byte[64 * 1024];
        long offset = 0;
        int read;
        while ((read = RandomAccess.Read(handle, chunk, offset)) > 0)
        {
            offset += read;
            if (offset > maxBytes)
            {
                throw new InvalidDataException($"it is larger than {maxBytes} bytes");
            }

            content.Write(chunk, 0, read);
        }

        return content.ToArray();
    }

    private static void RefuseLinkOrSpecialFile(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            throw new InvalidDataException($"{path} is a symbolic link");
        }

        if (info.Exists && (info.Attributes & (FileAttributes.Device | FileAttributes.Directory | FileAttributes.ReparsePoint)) != 0)
        {
            throw new InvalidDataException($"{path} is not a regular file");
        }
    }

    private static IOException NativeError(string path)
        => new($"{path}: {Marshal.GetLastPInvokeErrorMessage()}", Marshal.GetLastPInvokeError());

    private static bool NativeCallsWork()
    {
        try
        {
            _ = Close(-1);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc.so.6", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int directory, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc.so.6", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int descriptor);

    [LibraryImport("libc.so.6", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int descriptor, int operation);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int descriptor);
}
