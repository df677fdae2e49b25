namespace Zelmar.Platform;

public enum AdShowCompletion
{
    Skipped,
    Completed,
    Unknown,
}

/// <summary>What the ad service reports about its initialisation.</summary>
public interface IAdsInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(string error, string message);
}

/// <summary>What the ad service reports about loading an ad.</summary>
public interface IAdsLoadListener
{
    void OnAdLoaded(string placementId);

    void OnAdFailedToLoad(string placementId, string error, string message);
}

/// <summary>The kinds of error an ad service gives a failed show.</summary>
public static class AdShowError
{
    /// <summary>No ad was ready yet (the next one was still loading): no fault, the player was early.</summary>
    public const string NotReady = "NOT_READY";

    /// <summary>The service failed to show a ready ad.</summary>
    public const string Internal = "INTERNAL_ERROR";
}

/// <summary>What the ad service reports about showing an ad.</summary>
public interface IAdsShowListener
{
    void OnShowFailure(string placementId, string error, string message);

    void OnShowStart(string placementId);

    void OnShowClick(string placementId);

    void OnShowComplete(string placementId, AdShowCompletion completion);
}

/// <summary>The rewarded video ad service. Its listeners may be called on any thread.</summary>
public interface IRewardedAdService
{
    void Initialize(string gameId, bool testMode, IAdsInitializationListener listener);

    void Load(string placementId, IAdsLoadListener listener);

    void Show(string placementId, IAdsShowListener listener);
}
