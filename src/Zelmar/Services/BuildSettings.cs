namespace Zelmar.Services;

/// <summary>Settings supplied with the build: identifiers at outside services and the addresses the game links to.</summary>
public sealed record BuildSettings
{
    /// <summary>The game's identifier at the rewarded-ad service.</summary>
    public required string AdGameId { get; init; }

    /// <summary>The settings environment the remote settings are fetched from.</summary>
    public required string SettingsEnvironmentId { get; init; }

    /// <summary>The game's web page, shared with a result.</summary>
    public required string WebPageUrl { get; init; }

    /// <summary>Where a player rates and reviews the game.</summary>
    public required string ReviewPageUrl { get; init; }

    /// <summary>Where the newest version of the game is downloaded.</summary>
    public required string DownloadPageUrl { get; init; }

    public required string TwitterUrl { get; init; }

    public required string FacebookUrl { get; init; }

    public required string InstagramUrl { get; init; }
}
