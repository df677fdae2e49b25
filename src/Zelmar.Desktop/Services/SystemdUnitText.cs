using System.Globalization;
using System.Text;

namespace Zelmar.Desktop.Services;

/// <summary>
/// Writes values into systemd unit files so that a text is read back exactly as given and can
/// never become a directive or a command of its own: each command word is double-quoted, its
/// backslashes, quotes and line breaks are C-escaped, and the specifier sign and the variable
/// sign are doubled, since systemd expands both in a command line.
/// </summary>
internal static class SystemdUnitText
{
    /// <summary>A command line for ExecStart: every word quoted, the program first.</summary>
    public static string CommandLine(IEnumerable<string> words) => string.Join(' ', words.Select(Quoted));

    /// <summary>A calendar expression for one instant, in UTC so that no time zone can move it.</summary>
    public static string Calendar(DateTimeOffset at)
        => at.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";

    private static string Quoted(string word)
    {
        var text = new StringBuilder(word.Length + 2).Append('"');
        foreach (var c in word)
        {
            switch (c)
            {
                case '\\': text.Append(@"\\"); break;
                case '"': text.Append("\\\""); break;
                case '\n': text.Append(@"\n"); break;
                case '\t': text.Append(@"\t"); break;
                case '%': text.Append("%%"); break;
                case '$': text.Append("$$"); break;

                // Other control characters have no place in a reminder; a line break of any
                // other kind (or a NUL, which systemd refuses) would end the line early.
                case var control when char.IsControl(control): break;
                default: text.Append(c); break;
            }
        }

        return text.Append('"').ToString();
    }
}
