namespace Zelmar.Desktop.Services;

/// <summary>Holds the data directory for one running game; a second game on the same directory cannot take it.</summary>
internal sealed class DataDirectoryLock : IDisposable
{
    private readonly FileStream stream;

    private DataDirectoryLock(FileStream stream)
    {
        this.stream = stream;
    }

    /// <summary>Takes the lock, or returns null when another running game holds it.</summary>
    public static DataDirectoryLock? TryAcquire(DirectoryInfo directory)
    {
        directory.Create();
        try
        {
            // The runtime keeps an exclusive advisory lock on a file opened without sharing.
            var stream = new FileStream(Path.Combine(directory.FullName, "zelmar.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataDirectoryLock(stream);
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            return null;
        }
    }

    public void Dispose() => stream.Dispose();

    // Only a lock that another process holds means a second game: EWOULDBLOCK on Unix, a
    // sharing or lock violation on Windows. A read-only or missing folder is another matter.
    private static bool IsHeldByAnother(IOException e)
        => e.HResult == 11 || (e.HResult & 0xFFFF) is 32 or 33;
}
