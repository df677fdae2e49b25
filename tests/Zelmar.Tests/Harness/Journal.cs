namespace Zelmar.Tests.Harness;

/// <summary>
/// One ordered record of what the game did to the outside world, shared by the store and the
/// analytics: "set userId", "event zelmarStatsUpdated", "commit". Lets a test check how writes,
/// events and commits interleave.
/// </summary>
public sealed class Journal
{
    private readonly List<string> entries = [];
    private readonly Lock gate = new();

    public IReadOnlyList<string> Entries
    {
        get
        {
            lock (gate)
            {
                return [.. entries];
            }
        }
    }

    public void Add(string entry)
    {
        lock (gate)
        {
            entries.Add(entry);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }
}
