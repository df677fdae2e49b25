namespace Zelmar.Desktop.Tests.Support;

/// <summary>Files that are not regular files, to put where the game expects its own.</summary>
internal static class DeviceFiles
{
    public static void MakeFifo(string path)
    {
        var made = Window.ExternalTool.Run("mkfifo", TimeSpan.FromSeconds(5), path);
        if (made.ExitCode != 0)
        {
            throw new IOException($"mkfifo {path} failed: {made.Error.Trim()}");
        }
    }
}
