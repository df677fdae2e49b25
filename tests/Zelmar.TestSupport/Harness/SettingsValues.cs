using System.Text.Json;

namespace Zelmar.Tests.Harness;

/// <summary>
/// The values a settings fetch answers with: bools, integers and texts by key. JSON values are
/// held as their text. Starts from the configuration the game is published with.
/// </summary>
public sealed class SettingsValues
{
    public const string OverridesKey = "overrideAnswersForDates";

    private readonly Dictionary<string, object> values;

    private SettingsValues(Dictionary<string, object> values)
    {
        this.values = values;
    }

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>The published configuration, without any daily-word override.</summary>
    public static SettingsValues Shipped() => new(new Dictionary<string, object>(StringComparer.Ordinal)
    {
        ["startWithDaily"] = true,
        ["showClassicGameFirst"] = true,
        ["freePracticeGamesDaily"] = 3,
        ["adsPracticeGamesDaily"] = 5,
        ["freeCreateWordGamesDaily"] = 2,
        ["adsCreateWordGamesDaily"] = 5,
        ["showRateThisAppDialog"] = true,
        ["showRateThisAppOnEachNthStreak"] = 3,
        ["minimumWordsToBeAbleToMake"] = 10,
        ["requiredVersion"] = 4,
        ["betaHeaderText"] = string.Empty,
        ["maxNumberOfDailyPracticeGames"] = 0,
        [OverridesKey] = "{}",
    });

    /// <summary>
    /// The values of a settings document: true and false, whole numbers and texts as such,
    /// anything else (the daily-word overrides) as its JSON text.
    /// </summary>
    public static SettingsValues FromJson(string json)
    {
        using var document = JsonDocument.Parse(json);
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            var value = property.Value;
            values[property.Name] = value.ValueKind switch
            {
                JsonValueKind.True or JsonValueKind.False => value.GetBoolean(),
                JsonValueKind.String => value.GetString()!,
                JsonValueKind.Number when value.TryGetInt32(out var number) => number,
                _ => value.GetRawText(),
            };
        }

        return new SettingsValues(values);
    }

    /// <summary>A service that holds no key at all.</summary>
    public static SettingsValues Empty() => new(new Dictionary<string, object>(StringComparer.Ordinal));

    public SettingsValues Set(string key, bool value) => SetValue(key, value);

    public SettingsValues Set(string key, int value) => SetValue(key, value);

    public SettingsValues Set(string key, string value) => SetValue(key, value);

    public SettingsValues Remove(string key)
    {
        values.Remove(key);
        return this;
    }

    /// <summary>Sets the daily-word overrides to exactly these, in this order.</summary>
    public SettingsValues WithOverrides(params (string Date, string Answer)[] overrides)
        => Set(OverridesKey, OverridesJson(overrides));

    /// <summary>Adds one override after those already set.</summary>
    public SettingsValues AddOverride(string date, string answer)
    {
        var list = new List<(string, string)>();
        if (values.TryGetValue(OverridesKey, out var text) && text is string json && json.Length > 0)
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.TryGetProperty("array", out var array))
            {
                list.AddRange(array.EnumerateArray().Select(static e => (e.GetProperty("date").GetString()!, e.GetProperty("answer").GetString()!)));
            }
        }

        list.Add((date, answer));
        return WithOverrides([.. list]);
    }

    public static string OverridesJson(params (string Date, string Answer)[] overrides)
        => JsonSerializer.Serialize(new { array = overrides.Select(static o => new { date = o.Date, answer = o.Answer }) });

    public bool TryGet(string key, out object value) => values.TryGetValue(key, out value!);

    public SettingsValues Clone() => new(new Dictionary<string, object>(values, StringComparer.Ordinal));

    private SettingsValues SetValue(string key, object value)
    {
        values[key] = value;
        return this;
    }
}
