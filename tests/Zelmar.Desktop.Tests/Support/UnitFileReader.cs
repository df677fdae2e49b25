using System.Globalization;
using System.Text;
using Xunit;

namespace Zelmar.Desktop.Tests.Support;

/// <summary>Reads systemd unit files back strictly, as systemd reads them, so that a test fails on anything systemd would read otherwise.</summary>
internal static class UnitFileReader
{
    /// <summary>
    /// Sections, then key=value lines; a line that is neither, or one continued onto the next,
    /// fails the test.
    /// </summary>
    public static Dictionary<string, List<(string Key, string Value)>> Sections(string unit)
    {
        var sections = new Dictionary<string, List<(string Key, string Value)>>(StringComparer.Ordinal);
        List<(string Key, string Value)>? current = null;
        foreach (var line in unit.Split('\n'))
        {
            if (line.Length == 0 || line[0] is '#' or ';')
            {
                continue;
            }

            Assert.False(line.EndsWith('\\'), $"A line goes on to the next: {line}");
            if (line[0] == '[')
            {
                Assert.EndsWith("]", line, StringComparison.Ordinal);
                current = [];
                sections.Add(line[1..^1], current);
                continue;
            }

            var equals = line.IndexOf('=', StringComparison.Ordinal);
            Assert.True(current is not null && equals > 0, $"Not a setting: {line}");
            current.Add((line[..equals], line[(equals + 1)..]));
        }

        return sections;
    }

    /// <summary>
    /// The words of a command line as systemd hands them to the program: quotes taken off, C
    /// escapes read, "%%" and "$$" read as one sign. A lone "%" (a specifier) or "$" (a
    /// variable) would be expanded by systemd, so it fails the test.
    /// </summary>
    public static List<string> CommandWords(string line)
    {
        var words = new List<string>();
        var i = 0;
        while (true)
        {
            while (i < line.Length && line[i] == ' ')
            {
                i++;
            }

            if (i == line.Length)
            {
                return words;
            }

            var quoted = line[i] == '"';
            if (quoted)
            {
                i++;
            }

            var word = new StringBuilder();
            while (true)
            {
                Assert.True(i < line.Length || !quoted, $"Unbalanced quoting: {line}");
                if (i == line.Length || (!quoted && line[i] == ' '))
                {
                    break;
                }

                var c = line[i++];
                if (quoted && c == '"')
                {
                    Assert.True(i == line.Length || line[i] == ' ', $"A quote closes inside a word: {line}");
                    break;
                }

                switch (c)
                {
                    case '\\':
                        var escape = line[i++];
                        switch (escape)
                        {
                            case 'n': word.Append('\n'); break;
                            case 't': word.Append('\t'); break;
                            case '\\' or '"': word.Append(escape); break;
                            case 'u':
                                word.Append((char)int.Parse(line.AsSpan(i, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                                i += 4;
                                break;
                            default: throw new Xunit.Sdk.XunitException($"An escape systemd reads otherwise: \\{escape}");
                        }

                        break;
                    case '%' or '$':
                        Assert.True(i < line.Length && line[i] == c, $"A lone {c} that systemd expands: {line}");
                        word.Append(c);
                        i++;
                        break;
                    default:
                        word.Append(c);
                        break;
                }
            }

            words.Add(word.ToString());
        }
    }
}
