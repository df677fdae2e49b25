using Zelmar.Platform;

namespace Zelmar.Tests.Harness;

/// <summary>One recorded event with its parameters in the order the game gave them.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters)
{
    public IEnumerable<string> ParameterNames => Parameters.Select(static p => p.Key);

    /// <summary>The value of a parameter; fails the test when the event lacks it.</summary>
    public object this[string name] => Parameters.Single(p => p.Key == name).Value;

    public bool Has(string name) => Parameters.Any(p => p.Key == name);

    public override string ToString() => $"{Name}({string.Join(", ", Parameters.Select(static p => $"{p.Key}={p.Value}"))})";
}

/// <summary>Keeps every analytics event the game records, and what it initialised the service with.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    private readonly List<AnalyticsEvent> events = [];
    private readonly Lock gate = new();

    public Journal? Journal { get; set; }

    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (gate)
            {
                return [.. events];
            }
        }
    }

    public int Flushes { get; private set; }

    public (string Environment, string UserId)? Initialized { get; private set; }

    public IReadOnlyList<AnalyticsEvent> Named(string name) => [.. Events.Where(e => e.Name == name)];

    /// <summary>The popup names of the opening or closing events, in order.</summary>
    public IReadOnlyList<string> Popups(string eventName) => [.. Named(eventName).Select(static e => (string)e["zelmarPopupName"])];

    public void Clear()
    {
        lock (gate)
        {
            events.Clear();
        }
    }

    public Task InitializeAsync(string environmentName, string analyticsUserId)
    {
        Initialized = (environmentName, analyticsUserId);
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<string>> CheckForRequiredConsentsAsync() => Task.FromResult<IReadOnlyList<string>>([]);

    public void RecordEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        lock (gate)
        {
            events.Add(new AnalyticsEvent(eventName, [.. parameters]));
        }

        Journal?.Add("event " + eventName);
    }

    public void Flush() => Flushes++;
}
