using System.Collections;
using Microsoft.Extensions.Logging;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    /// <summary>The start-up sequence: lifts the cover that keeps input off the board until the game is ready.</summary>
    private IEnumerator StartIfRemoteConfigFetched()
    {
        logger.LogInformation("Try to fetch remoteConfigs.");
        overlayEffect?.Play();
        yield break;
    }
}
