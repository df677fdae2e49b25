using System.Text;
using System.Text.RegularExpressions;

namespace Zelmar.Desktop.Tests.Support;

/// <summary>
/// Seeded damage to a file the game wrote, as an editor, a fault or a hostile program leaves it:
/// keys given twice, values of every other kind and size, text cut short, stray bytes.
/// </summary>
internal static partial class HostileContent
{
    private static readonly string[] Values =
    [
        "1e400", "-1", "0", "2147483647", "2147483648", "-2147483648", "3.5", "1.0", "\"x\"", "\"\"", "null", "true", "{}", "[]",
        "{\"a\": 1, \"a\": 2}", "[null, 7, \"\"]", "\"9999-12-31T23:59:59-14:00\"", "\"0001-01-01T00:00:00+14:00\"",
        "\"\\u0000\\u001b[31m\"", new string('[', 90) + new string(']', 90),
    ];

    /// <summary>The given number of damaged copies of the text, each from one to three damages, the same for the same seed.</summary>
    public static IEnumerable<byte[]> Of(string text, int count, int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var damaged = text;
            var bytes = (byte[]?)null;
            for (var n = random.Next(1, 4); n > 0; n--)
            {
                switch (random.Next(5))
                {
                    case 0:
                        damaged = RepeatKey(damaged, random);
                        break;
                    case 1:
                        damaged = ReplaceValue(damaged, random);
                        break;
                    case 2:
                        damaged = damaged[..random.Next(damaged.Length + 1)];
                        break;
                    default:
                        bytes = Encoding.UTF8.GetBytes(damaged);
                        if (bytes.Length > 0)
                        {
                            bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                        }

                        damaged = Encoding.UTF8.GetString(bytes);
                        break;
                }
            }

            yield return bytes is not null && random.Next(2) == 0 ? bytes : Encoding.UTF8.GetBytes(damaged);
        }
    }

    // Gives a key of the text a second time, just before itself, with a value of any kind.
    private static string RepeatKey(string text, Random random)
    {
        var keys = Key().Matches(text);
        if (keys.Count == 0)
        {
            return text;
        }

        var key = keys[random.Next(keys.Count)];
        return text.Insert(key.Index, $"{key.Value} {Values[random.Next(Values.Length)]}, ");
    }

    private static string ReplaceValue(string text, Random random)
    {
        var values = Value().Matches(text);
        if (values.Count == 0)
        {
            return text;
        }

        var value = values[random.Next(values.Count)].Groups[1];
        return string.Concat(text.AsSpan(0, value.Index), Values[random.Next(Values.Length)], text.AsSpan(value.Index + value.Length));
    }

    [GeneratedRegex("\"\\w+\"\\s*:")]
    private static partial Regex Key();

    [GeneratedRegex(":\\s*(\"(?:[^\"\\\\]|\\\\.)*\"|-?[0-9][0-9.eE+-]*|true|false|null)")]
    private static partial Regex Value();
}
