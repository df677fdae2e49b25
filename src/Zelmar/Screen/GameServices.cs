using Microsoft.Extensions.Logging;
using Zelmar.Platform;

namespace Zelmar.Screen;

/// <summary>What the game screen needs from its host.</summary>
public sealed record GameServices(IResources Resources, ILoggerFactory LoggerFactory, TimeProvider Time)
{
    /// <summary>Makes the random generators of the game; a test can make them seeded.</summary>
    public Func<Random>? NewRandom { get; init; }
}
