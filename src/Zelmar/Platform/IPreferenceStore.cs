namespace Zelmar.Platform;

/// <summary>A persistent key-value store of texts and 32-bit integers with an explicit commit.</summary>
public interface IPreferenceStore
{
    string GetString(string key, string defaultValue);

    int GetInt(string key, int defaultValue);

    void SetString(string key, string value);

    void SetInt(string key, int value);

    /// <summary>Makes every write so far durable.</summary>
    void Commit();
}
