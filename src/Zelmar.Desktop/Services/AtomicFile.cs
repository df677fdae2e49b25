using System.Text;

namespace Zelmar.Desktop.Services;

/// <summary>
/// Replaces a file so that a crash or a power cut at any moment leaves either the old or the
/// new content: the new text goes to a temporary file beside it, is flushed to the disk, is
/// renamed over the old one, and the folder is flushed so that the rename itself is on the disk.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Ends the name of the temporary file beside the one written.</summary>
    public const string TemporarySuffix = ".tmp";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void Write(string path, string text)
    {
        var temporary = path + TemporarySuffix;

        // What a crash left under the temporary name goes first, a planted link included (the
        // link goes, not what it points to); the new file is then made exclusively.
        TryDelete(temporary);
        try
        {
            using (var stream = DataFile.CreateNew(temporary))
            {
                stream.Write(Utf8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }

        DataFile.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
