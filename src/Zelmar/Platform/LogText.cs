using System.Globalization;
using System.Text;

namespace Zelmar.Platform;

/// <summary>
/// Text from outside the game (a settings server, an edited file) made safe for a log line: a
/// control character, which could move a terminal's cursor or start a forged line, is written
/// as its escape, and a long text is cut.
/// </summary>
public static class LogText
{
    public const int DefaultLength = 80;

    public static string Outside(string text, int maxLength = DefaultLength)
    {
        var cut = text.Length > maxLength;
        var kept = cut ? text.AsSpan(0, maxLength) : text.AsSpan();
        var line = new StringBuilder(kept.Length + 8);
        foreach (var c in kept)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                line.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                line.Append(c);
            }
        }

        return cut ? line.Append('…').ToString() : line.ToString();
    }
}
