using System.Collections.Frozen;
using System.Globalization;

namespace Zelmar.GameFlow;

/// <summary>The built-in daily words, one for every day from 20.1.2022 to 5.6.2022.</summary>
internal static class DailyWordTable
{
    /// <summary>The word of every day that has neither an override nor a table entry.</summary>
    public const string Fallback = "ништа";

    private static readonly (int Month, int FirstDay, string Words)[] Months =
    [
        // Kept as players know it: the first word in capitals.
        (1, 20, "ПУДЕР акорд џоинт слама жвака власт биљка посно чигра група вотка исток"),
        (2, 1, "машна јелка храст април дечко екран логор сеоба ловац гелер горко ткиво плута ролна унука плашт бомба папак мирис визир атлас рачва копач маржа бодеж земља форма магла"),
        (3, 1, "шатор ривал савет цртеж амеба ругло глума мушко излог лепак благо идила штета камин варка возач лагер кварт њушка багер копча берза бараж наука сарма жртва векна влага књига цигла ретко"),
        (4, 1, "аорта аларм допис воћка једро бурма ораси номад утаја злато купус сируп алеја етажа гонич увала длака труба гњида газда мртав букет пепео кафић черга широк уклет деоба шишке љутња"),
        (5, 1, "ћелав врста вајар одред глина зајам звање пудер искра свећа писар олово архив торта страх новац базен шутка принц даска драма батак очњак башта образ вагон обука ланче дабар браон тегла"),
        (6, 1, "ветар сокак вирус бутик хељда"),
    ];

    /// <summary>Every day of the table in order, as it is stored (the first word in capitals, the rest in small letters).</summary>
    public static readonly IReadOnlyList<(DateOnly Date, string Word)> Days =
        [.. Months.SelectMany(static month => month.Words.Split(' ').Select((word, i) => (new DateOnly(2022, month.Month, month.FirstDay + i), word)))];

    /// <summary>The table by date key.</summary>
    public static readonly FrozenDictionary<string, string> ByDateKey =
        Days.ToFrozenDictionary(static day => day.Date.ToString("d.M.yyyy", CultureInfo.InvariantCulture), static day => day.Word, StringComparer.Ordinal);
}
