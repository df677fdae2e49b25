using Microsoft.Extensions.Logging;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Windows;

namespace Zelmar.Desktop.Hosting;

/// <summary>
/// A second start on the same data directory asks the running game to bring its window to the
/// front by touching a file there. Only someone who may write into the player's data
/// directory can ask, and the file's content is never read, so it can carry nothing.
/// </summary>
internal sealed class FrontRequests : IDisposable
{
    public const string FileName = "zelmar.front";

    private readonly string path;
    private readonly FileSystemWatcher? watcher;
    private int pending;

    private FrontRequests(string path, FileSystemWatcher? watcher)
    {
        this.path = path;
        this.watcher = watcher;
    }

    /// <summary>Starts listening for requests in the data directory the running game holds.</summary>
    public static FrontRequests Listen(DirectoryInfo data, ILogger logger)
    {
        var path = Path.Combine(data.FullName, FileName);
        try
        {
            File.Delete(path);
            var watcher = new FileSystemWatcher(data.FullName, FileName) { NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite };
            var requests = new FrontRequests(path, watcher);
            watcher.Created += (_, _) => requests.Note();
            watcher.Changed += (_, _) => requests.Note();
            watcher.EnableRaisingEvents = true;
            return requests;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            logger.LogWarning("A second start will not bring this window to the front: {Reason}", e.Message);
            return new FrontRequests(path, null);
        }
    }

    /// <summary>Asks the game that holds the data directory to come to the front; false when the request could not be written.</summary>
    public static bool Send(DirectoryInfo data)
    {
        if (OperatingSystem.IsWindows())
        {
            ForegroundPermission.Grant();
        }

        try
        {
            // Never through a link planted under the request's name.
            using var request = DataFile.OpenOrCreate(Path.Combine(data.FullName, FileName));
            request.SetLength(0);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>Raised on the watcher's thread when a request comes: a window at rest wakes for it.</summary>
    public event Action? Arrived;

    /// <summary>Whether a request came since the last call.</summary>
    public bool Take()
    {
        if (Interlocked.Exchange(ref pending, 0) == 0)
        {
            return false;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A request file left behind is harmless: the next start clears it.
        }

        return true;
    }

    public void Dispose() => watcher?.Dispose();

    private void Note()
    {
        Interlocked.Exchange(ref pending, 1);
        Arrived?.Invoke();
    }
}
