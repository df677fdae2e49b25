/*
 * Checks how impossible stored counts are handled at start-up and that counts already at the
 * largest int do not overflow in play. The first two theories seed a store, let the GameHarness
 * constructor run the whole start-up, and then compare three results: the value committed back,
 * the one warning logged and the reason the store gives for keeping the original. The last test
 * plays a daily and a practice game on full counters and expects the same numbers to be saved.
 */
using Microsoft.Extensions.Logging;
using Xunit;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Records;

public sealed class ImpossibleCountsTests
{
    /// <summary>
    /// The store passed in has today's daily game solved and startWithDaily is off, so no game
    /// starts. Otherwise a new daily game would add one to "played" and the corrected counts could
    /// not be compared exactly.
    /// </summary>
    private static HarnessOptions Resting(InMemoryPreferenceStore store) => new()
    {
        Resources = FixtureWords.OneAnswer(),
        Settings = SettingsValues.Shipped().Set("startWithDaily", false),
        Store = store,
    };

    /// <summary>Stored statistics no play can leave, and the record the game reads from them.</summary>
    public static TheoryData<string, string, string> StoredStatistics() => new()
    {
        { """{"played":-100,"won":2}""", """{"played":0,"won":2,""", "played -100 read as 0" },
        { """{"lostPractice":-2147483648}""", "\"lostPractice\":0,", "lostPractice -2147483648 read as 0" },
        { """{"currentStreak":9,"maxStreak":4}""", "\"currentStreak\":9,\"maxStreak\":9,", "maxStreak 4 is below currentStreak, read as 9" },
        { """{"played":12,"won":9,"currentStreak":7}""", "\"currentStreak\":7,\"maxStreak\":7,", "maxStreak 0 is below currentStreak, read as 7" },
        { """{"currentStreak":-3,"maxStreak":-1}""", "\"currentStreak\":0,\"maxStreak\":0,", "currentStreak -3 read as 0; maxStreak -1 read as 0" },
        { """{"distribution":[2,-5,1,0,0,0]}""", "\"distribution\":[2,0,1,0,0,0],", "distribution[1] -5 read as 0" },
    };

    [Theory]
    [MemberData(nameof(StoredStatistics))]
    public void Impossible_statistics_are_read_as_the_nearest_possible_ones_with_a_warning(string stored, string saved, string told)
    {
        using var game = new GameHarness(Resting(PlayerActions.Returning("14.3.2022", dailySolved: true, stored)));

        // The expected piece is a fragment of the saved JSON. Its trailing comma closes the
        // number, so 9 cannot pass for the start of 90.
        Assert.Contains(saved, (string)game.Store.Committed("userStats")!, StringComparison.Ordinal);
        var warning = Assert.Single(game.Log.Lines, static line => line.Level == LogLevel.Warning);
        // Two faults share one warning, joined by "; ". For streaks of -3 and -1 both become 0
        // first, and the maximum is then not below the current streak, so no third remark appears.
        Assert.Equal($"The stored statistics held impossible counts: {told}.", warning.Message);
        Assert.Equal(["the statistics held impossible counts: " + told], game.Store.KeptOriginals);
    }

    /// <summary>
    /// The rows cover both ends of the range: a count below 0 reads as 0 and an allowance above
    /// 1000 reads as 1000.
    /// </summary>
    [Theory]
    [InlineData("userNumberOfSolvedDailyGames", -5, 0)]
    [InlineData("remainingFreePracticeGamesToday", -1, 0)]
    [InlineData("remainingAdsCreateWordGamesToday", int.MinValue, 0)]
    [InlineData("remainingFreeCreateWordGamesToday", 1001, 1000)]
    [InlineData("remainingAdsPracticeMatchToday", int.MaxValue, 1000)]
    public void A_stored_count_no_play_can_leave_reads_as_the_nearest_one_with_a_warning(string key, int stored, int read)
    {
        using var game = new GameHarness(Resting(PlayerActions.Returning("14.3.2022", dailySolved: true).Seed(key, stored)));

        Assert.Equal(read, game.Store.Committed(key));
        var warning = Assert.Single(game.Log.Lines, static line => line.Level == LogLevel.Warning);
        Assert.Contains(key, warning.Message, StringComparison.Ordinal);
        Assert.Contains(key, Assert.Single(game.Store.KeptOriginals), StringComparison.Ordinal);
    }

    [Fact]
    public void Counts_at_the_largest_number_stay_there_when_the_player_plays_on()
    {
        const int Max = int.MaxValue;
        // With two dollar signs a single brace is literal JSON and only {{Max}} is filled in.
        var stats = $$"""{"played":{{Max}},"won":{{Max}},"lost":0,"currentStreak":{{Max}},"maxStreak":{{Max}},"distribution":[0,{{Max}},0,0,0,0],"playedPractice":{{Max}},"wonPractice":{{Max}}}""";
        var store = PlayerActions.Returning("13.3.2022", dailySolved: true, stats).Seed("userNumberOfSolvedDailyGames", Max);
        // The stored day is the one before the harness's date, so a daily game starts here and
        // would push "played" past the maximum.
        using var game = new GameHarness(new HarnessOptions { Resources = FixtureWords.OneAnswer(), DailyAnswer = "ПУДЕР", Store = store });

        // Solving in the second row aims at distribution[1], the one entry that is already full.
        game.PlayRows(["АКОРД", "ПУДЕР"]);
        game.Advance(5);
        game.CloseEndGamePanel();
        game.Advance(1);
        Assert.True(game.PressPracticeButton());
        game.Advance(1);
        game.PlayRows(["ПУДЕР"]);
        game.Advance(5);

        var saved = (string)game.Store.Committed("userStats")!;
        Assert.Contains($$"""{"played":{{Max}},"won":{{Max}},"lost":0,"currentStreak":{{Max}},"maxStreak":{{Max}},"distribution":[0,{{Max}},0,0,0,0],"playedPractice":{{Max}},"wonPractice":{{Max}},""", saved, StringComparison.Ordinal);
        Assert.Equal(Max, game.Store.Committed("userNumberOfSolvedDailyGames"));
    }
}
