using Zelmar.Platform;

namespace Zelmar.Desktop.Services;

/// <summary>Which step of the house ad a tester wants to fail.</summary>
internal enum AdFailure
{
    None,
    Initialize,
    Load,
    Show,
}

/// <summary>
/// The rewarded "ad" of the desktop game: a short promotion of the game itself that the window
/// draws over everything. Like a real ad network it takes a moment to get ready and answers on
/// worker threads. Watching to the end counts as completed; closing earlier is a skip.
/// </summary>
internal sealed class HouseAdService(TimeProvider time, AdFailure failure = AdFailure.None) : IRewardedAdService
{
    public static readonly TimeSpan WatchTime = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan InitializeDelay = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan LoadDelay = TimeSpan.FromMilliseconds(700);

    private volatile bool loaded;
    private Showing? showing;

    /// <summary>An ad on the screen, with when it started.</summary>
    public sealed record Showing(string PlacementId, IAdsShowListener Listener, DateTimeOffset Started);

    public Showing? Current => showing;

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _ = Task.Run(async () =>
        {
            await Task.Delay(InitializeDelay).ConfigureAwait(false);
            if (failure == AdFailure.Initialize)
            {
                listener.OnInitializationFailed("INTERNAL_ERROR", "The house ads could not start.");
            }
            else
            {
                listener.OnInitializationComplete();
            }
        });
    }

    public void Load(string placementId, IAdsLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _ = Task.Run(async () =>
        {
            await Task.Delay(LoadDelay).ConfigureAwait(false);
            if (failure == AdFailure.Load)
            {
                listener.OnAdFailedToLoad(placementId, "NO_FILL", "No house ad is available.");
                return;
            }

            loaded = true;
            listener.OnAdLoaded(placementId);
        });
    }

    /// <summary>Called from the game's frames; the window draws the ad from the next frame on.</summary>
    public void Show(string placementId, IAdsShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (failure == AdFailure.Show)
        {
            _ = Task.Run(() => listener.OnShowFailure(placementId, AdShowError.Internal, "The house ad could not be shown."));
            return;
        }

        if (!loaded || showing is not null)
        {
            _ = Task.Run(() => listener.OnShowFailure(placementId, AdShowError.NotReady, "The house ad is not ready."));
            return;
        }

        loaded = false;
        showing = new Showing(placementId, listener, time.GetUtcNow());
        _ = Task.Run(() => listener.OnShowStart(placementId));
    }

    /// <summary>Seconds until the reward is earned; 0 once it is.</summary>
    public double SecondsLeft()
        => showing is { } ad ? Math.Max(0, (WatchTime - (time.GetUtcNow() - ad.Started)).TotalSeconds) : 0;

    /// <summary>The player closed the ad: completed when watched to the end, else skipped.</summary>
    public void Close()
    {
        if (showing is not { } ad)
        {
            return;
        }

        var completion = SecondsLeft() <= 0 ? AdShowCompletion.Completed : AdShowCompletion.Skipped;
        showing = null;
        _ = Task.Run(() => ad.Listener.OnShowComplete(ad.PlacementId, completion));
    }
}
