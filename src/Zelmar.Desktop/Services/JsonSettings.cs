using System.Text.Json;
using Zelmar.Platform;

namespace Zelmar.Desktop.Services;

/// <summary>One settings document: a JSON object whose members are the settings keys.</summary>
internal sealed class JsonSettings : IRemoteSettings
{
    private readonly Dictionary<string, JsonElement> values;

    private JsonSettings(SettingsOrigin origin, Dictionary<string, JsonElement> values)
    {
        Origin = origin;
        this.values = values;
    }

    public SettingsOrigin Origin { get; }

    public static JsonSettings Empty { get; } = new(SettingsOrigin.Defaults, []);

    /// <summary>Reads a document; throws <see cref="JsonException"/> when it is not a JSON object.</summary>
    public static JsonSettings Parse(string json, SettingsOrigin origin)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("The settings document is not a JSON object.");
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
}
