using Zelmar.Platform;

namespace Zelmar.Tests.Harness;

/// <summary>One answer of the settings service: the values as they were when it answered.</summary>
public sealed class FakeRemoteSettings(SettingsOrigin origin, SettingsValues values) : IRemoteSettings
{
    public SettingsOrigin Origin { get; } = origin;

    // A value of another type than asked for reads as absent, as the desktop document does.
    public string GetJson(string key, string defaultValue) => values.TryGet(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue) => values.TryGet(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue) => values.TryGet(key, out var v) && v is string s ? s : defaultValue;

    public bool GetBool(string key, bool defaultValue) => values.TryGet(key, out var v) && v is bool b ? b : defaultValue;
}

/// <summary>
/// The remote settings service. By default it answers inside <see cref="Fetch"/>; a test that
/// wants to hold the answer back sets <see cref="AnswerOnFetch"/> to false and calls
/// <see cref="Answer"/> (or <see cref="AnswerFromAnotherThread"/>) when it likes.
/// </summary>
public sealed class FakeRemoteSettingsService(SettingsValues values, SettingsOrigin origin = SettingsOrigin.Fresh) : IRemoteSettingsService
{
    private readonly List<Action<IRemoteSettings>> handlers = [];

    public SettingsValues Values { get; } = values;

    public SettingsOrigin Origin { get; set; } = origin;

    public bool AnswerOnFetch { get; set; } = true;

    public int Fetches { get; private set; }

    public int Answers { get; private set; }

    public string? CustomUserId { get; private set; }

    public string? EnvironmentId { get; private set; }

    public IReadOnlyDictionary<string, int>? UserAttributes { get; private set; }

    public IReadOnlyDictionary<string, int>? AppAttributes { get; private set; }

    public void Subscribe(Action<IRemoteSettings> completed) => handlers.Add(completed);

    public void SetCustomUserId(string userId) => CustomUserId = userId;

    public void SetEnvironmentId(string environmentId) => EnvironmentId = environmentId;

    public void Fetch(IReadOnlyDictionary<string, int> userAttributes, IReadOnlyDictionary<string, int> appAttributes)
    {
        Fetches++;
        UserAttributes = new Dictionary<string, int>(userAttributes, StringComparer.Ordinal);
        AppAttributes = new Dictionary<string, int>(appAttributes, StringComparer.Ordinal);
        if (AnswerOnFetch)
        {
            Answer();
        }
    }

    /// <summary>Calls every subscribed handler with the values as they are now.</summary>
    public void Answer()
    {
        Answers++;
        var result = new FakeRemoteSettings(Origin, Values.Clone());
        foreach (var handler in handlers)
        {
            handler(result);
        }
    }

    /// <summary>Answers from a worker thread, as a network client would, and waits for it.</summary>
    public void AnswerFromAnotherThread()
    {
        var worker = new Thread(Answer) { IsBackground = true };
        worker.Start();
        worker.Join();
    }
}
