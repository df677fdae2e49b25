namespace Zelmar.Tests.Harness;

/// <summary>
/// One ordered record of what the game did to the outside world, shared by the store, the
/// analytics and the ad service: "set userId", "event zelmarStatsUpdated", "commit", "show
/// play_practice". Lets a test check how writes, events, commits and ads interleave.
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
