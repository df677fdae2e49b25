using System.Text.Json;
using Zelmar.Desktop.Services;

namespace Zelmar.Desktop.Tests.Session;

/// <summary>
/// The games begun, as the game's analytics log in the data folder records them. A practice
/// game's word is random; the log names it, so the session can win a practice game at once.
/// </summary>
internal static class LoggedGames
{
    /// <summary>The words of the practice games begun so far, in order.</summary>
    public static IReadOnlyList<string> PracticeAnswers(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, AnalyticsLog.FileName);
        if (!File.Exists(path))
        {
            return [];
        }

        // The game keeps the file open and appends to it; a line it is still writing is left for later.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var answers = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            if (!line.Contains("\"zelmarStartGame\"", StringComparison.Ordinal))
            {
                continue;
            }

            try
            {
                using var entry = JsonDocument.Parse(line);
                var parameters = entry.RootElement.GetProperty("parameters");
                var word = parameters.GetProperty("zelmarCorrectWord").GetProperty("value").GetString()!;

                // A letter game is logged as a game that is not the daily one, with CREATE for its word.
                if (!parameters.GetProperty("zelmarIsDailyGame").GetProperty("value").GetBoolean() && word.Length == 5)
                {
                    answers.Add(word);
                }
            }
            catch (JsonException)
            {
                break;
            }
        }

        return answers;
    }
}
