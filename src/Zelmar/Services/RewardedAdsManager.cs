using Microsoft.Extensions.Logging;
using Zelmar.Platform;

namespace Zelmar.Services;

/// <summary>
/// Drives the rewarded-ad service: initialises it, keeps one ad loaded, shows it when a button
/// asks, and gives the game when the ad was watched to the end. The service calls back on its
/// own threads; whatever touches the game goes through <see cref="MainThreadQueue"/>.
/// </summary>
public sealed class RewardedAdsManager : Component, IAdsInitializationListener, IAdsLoadListener, IAdsShowListener
{
    public string placementId = "play_practice";
    public List<AdButton> allAdButtons = [];
    public AdButton? lastClickedAdButtons;

    private readonly IRewardedAdService service;
    private readonly string gameId;
    private readonly ILogger logger;
    private readonly MainThreadQueue queue;
    private readonly AnalyticsManager analyticsManager;

    public RewardedAdsManager(IRewardedAdService service, string gameId, ILogger<RewardedAdsManager> logger, MainThreadQueue queue, AnalyticsManager analyticsManager)
    {
        this.service = service;
        this.gameId = gameId;
        this.logger = logger;
        this.queue = queue;
        this.analyticsManager = analyticsManager;
    }

    /// <summary>Reports the request and shows the ad.</summary>
    public void ShowRewardedVideo()
    {
        analyticsManager.SendCustomEvent("zelmarWatchAd", new EventParameters().Add("placementId", placementId));
        service.Show(placementId, this);
    }

    public void OnInitializationComplete()
    {
        logger.LogInformation("OnInitializationComplete");
        service.Load(placementId, this);
    }

    public void OnInitializationFailed(string error, string message)
        => logger.LogInformation("OnInitializationFailed");

    public void OnAdLoaded(string placementId) => queue.AddJob(() =>
    {
        logger.LogInformation("OnAdLoaded");
        foreach (var button in allAdButtons)
        {
            button.AdLoaded();
        }
    });

    public void OnAdFailedToLoad(string placementId, string error, string message)
        => logger.LogWarning("OnAdFailedToLoad: {Placement} {Error} {Message}", placementId, error, message);

    /// <summary>
    /// An ad that could not be shown. Pressed while the next ad still loads (the spinner turns),
    /// the show finds none ready: that is the player being early, not a fault, and is no warning.
    /// </summary>
    public void OnShowFailure(string placementId, string error, string message)
    {
        if (error == AdShowError.NotReady)
        {
            logger.LogInformation("No ad was ready yet; no game is given.");
            return;
        }

        logger.LogWarning("The ad did not finish due to an error.");
    }

    // Every ad that shows starts, and a click is the player's own: neither is a fault.
    public void OnShowStart(string placementId) => logger.LogInformation("OnShowStart");

    public void OnShowClick(string placementId) => logger.LogInformation("OnShowClick");

    /// <summary>
    /// An ad watched to the end gives its game; one closed early gives nothing, and its count
    /// stays spent for this run. Either way the next ad is loaded, so the spinners stop once it
    /// is ready and the buttons show ads again.
    /// </summary>
    public void OnShowComplete(string placementId, AdShowCompletion completion) => queue.AddJob(() =>
    {
        if (completion == AdShowCompletion.Completed)
        {
            logger.LogInformation("Rewarded ad completed; the reward is given.");
            lastClickedAdButtons?.AdCompleted();
        }
        else
        {
            logger.LogInformation("The rewarded ad was not watched to the end; no reward is given.");
        }

        service.Load(placementId, this);
    });

    protected internal override void OnStart()
    {
        service.Initialize(gameId, testMode: false, this);
        logger.LogInformation("RewardedAdsButton Start Method executed");
    }
}
