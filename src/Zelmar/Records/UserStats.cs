using System.Buffers;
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

    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var writer = new Utf8JsonWriter(buffer, ReadableJson.Compact))
        {
            writer.WriteStartObject();
            writer.WriteNumber(nameof(played), played);
            writer.WriteNumber(nameof(won), won);
            writer.WriteNumber(nameof(lost), lost);
            writer.WriteNumber(nameof(currentStreak), currentStreak);
            writer.WriteNumber(nameof(maxStreak), maxStreak);
            if (distribution is null)
            {
                writer.WriteNull(nameof(distribution));
            }
            else
            {
                writer.WriteStartArray(nameof(distribution));
                foreach (var count in distribution)
                {
                    writer.WriteNumberValue(count);
                }

                writer.WriteEndArray();
            }

            writer.WriteNumber(nameof(playedPractice), playedPractice);
            writer.WriteNumber(nameof(wonPractice), wonPractice);
            writer.WriteNumber(nameof(lostPractice), lostPractice);
            writer.WriteNumber(nameof(playedCreateWordsWithLetters), playedCreateWordsWithLetters);
            writer.WriteNumber(nameof(wonCreateWordsWithLetters), wonCreateWordsWithLetters);
            writer.WriteNumber(nameof(lostCreateWordsWithLetters), lostCreateWordsWithLetters);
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
    public IReadOnlyList<string> ReadJson(string text)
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
                if (!TryRead(member.Name, member.Value))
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

    /// <summary>
    /// Puts impossible counts right: a negative count reads as 0, a current streak above the
    /// longest as the longest. Returns what was changed.
    /// </summary>
    public IReadOnlyList<string> Repair()
    {
        var repaired = new List<string>();
        NotNegative(ref played, nameof(played), repaired);
        NotNegative(ref won, nameof(won), repaired);
        NotNegative(ref lost, nameof(lost), repaired);
        NotNegative(ref currentStreak, nameof(currentStreak), repaired);
        NotNegative(ref maxStreak, nameof(maxStreak), repaired);
        NotNegative(ref playedPractice, nameof(playedPractice), repaired);
        NotNegative(ref wonPractice, nameof(wonPractice), repaired);
        NotNegative(ref lostPractice, nameof(lostPractice), repaired);
        NotNegative(ref playedCreateWordsWithLetters, nameof(playedCreateWordsWithLetters), repaired);
        NotNegative(ref wonCreateWordsWithLetters, nameof(wonCreateWordsWithLetters), repaired);
        NotNegative(ref lostCreateWordsWithLetters, nameof(lostCreateWordsWithLetters), repaired);
        if (distribution is not null)
        {
            for (var i = 0; i < distribution.Length; i++)
            {
                NotNegative(ref distribution[i], $"{nameof(distribution)}[{i.ToString(CultureInfo.InvariantCulture)}]", repaired);
            }
        }

        if (currentStreak > maxStreak)
        {
            repaired.Add($"{nameof(currentStreak)} {currentStreak.ToString(CultureInfo.InvariantCulture)} is above {nameof(maxStreak)}, read as {maxStreak.ToString(CultureInfo.InvariantCulture)}");
            currentStreak = maxStreak;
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

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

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

    private bool TryRead(string name, JsonElement value) => name switch
    {
        nameof(played) => TryReadInt(value, ref played),
        nameof(won) => TryReadInt(value, ref won),
        nameof(lost) => TryReadInt(value, ref lost),
        nameof(currentStreak) => TryReadInt(value, ref currentStreak),
        nameof(maxStreak) => TryReadInt(value, ref maxStreak),
        nameof(distribution) => TryReadDistribution(value),
        nameof(playedPractice) => TryReadInt(value, ref playedPractice),
        nameof(wonPractice) => TryReadInt(value, ref wonPractice),
        nameof(lostPractice) => TryReadInt(value, ref lostPractice),
        nameof(playedCreateWordsWithLetters) => TryReadInt(value, ref playedCreateWordsWithLetters),
        nameof(wonCreateWordsWithLetters) => TryReadInt(value, ref wonCreateWordsWithLetters),
        nameof(lostCreateWordsWithLetters) => TryReadInt(value, ref lostCreateWordsWithLetters),
        _ => true,
    };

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
