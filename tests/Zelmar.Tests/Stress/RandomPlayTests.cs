/*
 * Runs seeded RandomPlayer sessions one after another and gathers their figures, the states they
 * reached and their failures. A broken rule ends only its own session; the loop goes on with the
 * next seed, and the test fails at the end with the collected messages. A second test plays one
 * seed twice, because replaying a failure is only of use if a seed fixes the whole session.
 */
using System.Diagnostics;
using System.Globalization;
using Xunit;
using Xunit.Abstractions;
using Zelmar.GameFlow;

namespace Zelmar.Tests.Stress;

/// <summary>
/// Random play, seeded. By default the sessions of seeds 1 to 50 are played, which CI runs;
/// ZELMAR_RANDOM_PLAY_SESSIONS plays more (or fewer) from ZELMAR_RANDOM_PLAY_FIRST_SEED on, and
/// ZELMAR_RANDOM_PLAY_SEED replays the one session of that seed, as a failure names it.
/// ZELMAR_RANDOM_PLAY_TAP_UNDER_ADS=1 lets the player tap on while an ad is on screen.
/// </summary>
public sealed class RandomPlayTests(ITestOutputHelper output)
{
    public const int DefaultSessions = 50;

    // Past this many failing sessions a long run stops: the report would say nothing new.
    private const int MaxFailures = 10;

    /// <summary>
    /// An unset variable and one that is not a whole number both give null, so a mistyped value
    /// quietly falls back to the caller's default.
    /// </summary>
    private static int? FromEnvironment(string name)
        => int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;

    [Fact]
    public void Random_play_keeps_the_screen_and_the_store_sound_whatever_the_player_does()
    {
        // A single seed takes precedence, and the first seed and the session count are then not
        // read. With a first seed of 51 and no count, seeds 51 to 100 are played.
        var seeds = FromEnvironment("ZELMAR_RANDOM_PLAY_SEED") is { } one
            ? [one]
            : Enumerable.Range(FromEnvironment("ZELMAR_RANDOM_PLAY_FIRST_SEED") ?? 1, FromEnvironment("ZELMAR_RANDOM_PLAY_SESSIONS") ?? DefaultSessions);

        var tapUnderAds = FromEnvironment("ZELMAR_RANDOM_PLAY_TAP_UNDER_ADS") == 1;
        var clock = Stopwatch.StartNew();
        var failures = new List<RandomPlayFailureException>();
        var sessions = new List<SessionFigures>();
        var states = new SortedDictionary<GameState, int>();
        foreach (var seed in seeds)
        {
            try
            {
                using var player = new RandomPlayer(seed, tapUnderAds);
                // Reached only by a session that ends well, so the figures and state counts below
                // leave out failed sessions.
                sessions.Add(player.Play());
                foreach (var (state, count) in player.States)
                {
                    states[state] = states.GetValueOrDefault(state) + count;
                }
            }
            catch (RandomPlayFailureException failure)
            {
                failures.Add(failure);
                output.WriteLine(failure.Message);
                output.WriteLine(failure.InnerException?.StackTrace ?? string.Empty);
                if (failures.Count >= MaxFailures)
                {
                    break;
                }
            }
        }

        output.WriteLine(FormattableString.Invariant(
            $"Random play: {sessions.Count + failures.Count} sessions ({failures.Count} failed), {sessions.Sum(static s => s.Steps)} steps, {sessions.Sum(static s => s.Frames)} frames, {sessions.Sum(static s => s.Games)} games finished, {sessions.Sum(static s => s.Restarts)} restarts, {sessions.Sum(static s => s.Midnights)} clocks put before midnight, {sessions.Sum(static s => s.ClockSetBack)} set back a day, {sessions.Sum(static s => s.AdAnswers)} ads answered, in {clock.Elapsed.TotalSeconds:0.0} s."));
        output.WriteLine("Steps ended in: " + string.Join(", ", states.Select(static kv => FormattableString.Invariant($"{kv.Key} {kv.Value}"))));

        // Asserted last, so that the report above is written for a failing run too.
        Assert.True(failures.Count == 0, string.Join("\n\n", failures.Select(static f => f.Message)));
    }

    [Fact]
    public void A_session_played_again_from_its_seed_does_the_same_so_a_failure_can_be_replayed()
    {
        // Builds a new player on each call, so nothing but the seed and the length is common to
        // both sessions.
        SessionFigures Once(out string states)
        {
            using var player = new RandomPlayer(11, sessionSeconds: 60);
            var figures = player.Play();
            states = string.Join(",", player.States.Select(static kv => FormattableString.Invariant($"{kv.Key}={kv.Value}")));
            return figures;
        }

        var first = Once(out var firstStates);
        var second = Once(out var secondStates);

        Assert.Equal(first, second);
        Assert.Equal(firstStates, secondStates);
        // Two sessions that did next to nothing would also be equal, so a minimum of play is
        // required.
        Assert.True(first.Steps > 20, $"{first.Steps} steps");
    }
}
