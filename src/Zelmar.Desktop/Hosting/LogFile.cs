using System.Text;
using Zelmar.Desktop.Services;

namespace Zelmar.Desktop.Hosting;

/// <summary>
/// On Windows the game is a windowed program with no terminal: what it would print there goes to
/// zelmar.log in its data folder instead, begun afresh by each run that holds the folder, with the
/// run before kept as zelmar.previous.log for a player who reports what went wrong.
/// </summary>
internal static class LogFile
{
    public const string FileName = "zelmar.log";
    public const string PreviousFileName = "zelmar.previous.log";

    /// <summary>Whether this program's messages go to the log file rather than the terminal.</summary>
    public static bool Used => OperatingSystem.IsWindows();

    /// <summary>
    /// Sends the standard error of this run to the log file in <paramref name="data"/>, which
    /// this run holds, until the result is disposed.
    /// </summary>
    public static IDisposable Open(DirectoryInfo data)
    {
        var path = Path.Combine(data.FullName, FileName);
        if (File.Exists(path))
        {
            File.Move(path, Path.Combine(data.FullName, PreviousFileName), overwrite: true);
        }

        var file = DataFile.OpenOrCreate(path);
        file.SetLength(0);
        var writer = TextWriter.Synchronized(new StreamWriter(file, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true });
        var terminal = Console.Error;
        Console.SetError(writer);
        return new Redirection(writer, terminal);
    }

    private sealed class Redirection(TextWriter writer, TextWriter terminal) : IDisposable
    {
        public void Dispose()
        {
            Console.SetError(terminal);
            writer.Dispose();
        }
    }
}
