using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zelmar.Records;

/// <summary>
/// What the game keeps of its games beside the daily statistics: the practice wins by try, the
/// letter games' points, and the days whose word the player found. The games and wins of each
/// kind are counted in <see cref="UserStats"/> already; this record holds what that one has no
/// member for, as a compact JSON text of its own, so that the statistics text stays as it was.
/// </summary>
public sealed class GameRecords
{
    /// <summary>Entry i counts practice wins (archive days included) on try i+1.</summary>
    public int[] practiceDistribution = new int[UserStats.DistributionLength];

    /// <summary>Letter games ended since their points were first kept.</summary>
    public int letterGamesScored;

    public int letterPointsTotal;

    public int letterPointsBest;

    private readonly SortedSet<DateOnly> solvedDays = [];

    /// <summary>The days whose word the player found, as a daily game or from the archive.</summary>
    public IReadOnlyCollection<DateOnly> SolvedDays => solvedDays;

    /// <summary>The average points of a letter game, 0 before the first.</summary>
    public double LetterPointsAverage => letterGamesScored == 0 ? 0 : (double)letterPointsTotal / letterGamesScored;

    public bool IsSolved(DateOnly day) => solvedDays.Contains(day);

    public void AddSolvedDay(DateOnly day) => solvedDays.Add(day);

    /// <summary>A letter game ended with these points.</summary>
    public void AddLetterGame(int points)
    {
        letterGamesScored = Counts.Next(letterGamesScored);
        letterPointsTotal = letterPointsTotal <= int.MaxValue - points ? letterPointsTotal + points : int.MaxValue;
        letterPointsBest = Math.Max(letterPointsBest, points);
    }

    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, ReadableJson.Compact))
        {
            writer.WriteStartObject();
            writer.WriteStartArray(nameof(practiceDistribution));
            foreach (var entry in practiceDistribution)
            {
                writer.WriteNumberValue(entry);
            }

            writer.WriteEndArray();
            writer.WriteNumber(nameof(letterGamesScored), letterGamesScored);
            writer.WriteNumber(nameof(letterPointsTotal), letterPointsTotal);
            writer.WriteNumber(nameof(letterPointsBest), letterPointsBest);
            writer.WriteStartArray(nameof(solvedDays));
            foreach (var day in solvedDays)
            {
                writer.WriteStringValue(DateKey(day));
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads the text member by member, as the statistics are read: what holds a value of its
    /// kind overwrites its field, unknown members are ignored, and what cannot be read (a
    /// negative count among it) is left as it was and returned with the reason.
    /// </summary>
    public IReadOnlyList<string> ReadJson(string text) => RecordText.ReadMembers(text, member => member.Name switch
    {
        nameof(practiceDistribution) => TryReadDistribution(member.Value),
        nameof(letterGamesScored) => TryReadCount(member.Value, ref letterGamesScored),
        nameof(letterPointsTotal) => TryReadCount(member.Value, ref letterPointsTotal),
        nameof(letterPointsBest) => TryReadCount(member.Value, ref letterPointsBest),
        nameof(solvedDays) => TryReadDays(member.Value),
        _ => true,
    });

    /// <summary>The date key of a day: day.month.year without leading zeros.</summary>
    public static string DateKey(DateOnly day) => string.Create(CultureInfo.InvariantCulture, $"{day.Day}.{day.Month}.{day.Year}");

    /// <summary>The day a date key names; false for a text that is not one.</summary>
    public static bool TryParseDateKey(string? key, out DateOnly day)
        => DateOnly.TryParseExact(key, "d.M.yyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    private static bool TryReadCount(JsonElement value, ref int field)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number) || number < 0)
        {
            return false;
        }

        field = number;
        return true;
    }

    private bool TryReadDistribution(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        var counts = new int[UserStats.DistributionLength];
        var i = 0;
        foreach (var entry in value.EnumerateArray())
        {
            var count = 0;
            if (!TryReadCount(entry, ref count))
            {
                return false;
            }

            if (i < counts.Length)
            {
                counts[i] = count;
            }

            i++;
        }

        practiceDistribution = counts;
        return true;
    }

    private bool TryReadDays(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        var days = new List<DateOnly>();
        foreach (var entry in value.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.String || !TryParseDateKey(entry.GetString(), out var day))
            {
                return false;
            }

            days.Add(day);
        }

        solvedDays.Clear();
        solvedDays.UnionWith(days);
        return true;
    }
}
