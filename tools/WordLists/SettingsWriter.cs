/*
 * Builds the settings JSON in memory and returns it as text, leaving the disk to the caller. The
 * constant settings come first, then one object with date and answer per calendar day, in the
 * order of the list passed in; an empty calendar gives an empty array.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Zelmar.Tools.WordLists;

/// <summary>
/// Writes the game's published remote-settings document: the fixed switches and limits, plus the
/// answer calendar under <c>overrideAnswersForDates</c>.
/// </summary>
internal static class SettingsWriter
{
    public static string Write(IReadOnlyList<DailyWord> calendar)
    {
        // Pinning NewLine to a line feed makes the output identical on every platform, since the
        // default follows the operating system.
        var options = new JsonWriterOptions
        {
            Indented = true,
            NewLine = "\n",

            // Answers stay readable Cyrillic instead of \u escapes.
            Encoder = JavaScriptEncoder.Create(UnicodeRanges.BasicLatin, UnicodeRanges.Cyrillic),
        };

        using var stream = new MemoryStream();
        // This block must close before stream.ToArray is called: the writer buffers its output,
        // and disposing it flushes the rest into the stream. Read any earlier, the document would
        // be cut short.
        using (var json = new Utf8JsonWriter(stream, options))
        {
            json.WriteStartObject();
            json.WriteBoolean("startWithDaily", true);
            json.WriteBoolean("showClassicGameFirst", true);
            json.WriteNumber("freePracticeGamesDaily", 3);
            json.WriteNumber("adsPracticeGamesDaily", 5);
            json.WriteNumber("freeCreateWordGamesDaily", 2);
            json.WriteNumber("adsCreateWordGamesDaily", 5);
            json.WriteBoolean("showRateThisAppDialog", true);
            json.WriteNumber("showRateThisAppOnEachNthStreak", 3);
            json.WriteNumber("minimumWordsToBeAbleToMake", 10);
            json.WriteNumber("requiredVersion", 4);
            json.WriteString("betaHeaderText", string.Empty);
            json.WriteNumber("maxNumberOfDailyPracticeGames", 0);

            json.WriteStartObject("overrideAnswersForDates");
            json.WriteStartArray("array");
            foreach (var day in calendar)
            {
                json.WriteStartObject();
                // Day and month get no leading zeros, so 1 January 2026 is written as "1.1.2026".
                json.WriteString("date", string.Create(CultureInfo.InvariantCulture, $"{day.Date.Day}.{day.Date.Month}.{day.Date.Year}"));
                json.WriteString("answer", day.Word.ToUpperInvariant());
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteEndObject();
        }

        // The writer stops at the closing brace, so the final line feed is added by hand.
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }
}
