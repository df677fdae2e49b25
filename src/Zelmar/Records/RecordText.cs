using System.Text.Json;

namespace Zelmar.Records;

/// <summary>How the records stored as one JSON text each are read: member by member, keeping what can be read.</summary>
internal static class RecordText
{
    /// <summary>
    /// Hands each member of the text to <paramref name="read"/>, which takes what it can and
    /// answers false for a value it cannot read. Returns what could not be read, each with a
    /// short view of its value; a text that is not a JSON object gives one entry and reads nothing.
    /// An empty text reads as nothing.
    /// </summary>
    public static IReadOnlyList<string> ReadMembers(string text, Func<JsonProperty, bool> read)
    {
        if (text.Length == 0)
        {
            return [];
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return ["the text is not a JSON object"];
            }

            var unreadable = new List<string>();
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (!read(member))
                {
                    unreadable.Add($"{member.Name} ({Shorten(member.Value.GetRawText())})");
                }
            }

            return unreadable;
        }
        catch (JsonException e)
        {
            return ["the text is not valid JSON: " + e.Message];
        }
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";
}
