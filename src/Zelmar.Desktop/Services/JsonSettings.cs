using System.Text.Json;
using Zelmar.Platform;

namespace Zelmar.Desktop.Services;

/// <summary>One settings document: a JSON object whose members are the settings keys.</summary>
internal sealed class JsonSettings : IRemoteSettings
{
    // The keys the game reads, with the JSON type each must have.
    private static readonly Dictionary<string, ValueKind> KnownKeys = new(StringComparer.Ordinal)
    {
        ["overrideAnswersForDates"] = ValueKind.Json,
        ["maxNumberOfDailyPracticeGames"] = ValueKind.Integer,
        ["requiredVersion"] = ValueKind.Integer,
        ["betaHeaderText"] = ValueKind.Text,
        ["startWithDaily"] = ValueKind.Bool,
        ["showClassicGameFirst"] = ValueKind.Bool,
        ["freePracticeGamesDaily"] = ValueKind.Integer,
        ["freeCreateWordGamesDaily"] = ValueKind.Integer,
        ["adsPracticeGamesDaily"] = ValueKind.Integer,
        ["adsCreateWordGamesDaily"] = ValueKind.Integer,
        ["showRateThisAppDialog"] = ValueKind.Bool,
        ["showRateThisAppOnEachNthStreak"] = ValueKind.Integer,
        ["minimumWordsToBeAbleToMake"] = ValueKind.Integer,
    };

    private readonly Dictionary<string, JsonElement> values;

    private JsonSettings(SettingsOrigin origin, Dictionary<string, JsonElement> values, IReadOnlyList<string> wrongKeys)
    {
        Origin = origin;
        this.values = values;
        WrongKeys = wrongKeys;
    }

    public SettingsOrigin Origin { get; }

    /// <summary>The known keys that held a value of another type, each with what it held; they take their defaults.</summary>
    public IReadOnlyList<string> WrongKeys { get; }

    public static JsonSettings Empty { get; } = new(SettingsOrigin.Defaults, [], []);

    /// <summary>
    /// Reads a document; throws <see cref="JsonException"/> when it is not a JSON object. A key
    /// the game knows that holds a value of another type ("3" where the game counts on 3), or
    /// that is given twice, is left out alone, and named in <see cref="WrongKeys"/>; the other
    /// keys apply.
    /// </summary>
    public static JsonSettings Parse(string json, SettingsOrigin origin)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("The settings document is not a JSON object.");
        }

        var wrong = new List<string>();
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var twice = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in document.RootElement.EnumerateObject())
        {
            // Of a known key given twice neither value is more surely meant: it takes its default.
            if (KnownKeys.ContainsKey(member.Name) && !seen.Add(member.Name))
            {
                if (twice.Add(member.Name))
                {
                    wrong.Add($"\"{member.Name}\" (given more than once)");
                }

                values.Remove(member.Name);
                continue;
            }

            if (KnownKeys.TryGetValue(member.Name, out var kind) && !IsOfKind(member.Value, kind))
            {
                wrong.Add($"\"{member.Name}\" ({member.Value.ValueKind.ToString().ToLowerInvariant()} {LogText.Outside(member.Value.GetRawText(), 30)}, not {Describe(kind)})");
                values.Remove(member.Name);
                continue;
            }

            values[member.Name] = member.Value.Clone();
        }

        return new JsonSettings(origin, values, wrong);
    }

    /// <summary>A text member holds the JSON text itself; an object or an array stands for its own text.</summary>
    public string GetJson(string key, string defaultValue) => values.TryGetValue(key, out var value)
        ? value.ValueKind switch
        {
            JsonValueKind.String => value.GetString()!,
            JsonValueKind.Object or JsonValueKind.Array => value.GetRawText(),
            _ => defaultValue,
        }
        : defaultValue;

    // A member of the wrong type reads as if it were absent.
    public int GetInt(string key, int defaultValue)
        => values.TryGetValue(key, out var value) && TryGetInteger(value, out var number) ? number : defaultValue;

    /// <summary>A whole number within int, however it is written: 3, 3.0 and 3e0 are all 3.</summary>
    private static bool TryGetInteger(JsonElement value, out int number)
    {
        number = 0;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDecimal(out var exact)
            || exact != decimal.Truncate(exact) || exact < int.MinValue || exact > int.MaxValue)
        {
            return false;
        }

        number = (int)exact;
        return true;
    }

    public string GetString(string key, string defaultValue)
        => values.TryGetValue(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : defaultValue;

    public bool GetBool(string key, bool defaultValue)
        => values.TryGetValue(key, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? value.GetBoolean()
            : defaultValue;

    private enum ValueKind
    {
        Integer,
        Bool,
        Text,

        // The text of a JSON document, or the document itself.
        Json,
    }

    private static bool IsOfKind(JsonElement value, ValueKind kind) => kind switch
    {
        ValueKind.Integer => TryGetInteger(value, out _),
        ValueKind.Bool => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
        ValueKind.Text => value.ValueKind == JsonValueKind.String,
        _ => value.ValueKind is JsonValueKind.String or JsonValueKind.Object || (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 0),
    };

    private static string Describe(ValueKind kind) => kind switch
    {
        ValueKind.Integer => "a 32-bit integer",
        ValueKind.Bool => "true or false",
        ValueKind.Text => "a text",
        _ => "a JSON object or its text, or an empty list",
    };
}
