using System.Text;

namespace Zelmar.Tools.WordLists;

/// <summary>
/// Plain word-per-line files: the tool's hand-kept inputs and the lists it ships.
/// </summary>
internal static class ListFile
{
    private static readonly UTF8Encoding Utf8WithoutBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Blank lines and <c>#</c> comments (whole-line or trailing) let the hand-kept inputs explain themselves.</summary>
    public static List<string> ReadLines(string path)
    {
        var lines = new List<string>();
        foreach (var raw in File.ReadLines(path, Encoding.UTF8))
        {
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            var line = (hash < 0 ? raw : raw[..hash]).Trim();
            if (line.Length > 0)
                lines.Add(line);
        }

        return lines;
    }

    /// <summary>
    /// The game splits these files on line feeds, so a final line feed would read as an empty word
    /// and a carriage return would stick to every word; neither is written.
    /// </summary>
    public static void WriteWords(string path, IEnumerable<string> words)
    {
        var sorted = words.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal);
        File.WriteAllText(path, string.Join('\n', sorted), Utf8WithoutBom);
    }

    public static void WriteText(string path, string text) => File.WriteAllText(path, text, Utf8WithoutBom);
}
