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

    private JsonSettings(SettingsOrigin origin, Dictionary<string, JsonElement> values)
    {
        Origin = origin;
        this.values = values;
    }

    public SettingsOrigin Origin { get; }

    public static JsonSettings Empty { get; } = new(SettingsOrigin.Defaults, []);

    /// <summary>
    /// Reads a document; throws <see cref="JsonException"/> when it is not a JSON object, and
    /// <see cref="InvalidDataException"/> naming the keys when a key the game knows holds a
    /// value of another type: a document that says "3" where the game counts on 3 was not
    /// written for this game, and none of it is taken.
    /// </summary>
    public static JsonSettings Parse(string json, SettingsOrigin origin)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("The settings document is not a JSON object.");
        }

        var wrong = document.RootElement.EnumerateObject()
            .Where(static member => KnownKeys.TryGetValue(member.Name, out var kind) && !IsOfKind(member.Value, kind))
            .Select(static member => $"\"{member.Name}\" ({member.Value.ValueKind.ToString().ToLowerInvariant()} {Shorten(member.Value.GetRawText())}, not {Describe(KnownKeys[member.Name])})")
            .ToList();
        if (wrong.Count > 0)
        {
            throw new InvalidDataException("keys of the wrong type: " + string.Join(", ", wrong));
        }

        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var member in document.RootElement.EnumerateObject())
        {
            values[member.Name] = member.Value.Clone();
        }

        return new JsonSettings(origin, values);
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
        => values.TryGetValue(key, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : defaultValue;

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
        ValueKind.Integer => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _),
        ValueKind.Bool => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
        ValueKind.Text => value.ValueKind == JsonValueKind.String,
        _ => value.ValueKind is JsonValueKind.String or JsonValueKind.Object,
    };

    private static string Describe(ValueKind kind) => kind switch
    {
        ValueKind.Integer => "a 32-bit integer",
        ValueKind.Bool => "true or false",
        ValueKind.Text => "a text",
        _ => "a JSON object or its text",
    };

    private static string Shorten(string raw) => raw.Length <= 30 ? raw : raw[..30] + "…";
}
