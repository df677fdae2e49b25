namespace Zelmar.Desktop.Tests.Support;

/// <summary>A fresh folder under the system's temporary folder, removed with everything in it when the test ends.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string purpose = "desktop")
        : this(System.IO.Path.GetTempPath(), purpose)
    {
    }

    private TempFolder(string parent, string purpose)
    {
        Path = System.IO.Path.Combine(parent, $"zelmar-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    /// <summary>
    /// A fresh folder on a disk, not in memory: beside the tests (in the repository's build
    /// output), or else in the home folder. The system's temporary folder may be a tmpfs, where a
    /// flush to the disk costs nothing.
    /// </summary>
    public static TempFolder OnRealDisk(string purpose)
    {
        foreach (var parent in new[] { AppContext.BaseDirectory, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) })
        {
            if (parent.Length > 0 && !InMemory(parent))
            {
                return new TempFolder(parent, purpose);
            }
        }

        throw new InvalidOperationException("Neither the tests' folder nor the home folder lies on a disk: both are in memory.");
    }

    private static bool InMemory(string folder)
        => OperatingSystem.IsLinux()
            && Zelmar.Desktop.Tests.Window.ExternalTool.Run("stat", "-f", "-c", "%T", folder) is { ExitCode: 0 } result
            && result.Output.Trim() is "tmpfs" or "ramfs";

    public string Path { get; }

    public DirectoryInfo Info => new(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public DirectoryInfo Sub(string name) => Directory.CreateDirectory(System.IO.Path.Combine(Path, name));

    public void Dispose()
    {
        try
        {
            // A test may have taken the write permission away; give it back so the folder can go.
            // Links are passed over, never followed: one may lead out of the folder (a wine prefix
            // holds one to the root of the file system), and what it leads to is not the test's.
            var ownFolders = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
            foreach (var folder in Directory.EnumerateDirectories(Path, "*", ownFolders).Prepend(Path))
            {
                if (!OperatingSystem.IsWindows())
                {
                    System.IO.File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }
            }

            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A file a killed child still held, or a mount not yet gone; the system cleans its temporary folder.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
