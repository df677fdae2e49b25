using Zelmar.Platform;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// A host for a screen built only to see where its views stand and what a first start shows:
/// no progress is kept (every start is the first), the settings are the shipped ones, and
/// nothing is recorded, shown or opened.
/// </summary>
internal sealed class QuietHost(IRemoteSettings settings) :
    IPreferenceStore, IRemoteSettingsService, IAnalyticsService, IUrlOpener,
    INotificationService, IRewardedAdService, IClipboard, IAppWindow
{
    private Action<IRemoteSettings>? settingsArrived;

    public string GetString(string key, string defaultValue) => defaultValue;

    public int GetInt(string key, int defaultValue) => defaultValue;

    public void SetString(string key, string value)
    {
    }

    public void SetInt(string key, int value)
    {
    }

    public void Commit()
    {
    }

    public void Subscribe(Action<IRemoteSettings> completed) => settingsArrived += completed;

    public void SetCustomUserId(string userId)
    {
    }

    public void SetEnvironmentId(string environmentId)
    {
    }

    public void Fetch(IReadOnlyDictionary<string, int> userAttributes, IReadOnlyDictionary<string, int> appAttributes)
        => settingsArrived?.Invoke(settings);

    public Task InitializeAsync(string environmentName, string analyticsUserId) => Task.CompletedTask;

    public Task<IReadOnlyList<string>> CheckForRequiredConsentsAsync() => Task.FromResult<IReadOnlyList<string>>([]);

    public void RecordEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
    }

    public void Flush()
    {
    }

    public void Open(string url)
    {
    }

    public void RegisterChannel(NotificationChannel channel)
    {
    }

    public int Schedule(LocalNotification notification, string channelId) => 0;

    public void CancelAll()
    {
    }

    public void Subscribe(Action<ReceivedNotification> handler)
    {
    }

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener)
        => listener?.OnInitializationComplete();

    public void Load(string placementId, IAdsLoadListener listener)
    {
    }

    public void Show(string placementId, IAdsShowListener listener)
    {
    }

    public void SetText(string text)
    {
    }

    public void SendToBackground()
    {
    }
}
