using System.Globalization;
using System.Text;

namespace Zelmar.Desktop.Services;

/// <summary>
/// Writes values into systemd unit files so that a text is read back exactly as given and can
/// never become a directive or a command of its own: each command word is double-quoted, its
/// backslashes, quotes and control characters are C-escaped, and the specifier sign and the
/// variable sign are doubled, since systemd expands both in a command line.
/// </summary>
internal static class SystemdUnitText
{
    /// <summary>A command line for ExecStart: every word quoted, the program first.</summary>
    public static string CommandLine(IEnumerable<string> words) => string.Join(' ', words.Select(Quoted));

    /// <summary>A calendar expression for one instant, in UTC so that no time zone can move it.</summary>
    public static string Calendar(DateTimeOffset at)
        => at.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";

    /// <summary>
    /// A path as the value of a setting such as ConditionPathExists, which systemd takes whole,
    /// unquoted, with specifiers expanded. Throws <see cref="ArgumentException"/> for a path such a
    /// value cannot hold: one that is not absolute, has a control character or ends in a space.
    /// </summary>
    public static string Path(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!System.IO.Path.IsPathFullyQualified(path) || path.Any(char.IsControl) || path.TrimEnd() != path)
        {
            throw new ArgumentException($"systemd cannot name the path {Platform.LogText.Outside(path)} in a unit", nameof(path));
        }

        return path.Replace("%", "%%", StringComparison.Ordinal);
    }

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

                // Any other control character would end the line early or be lost: it is written
                // as its code, which systemd reads back. NUL it refuses, and no path holds one.
                case '\0': throw new ArgumentException("systemd cannot take a NUL in a command line", nameof(word));
                case var control when char.IsControl(control):
                    text.Append(@"\u").Append(((int)control).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default: text.Append(c); break;
            }
        }

        return text.Append('"').ToString();
    }
}
