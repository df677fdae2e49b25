using System.Globalization;

namespace Zelmar.Tools.WordLists;

/// <summary>One day of the game's built-in 2022 daily-word table.</summary>
internal sealed record DailyWord(DateOnly Date, string Word)
{
    /// <summary>Reads lines such as <c>20.1.2022 пудер</c>.</summary>
    public static List<DailyWord> ReadTable(string path)
    {
        var table = new List<DailyWord>();
        foreach (var line in ListFile.ReadLines(path))
        {
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length != 2)
                throw new FormatException($"{path}: expected 'day.month.year word', found '{line}'.");

            var date = DateOnly.ParseExact(fields[0], "d.M.yyyy", CultureInfo.InvariantCulture);
            var word = fields[1].ToLowerInvariant();
            if (!Alphabet.IsGameWord(word))
                throw new FormatException($"{path}: '{fields[1]}' is not five letters of the game's alphabet.");
            table.Add(new DailyWord(date, word));
        }

        return table;
    }
}
