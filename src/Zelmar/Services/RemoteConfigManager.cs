using Microsoft.Extensions.Logging;
using Zelmar.Platform;

namespace Zelmar.Services;

/// <summary>
/// Requests the remote settings when it is created and keeps the document that came back; the
/// start-up waits for <see cref="IsFetched"/> and reads it into <see cref="GameSettings"/>.
/// </summary>
public sealed class RemoteConfigManager : Component
{
    private readonly IRemoteSettingsService service;
    private readonly string environmentId;
    private readonly ILogger logger;
    private readonly MainThreadQueue queue;
    private readonly SettingsRequest request;
    private volatile IRemoteSettings? fetched;

    public RemoteConfigManager(IRemoteSettingsService service, string environmentId, ILogger<RemoteConfigManager> logger, MainThreadQueue queue, SettingsRequest request)
    {
        this.service = service;
        this.environmentId = environmentId;
        this.logger = logger;
        this.queue = queue;
        this.request = request;
    }

    /// <summary>A document has come back, fresh, cached or the defaults; set once.</summary>
    public bool IsFetched => fetched is not null;

    /// <summary>The document that came back, once it has.</summary>
    public IRemoteSettings? Fetched => fetched;

    protected internal override void OnCreate()
    {
        // The service may answer on any thread; the result is taken on the main thread.
        service.Subscribe(result => queue.AddJob(() => Take(result)));
        service.SetCustomUserId(request.UserId);
        service.SetEnvironmentId(environmentId);
        service.Fetch(
            new Dictionary<string, int> { ["numberOfSolvedDailyGames"] = request.NumberOfSolvedDailyGames },
            new Dictionary<string, int> { ["appVersion"] = request.AppVersion });
    }

    /// <summary>
    /// Takes a result. A cached or default result is taken too, after its log line, so a start
    /// without the server still goes on: with the cached values, or the read defaults.
    /// </summary>
    private void Take(IRemoteSettings result)
    {
        switch (result.Origin)
        {
            case SettingsOrigin.Fresh:
                logger.LogInformation("New settings loaded this session; update values accordingly.");
                break;
            case SettingsOrigin.Cache:
                logger.LogInformation("No settings loaded this session; using cached values from a previous session.");
                break;
            default:
                logger.LogInformation("No settings loaded this session; using default values.");
                break;
        }

        fetched = result;
    }
}

/// <summary>What the fetch tells the settings service of the player and the build.</summary>
/// <remarks>
/// Kept as players know it: the fetch goes out before the stored values and the build's version
/// are loaded, so the controller hands over what it holds then, an empty user id and both
/// attributes as 0.
/// </remarks>
public readonly record struct SettingsRequest(string UserId, int NumberOfSolvedDailyGames, int AppVersion);
