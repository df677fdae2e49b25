using Microsoft.Extensions.Time.Testing;
using Zelmar.Platform;
using Zelmar.Screen;
using Zelmar.Services;

namespace Zelmar.Tests.Harness;

/// <summary>How a test wants the game started.</summary>
public sealed record HarnessOptions
{
    public const int DefaultSeed = 20220120;

    /// <summary>The word lists; the fixture lists when not given.</summary>
    public IResources? Resources { get; init; }

    /// <summary>The local date and time on the device when the game starts.</summary>
    public DateTime Start { get; init; } = GameHarness.StartTime.DateTime;

    /// <summary>The device's time zone; a fixed zone an hour east of UTC when not given.</summary>
    public TimeZoneInfo? TimeZone { get; init; }

    /// <summary>
    /// A steady clock the test also hands to services of its own, in place of one made from
    /// <see cref="Start"/> and <see cref="TimeZone"/>; it keeps its own time and zone.
    /// </summary>
    public FakeTimeProvider? Time { get; init; }

    /// <summary>The settings the build supplies; the harness's own when not given.</summary>
    public BuildSettings? Build { get; init; }

    /// <summary>
    /// Swaps some of the harness's services for the test's own (a real store on disk, a real
    /// reminder schedule) before the screen is built; each run of the game calls it afresh.
    /// </summary>
    public Func<GameServices, GameServices>? Services { get; init; }

    /// <summary>Whether the ad service is ready as soon as the game asks, as the desktop's is; otherwise the test answers it.</summary>
    public bool AdsReady { get; init; }

    /// <summary>What the settings service answers; the published configuration when not given.</summary>
    public SettingsValues? Settings { get; init; }

    public SettingsOrigin Origin { get; init; } = SettingsOrigin.Fresh;

    /// <summary>
    /// Whether the host shows the screen before its first frame, as a window that opens before
    /// the settings are in; when false the first picture comes after the first frame.
    /// </summary>
    public bool ShownBeforeFirstFrame { get; init; } = true;

    /// <summary>Whether the settings service answers inside the fetch; when false the test answers it.</summary>
    public bool AnswerSettings { get; init; } = true;

    /// <summary>What an earlier run left in the store; an empty store (a fresh install) when not given.</summary>
    public InMemoryPreferenceStore? Store { get; init; }

    /// <summary>The word of the start day, given as an override by the settings.</summary>
    public string? DailyAnswer { get; init; }

    /// <summary>Whether to run frames until the start-up cover is gone and the board can be played.</summary>
    public bool LiftCover { get; init; } = true;

    /// <summary>Whether lifting the cover also closes the information panel that greets a first-time player.</summary>
    public bool CloseInfoPopup { get; init; } = true;

    /// <summary>Seed of the one generator behind every random draw of the game.</summary>
    public int Seed { get; init; } = DefaultSeed;

    /// <summary>Whether the screen draws its own rating dialog and shares through the clipboard, as on the desktop.</summary>
    public bool ScreenDialogs { get; init; }
}
