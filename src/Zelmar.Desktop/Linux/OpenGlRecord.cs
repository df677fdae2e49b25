using Zelmar.Desktop.Services;

namespace Zelmar.Desktop.Linux;

/// <summary>
/// Remembers, in the data folder, the display and OpenGL driver that last made the window's
/// context. Making a probe context loads the driver and costs tens of milliseconds of every
/// start, so a start that finds the same display, the same driver files and the same OpenGL
/// settings skips it. The record is removed before the window opens and written again once it
/// has: a start that ends inside the window library leaves none, and the next start checks in full.
/// </summary>
internal sealed class OpenGlRecord(string path)
{
    public const string FileName = "opengl-checked";

    // A fingerprint is a few lines; anything longer is not one.
    private const long MaxBytes = 16 * 1024;

    public static OpenGlRecord In(DirectoryInfo data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new(Path.Combine(data.FullName, FileName));
    }

    public bool Matches(string fingerprint)
    {
        try
        {
            return DataFile.ReadAllText(path, MaxBytes) == fingerprint;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.DecoderFallbackException)
        {
            return false;
        }
    }

    public void Forget()
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One left behind can only be one that still matches; the window opens as before.
        }
    }

    /// <summary>Writes the record; a lost or torn one only means a full check next time, so it is not flushed to the disk.</summary>
    public void Remember(string fingerprint)
    {
        try
        {
            Forget();
            using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            file.Write(System.Text.Encoding.UTF8.GetBytes(fingerprint));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next start checks in full.
        }
    }
}
