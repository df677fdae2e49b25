namespace Zelmar.Platform;

/// <summary>Where a result of the remote settings came from.</summary>
public enum SettingsOrigin
{
    /// <summary>Nothing was fetched and nothing was cached.</summary>
    Defaults,

    /// <summary>Values kept from an earlier run.</summary>
    Cache,

    /// <summary>Values just fetched from the server.</summary>
    Fresh,
}

/// <summary>One result of a settings fetch; a key it lacks reads as the default given.</summary>
public interface IRemoteSettings
{
    SettingsOrigin Origin { get; }

    /// <summary>The value of the key as JSON text.</summary>
    string GetJson(string key, string defaultValue);

    int GetInt(string key, int defaultValue);

    string GetString(string key, string defaultValue);

    bool GetBool(string key, bool defaultValue);
}

/// <summary>
/// The remote settings service: one fetch, one call of the completion handler. The handler may
/// be called on any thread; the game carries the result onto its frames itself.
/// </summary>
public interface IRemoteSettingsService
{
    void Subscribe(Action<IRemoteSettings> completed);

    void SetCustomUserId(string userId);

    void SetEnvironmentId(string environmentId);

    /// <summary>Starts the fetch and returns; the result arrives later through the handler.</summary>
    void Fetch(IReadOnlyDictionary<string, int> userAttributes, IReadOnlyDictionary<string, int> appAttributes);
}
