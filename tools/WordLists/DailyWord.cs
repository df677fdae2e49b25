using Zelmar.GameFlow;

namespace Zelmar.Tools.WordLists;

/// <summary>One day's answer: a day of the calendar, or of the game's built-in 2022 table.</summary>
internal sealed record DailyWord(DateOnly Date, string Word)
{
    /// <summary>The words of the built-in table, read from the game itself: each once, in small letters, in the order of the days.</summary>
    public static List<string> BuiltInWords()
    {
        var words = DailyWordTable.Days.Select(day => day.Word.ToLowerInvariant()).Distinct(StringComparer.Ordinal).ToList();
        var untypable = words.Where(word => !Alphabet.IsGameWord(word)).ToList();
        if (untypable.Count > 0)
            throw new FormatException($"The game's daily table holds words that are not five letters of its alphabet: {string.Join(' ', untypable)}");
        return words;
    }
}
