/*
 * Reads a named resource from one assembly as text, and reports both a missing name and a decoding
 * failure as ResourceUnavailableException.
 */
using System.Reflection;
using System.Text;

namespace Zelmar.Platform;

/// <summary>Text resources embedded in an assembly under their logical names.</summary>
public sealed class EmbeddedResources(Assembly assembly) : IResources
{
    /// <summary>
    /// Without a byte order mark, invalid bytes throw here instead of turning into U+FFFD; the
    /// catch in LoadText depends on that to reject a resource that is not text.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static EmbeddedResources Game { get; } = new(typeof(EmbeddedResources).Assembly);

    public string LoadText(string name)
    {
        using var stream = assembly.GetManifestResourceStream(name)
            ?? throw new ResourceUnavailableException($"The resource \"{name}\" is not packaged with the game.");
        using var reader = new StreamReader(stream, StrictUtf8, detectEncodingFromByteOrderMarks: true);
        try
        {
            return reader.ReadToEnd();
        }
        catch (DecoderFallbackException e)
        {
            throw new ResourceUnavailableException($"The resource \"{name}\" is not text.", e);
        }
    }
}
