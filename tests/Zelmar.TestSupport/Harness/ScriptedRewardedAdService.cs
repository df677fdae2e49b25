using Zelmar.Platform;

namespace Zelmar.Tests.Harness;

/// <summary>
/// The rewarded-ad service, under the test's control: nothing is answered until the test says
/// so, and any answer can come from another thread, as a real ad network's does.
/// </summary>
public sealed class ScriptedRewardedAdService : IRewardedAdService
{
    private readonly Lock gate = new();
    private readonly List<(string Placement, IAdsLoadListener Listener)> loads = [];
    private readonly List<(string Placement, IAdsShowListener Listener)> pendingShows = [];
    private IAdsInitializationListener? initialization;

    /// <summary>Where each request to show an ad is also recorded, in order with the analytics events.</summary>
    public Journal? Journal { get; set; }

    public string? GameId { get; private set; }

    public bool? TestMode { get; private set; }

    /// <summary>Whether initialisation completes inside the call, with nothing for the test to answer.</summary>
    public bool InitializeAtOnce { get; init; }

    public List<string> LoadRequests { get; } = [];

    public List<string> ShowRequests { get; } = [];

    public int PendingShows
    {
        get
        {
            lock (gate)
            {
                return pendingShows.Count;
            }
        }
    }

    /// <summary>Runs an answer on a worker thread and waits for it to return.</summary>
    public static void OnAnotherThread(Action answer)
    {
        var worker = new Thread(() => answer()) { IsBackground = true };
        worker.Start();
        worker.Join();
    }

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener)
    {
        GameId = gameId;
        TestMode = testMode;
        initialization = listener;
        if (InitializeAtOnce)
        {
            CompleteInitialization();
        }
    }

    public void Load(string placementId, IAdsLoadListener listener)
    {
        lock (gate)
        {
            loads.Add((placementId, listener));
            LoadRequests.Add(placementId);
        }
    }

    public void Show(string placementId, IAdsShowListener listener)
    {
        lock (gate)
        {
            pendingShows.Add((placementId, listener));
            ShowRequests.Add(placementId);
        }

        Journal?.Add("show " + placementId);
    }

    public void CompleteInitialization() => Initialization.OnInitializationComplete();

    public void FailInitialization(string error, string message) => Initialization.OnInitializationFailed(error, message);

    /// <summary>The latest load request succeeds.</summary>
    public void FinishLoad()
    {
        var (placement, listener) = LatestLoad();
        listener.OnAdLoaded(placement);
    }

    public void FailLoad(string error, string message)
    {
        var (placement, listener) = LatestLoad();
        listener.OnAdFailedToLoad(placement, error, message);
    }

    /// <summary>The oldest ad on screen ends, watched to the end or not.</summary>
    public void FinishShow(AdShowCompletion completion)
    {
        var (placement, listener) = TakeOldestShow();
        listener.OnShowStart(placement);
        listener.OnShowComplete(placement, completion);
    }

    public void FailShow(string error, string message)
    {
        var (placement, listener) = TakeOldestShow();
        listener.OnShowFailure(placement, error, message);
    }

    private IAdsInitializationListener Initialization
        => initialization ?? throw new InvalidOperationException("The game has not initialised the ad service.");

    private (string, IAdsLoadListener) LatestLoad()
    {
        lock (gate)
        {
            return loads.Count > 0 ? loads[^1] : throw new InvalidOperationException("No ad was asked to load.");
        }
    }

    private (string, IAdsShowListener) TakeOldestShow()
    {
        lock (gate)
        {
            if (pendingShows.Count == 0)
            {
                throw new InvalidOperationException("No ad is being shown.");
            }

            var show = pendingShows[0];
            pendingShows.RemoveAt(0);
            return show;
        }
    }
}
