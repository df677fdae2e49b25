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

    /// <summary>
    /// Makes every write so far durable soon, without holding up the caller: a store that can
    /// writes them on a lane of its own, where of several such commits only the latest values
    /// are written. A <see cref="Commit"/> or a <see cref="Flush"/> writes them at once. A store
    /// without such a lane commits at once.
    /// </summary>
    void CommitInBackground() => Commit();

    /// <summary>Writes at once what <see cref="CommitInBackground"/> has not written yet.</summary>
    void Flush()
    {
    }

    /// <summary>
    /// Keeps the values as they were loaded somewhere beside the store, before the next commit
    /// replaces them: the game could not read all of them, and what it could not read must not
    /// be lost. A store that keeps no history does nothing.
    /// </summary>
    void KeepOriginal(string reason)
    {
    }
}
