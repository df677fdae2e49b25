using System.Buffers;
using System.Collections.Frozen;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zelmar.Records;

/// <summary>The player's statistics, stored as one compact JSON text with the members in field order.</summary>
public sealed class UserStats
{
    public const int DistributionLength = 6;

    public int played;
    public int won;
    public int lost;
    public int currentStreak;
    public int maxStreak;
    public int[]? distribution;
    public int playedPractice;
    public int wonPractice;
    public int lostPractice;
    public int playedCreateWordsWithLetters;
    public int wonCreateWordsWithLetters;
    public int lostCreateWordsWithLetters;

    /// <summary>A count of the record, for the table that the writer, the reader and the repair share.</summary>
    public delegate ref int CountField(UserStats stats);

    /// <summary>
    /// Every member in the order it is stored; the distribution, which is not a single count, has
    /// no field of its own here and is written in its place.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, CountField? Count)> Members =
    [
        (nameof(played), static s => ref s.played),
        (nameof(won), static s => ref s.won),
        (nameof(lost), static s => ref s.lost),
        (nameof(currentStreak), static s => ref s.currentStreak),
        (nameof(maxStreak), static s => ref s.maxStreak),
        (nameof(distribution), null),
        (nameof(playedPractice), static s => ref s.playedPractice),
        (nameof(wonPractice), static s => ref s.wonPractice),
        (nameof(lostPractice), static s => ref s.lostPractice),
        (nameof(playedCreateWordsWithLetters), static s => ref s.playedCreateWordsWithLetters),
        (nameof(wonCreateWordsWithLetters), static s => ref s.wonCreateWordsWithLetters),
        (nameof(lostCreateWordsWithLetters), static s => ref s.lostCreateWordsWithLetters),
    ];

    private static readonly FrozenDictionary<string, CountField?> ByName =
        Members.ToFrozenDictionary(static m => m.Name, static m => m.Count, StringComparer.Ordinal);

    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var writer = new Utf8JsonWriter(buffer, ReadableJson.Compact))
        {
            writer.WriteStartObject();
            foreach (var (name, count) in Members)
            {
                if (count is not null)
                {
                    writer.WriteNumber(name, count(this));
                }
                else if (distribution is null)
                {
                    writer.WriteNull(name);
                }
                else
                {
                    writer.WriteStartArray(name);
                    foreach (var entry in distribution)
                    {
                        writer.WriteNumberValue(entry);
                    }

                    writer.WriteEndArray();
                }
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads the text field by field: each member that holds a whole number overwrites its field,
    /// members the record does not know are ignored, and a member that cannot be read leaves its
    /// field as it was. Returns what could not be read, each with the reason; a text that is not
    /// a JSON object gives one entry and changes nothing. A distribution of another length is read
    /// into six entries.
    /// </summary>
    public IReadOnlyList<string> ReadJson(string text) => RecordText.ReadMembers(text, member => TryRead(member.Name, member.Value));

    /// <summary>
    /// Puts impossible counts right: a negative count reads as 0, and a longest streak below the
    /// current one is raised to it (a record written before the longest streak was kept has
    /// none). Returns what was changed.
    /// </summary>
    public IReadOnlyList<string> Repair()
    {
        var repaired = new List<string>();
        foreach (var (name, count) in Members)
        {
            if (count is not null)
            {
                NotNegative(ref count(this), name, repaired);
            }
        }

        if (distribution is not null)
        {
            for (var i = 0; i < distribution.Length; i++)
            {
                NotNegative(ref distribution[i], $"{nameof(distribution)}[{i.ToString(CultureInfo.InvariantCulture)}]", repaired);
            }
        }

        if (currentStreak > maxStreak)
        {
            repaired.Add($"{nameof(maxStreak)} {maxStreak.ToString(CultureInfo.InvariantCulture)} is below {nameof(currentStreak)}, read as {currentStreak.ToString(CultureInfo.InvariantCulture)}");
            maxStreak = currentStreak;
        }

        return repaired;
    }

    private static void NotNegative(ref int count, string name, List<string> repaired)
    {
        if (count < 0)
        {
            repaired.Add($"{name} {count.ToString(CultureInfo.InvariantCulture)} read as 0");
            count = 0;
        }
    }

    /// <summary>A whole number within int; 8.0 is 8, while 8.5, 3e9 or "8" cannot be a count.</summary>
    private static bool TryReadInt(JsonElement value, ref int field)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDecimal(out var number)
            || number != decimal.Truncate(number) || number < int.MinValue || number > int.MaxValue)
        {
            return false;
        }

        field = (int)number;
        return true;
    }

    private bool TryRead(string name, JsonElement value)
    {
        if (!ByName.TryGetValue(name, out var count))
        {
            return true;
        }

        return count is null ? TryReadDistribution(value) : TryReadInt(value, ref count(this));
    }

    /// <summary>The whole list or nothing: one entry that is not a count leaves the distribution as it was.</summary>
    private bool TryReadDistribution(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            distribution = null;
            return true;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        var counts = new int[DistributionLength];
        var i = 0;
        foreach (var entry in value.EnumerateArray())
        {
            var count = 0;
            if (!TryReadInt(entry, ref count))
            {
                return false;
            }

            if (i < counts.Length)
            {
                counts[i] = count;
            }

            i++;
        }

        distribution = counts;
        return true;
    }
}
