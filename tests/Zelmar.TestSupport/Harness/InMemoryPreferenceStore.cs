using Zelmar.Platform;

namespace Zelmar.Tests.Harness;

/// <summary>
/// The preferences store in memory. Writes land at once, but only committed values survive a
/// restart of the game (<see cref="Reopen"/>), as on a device. A background commit is kept
/// apart, as a store's lane would hold it, until a commit or a flush writes it.
/// </summary>
public sealed class InMemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private Dictionary<string, object> committed = new(StringComparer.Ordinal);
    private Dictionary<string, object>? unwritten;

    /// <summary>Where writes and commits are also recorded, in order with the analytics events.</summary>
    public Journal? Journal { get; set; }

    public int Commits { get; private set; }

    /// <summary>Background commits asked for; each is committed only by the next commit or flush.</summary>
    public int BackgroundCommits { get; private set; }

    /// <summary>Flushes that wrote a background commit.</summary>
    public int Flushes { get; private set; }

    /// <summary>Whether a background commit waits to be written.</summary>
    public bool HasUnwritten => unwritten is not null;

    /// <summary>Called after each commit, to look at what a restart at that moment would find.</summary>
    public Action<InMemoryPreferenceStore>? Committing { get; set; }

    /// <summary>Why the game asked the store to keep its original values, once per asking.</summary>
    public List<string> KeptOriginals { get; } = [];

    /// <summary>Every key written since the store was made or the writes were last forgotten, in order.</summary>
    public List<string> Writes { get; } = [];

    /// <summary>The keys that a restart would find.</summary>
    public IReadOnlyCollection<string> CommittedKeys => committed.Keys;

    /// <summary>Puts a value in the store as an earlier run of the game would have left it.</summary>
    public InMemoryPreferenceStore Seed(string key, string value) => SeedValue(key, value);

    /// <inheritdoc cref="Seed(string, string)"/>
    public InMemoryPreferenceStore Seed(string key, int value) => SeedValue(key, value);

    public string GetString(string key, string defaultValue)
        => values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;

    public int GetInt(string key, int defaultValue)
        => values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;

    public void SetString(string key, string value) => Set(key, value);

    public void SetInt(string key, int value) => Set(key, value);

    public void Commit()
    {
        Commits++;
        unwritten = null;
        committed = new Dictionary<string, object>(values, StringComparer.Ordinal);
        Journal?.Add("commit");
        Committing?.Invoke(this);
    }

    public void CommitInBackground()
    {
        BackgroundCommits++;
        unwritten = new Dictionary<string, object>(values, StringComparer.Ordinal);
        Journal?.Add("commit in background");
    }

    public void Flush()
    {
        if (unwritten is null)
        {
            return;
        }

        Flushes++;
        committed = unwritten;
        unwritten = null;
        Journal?.Add("flush");
        Committing?.Invoke(this);
    }

    public void KeepOriginal(string reason) => KeptOriginals.Add(reason);

    /// <summary>A committed value as it would be read after a restart, or null when absent.</summary>
    public object? Committed(string key) => committed.GetValueOrDefault(key);

    /// <summary>What a new run of the game finds: the committed values only.</summary>
    public void Reopen()
    {
        unwritten = null;
        values.Clear();
        foreach (var (key, value) in committed)
        {
            values[key] = value;
        }

        Writes.Clear();
    }

    private InMemoryPreferenceStore SeedValue(string key, object value)
    {
        values[key] = value;
        committed[key] = value;
        return this;
    }

    private void Set(string key, object value)
    {
        values[key] = value;
        Writes.Add(key);
        Journal?.Add("set " + key);
    }
}
