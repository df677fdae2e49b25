namespace Zelmar.Desktop.Tests.Support;

/// <summary>
/// A folder the game cannot write to. For an ordinary user the write permission is taken away;
/// root ignores permissions, so for root the folder is a small disk mounted read-only.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly SmallDisk? disk;

    private ReadOnlyFolder(string path, SmallDisk? disk)
    {
        Path = path;
        this.disk = disk;
    }

    /// <summary>Why no read-only folder can be made here, or null when one can.</summary>
    public static string? WhatIsMissing => OperatingSystem.IsWindows()
        ? "A read-only folder is made with Unix permissions or a tmpfs mount."
        : Environment.IsPrivilegedProcess ? SmallDisk.WhatIsMissing : null;

    public string Path { get; }

    public DirectoryInfo Info => new(Path);

    /// <summary>Makes the folder inside <paramref name="parent"/>, lets <paramref name="prepare"/> put files in it, then closes it to writes.</summary>
    public static ReadOnlyFolder Create(string parent, Action<string> prepare)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException(WhatIsMissing);
        }

        var path = System.IO.Path.Combine(parent, "read-only");
        if (Environment.IsPrivilegedProcess)
        {
            var disk = SmallDisk.Mount(path, 256);
            prepare(path);
            disk.MakeReadOnly();
            return new ReadOnlyFolder(path, disk);
        }

        Directory.CreateDirectory(path);
        prepare(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        return new ReadOnlyFolder(path, null);
    }

    public void Dispose()
    {
        if (disk is null && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        else
        {
            disk?.Dispose();
        }
    }
}
