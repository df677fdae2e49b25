using System.Text.Json;
using Zelmar.Platform;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// The settings document shipped beside the program, read as the program reads it when it
/// starts without a settings address, so the screen built here starts as the window does.
/// </summary>
internal sealed class ShippedSettings : IRemoteSettings
{
    private readonly JsonElement root;

    private ShippedSettings(JsonElement root)
    {
        this.root = root;
    }

    public SettingsOrigin Origin => SettingsOrigin.Fresh;

    public static ShippedSettings Load()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Assets", "settings.json");
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        return new ShippedSettings(document.RootElement.Clone());
    }

    public string GetJson(string key, string defaultValue)
        => root.TryGetProperty(key, out var value) ? value.GetRawText() : defaultValue;

    public int GetInt(string key, int defaultValue)
        => root.TryGetProperty(key, out var value) && value.TryGetInt32(out var number) ? number : defaultValue;

    public string GetString(string key, string defaultValue)
        => root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : defaultValue;

    public bool GetBool(string key, bool defaultValue)
        => root.TryGetProperty(key, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : defaultValue;
}
