using Microsoft.Extensions.Logging;
using Zelmar.Platform;
using Zelmar.Services;

namespace Zelmar.Screen;

/// <summary>What the game screen needs from its host.</summary>
public sealed record GameServices
{
    public required IResources Resources { get; init; }

    public required ILoggerFactory LoggerFactory { get; init; }

    /// <summary>The clock and calendar; frames and dates both come from it.</summary>
    public required TimeProvider Time { get; init; }

    public required IPreferenceStore Preferences { get; init; }

    public required IRemoteSettingsService RemoteSettings { get; init; }

    public required IAnalyticsService Analytics { get; init; }

    public required IUrlOpener UrlOpener { get; init; }

    public required INotificationService Notifications { get; init; }

    public required IRewardedAdService Ads { get; init; }

    public required IClipboard Clipboard { get; init; }

    /// <summary>The store's rating dialog; without one the screen draws its own.</summary>
    public IStoreReviewPrompt? StoreReview { get; init; }

    /// <summary>The share dialog; without one the result goes to the clipboard, with a confirmation on screen.</summary>
    public IShareSheet? ShareSheet { get; init; }

    public required IAppWindow Window { get; init; }

    /// <summary>Where the effects' sounds go; without one the game is silent.</summary>
    public ISoundPlayer? Sound { get; init; }

    public required BuildSettings Build { get; init; }

    /// <summary>Where the host records presses of the Back key.</summary>
    public BackKey BackKey { get; init; } = new();

    /// <summary>Makes the random generators of the game; a test can make them seeded.</summary>
    public Func<Random>? NewRandom { get; init; }
}
