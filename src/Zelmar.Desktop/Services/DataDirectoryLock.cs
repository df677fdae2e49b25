namespace Zelmar.Desktop.Services;

/// <summary>Holds the data directory for one running game; a second game on the same directory cannot take it.</summary>
internal sealed class DataDirectoryLock : IDisposable
{
    private const string FileName = "zelmar.lock";

    private readonly IDisposable held;
    private readonly IDisposable? marker;

    private DataDirectoryLock(IDisposable held, IDisposable? marker = null)
    {
        this.held = held;
        this.marker = marker;
    }

    /// <summary>Takes the lock, or returns null when another running game holds it.</summary>
    public static DataDirectoryLock? TryAcquire(DirectoryInfo directory)
    {
        directory.Create();
        var folderLock = DataFile.TryLockFolder(directory.FullName, out var supported);
        if (supported)
        {
            if (folderLock is null)
            {
                return null;
            }

            try
            {
                // The lock file no longer locks anything, but making it shows at once that the
                // folder can be written to, before the game is shown to a player who cannot save.
                return new DataDirectoryLock(folderLock, DataFile.OpenOrCreate(Path.Combine(directory.FullName, FileName)));
            }
            catch (InvalidDataException e)
            {
                folderLock.Dispose();
                throw new IOException(e.Message, e);
            }
            catch
            {
                folderLock.Dispose();
                throw;
            }
        }

        try
        {
            // Where the folder itself cannot be locked, a lock file is: the runtime keeps an
            // exclusive lock on a file opened without sharing, and Windows lets nobody delete it.
            var stream = new FileStream(Path.Combine(directory.FullName, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataDirectoryLock(stream);
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            return null;
        }
    }

    public void Dispose()
    {
        marker?.Dispose();
        held.Dispose();
    }

    // Only a lock that another process holds means a second game: EWOULDBLOCK on Unix, a
    // sharing or lock violation on Windows. A read-only or missing folder is another matter.
    private static bool IsHeldByAnother(IOException e)
        => e.HResult == 11 || (e.HResult & 0xFFFF) is 32 or 33;
}
