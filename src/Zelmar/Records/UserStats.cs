using System.Buffers;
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
        using (var writer = new Utf8JsonWriter(buffer))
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
    /// Overwrites the fields whose members the text holds and leaves the rest; unknown members
    /// are ignored. A text that is not a valid record changes nothing and returns false. A
    /// distribution of another length is read into six entries.
    /// </summary>
    public bool ReadJson(string text)
    {
        if (text.Length == 0)
        {
            return true;
        }

        var read = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                read[member.Name] = member.Value.Clone();
            }
        }
        catch (JsonException)
        {
            return false;
        }

        var copy = (UserStats)MemberwiseClone();
        foreach (var (name, value) in read)
        {
            if (!copy.TryRead(name, value))
            {
                return false;
            }
        }

        CopyFrom(copy);
        return true;
    }

    private static bool TryReadInt(JsonElement value, ref int field)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
        {
            return false;
        }

        field = number;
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

    private void CopyFrom(UserStats other)
    {
        played = other.played;
        won = other.won;
        lost = other.lost;
        currentStreak = other.currentStreak;
        maxStreak = other.maxStreak;
        distribution = other.distribution;
        playedPractice = other.playedPractice;
        wonPractice = other.wonPractice;
        lostPractice = other.lostPractice;
        playedCreateWordsWithLetters = other.playedCreateWordsWithLetters;
        wonCreateWordsWithLetters = other.wonCreateWordsWithLetters;
        lostCreateWordsWithLetters = other.lostCreateWordsWithLetters;
    }
}
