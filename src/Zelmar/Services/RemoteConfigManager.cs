using Microsoft.Extensions.Logging;
using Zelmar.GameFlow;
using Zelmar.Platform;

namespace Zelmar.Services;

/// <summary>
/// Requests the remote settings when it is created and keeps the values in its fields; the
/// start-up waits for <see cref="IsFetched"/>.
/// </summary>
public sealed class RemoteConfigManager : Component
{
    public readonly GameManager gameManager;
    public string overrideAnswersForDates = string.Empty;
    public int maxNumberOfDailyPracticeGames;
    public int requiredVersion;
    public string betaHeaderText = string.Empty;
    public bool startWithDaily;
    public bool showClassicGameFirst;
    public int freePracticeGamesDaily;
    public int freeCreateWordGamesDaily;
    public int adsPracticeGamesDaily;
    public int adsCreateWordGamesDaily;
    public bool showRateThisAppDialog;
    public int showRateThisAppOnEachNthStreak;
    public int minimumWordsToBeAbleToMake;

    private readonly IRemoteSettingsService service;
    private readonly string environmentId;
    private readonly ILogger logger;
    private readonly MainThreadQueue queue;
    private volatile bool isFetched;

    public RemoteConfigManager(IRemoteSettingsService service, string environmentId, ILogger<RemoteConfigManager> logger, MainThreadQueue queue, GameManager gameManager)
    {
        this.service = service;
        this.environmentId = environmentId;
        this.logger = logger;
        this.queue = queue;
        this.gameManager = gameManager;
    }

    /// <summary>Settings have been applied; set once, after every value.</summary>
    public bool IsFetched => isFetched;

    protected internal override void OnCreate()
    {
        // The service may answer on any thread; the values are applied on the main thread.
        service.Subscribe(result => queue.AddJob(() => ApplyRemoteSettings(result)));
        // Kept as players know it: the fetch goes out before the stored values and the build's version are
        // loaded, so it sends an empty user id and both attributes as 0.
        service.SetCustomUserId(gameManager.UserId);
        service.SetEnvironmentId(environmentId);
        service.Fetch(
            new Dictionary<string, int> { ["numberOfSolvedDailyGames"] = gameManager.UserNumberOfSolvedDailyGames },
            new Dictionary<string, int> { ["appVersion"] = gameManager.AppVersion });
    }

    /// <summary>
    /// Applies a result. A cached or default result is applied too, after its log line, so a
    /// start without the server still goes on: with the cached values, or the read defaults.
    /// </summary>
    private void ApplyRemoteSettings(IRemoteSettings result)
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

        overrideAnswersForDates = result.GetJson("overrideAnswersForDates", "{}");
        maxNumberOfDailyPracticeGames = result.GetInt("maxNumberOfDailyPracticeGames", 0);
        requiredVersion = result.GetInt("requiredVersion", 0);
        betaHeaderText = result.GetString("betaHeaderText", string.Empty);
        startWithDaily = result.GetBool("startWithDaily", false);
        showClassicGameFirst = result.GetBool("showClassicGameFirst", false);
        freePracticeGamesDaily = result.GetInt("freePracticeGamesDaily", 0);
        freeCreateWordGamesDaily = result.GetInt("freeCreateWordGamesDaily", 0);
        adsPracticeGamesDaily = result.GetInt("adsPracticeGamesDaily", 0);
        adsCreateWordGamesDaily = result.GetInt("adsCreateWordGamesDaily", 0);
        showRateThisAppDialog = result.GetBool("showRateThisAppDialog", true);
        showRateThisAppOnEachNthStreak = result.GetInt("showRateThisAppOnEachNthStreak", 3);
        minimumWordsToBeAbleToMake = result.GetInt("minimumWordsToBeAbleToMake", 10);
        isFetched = true;
    }
}
