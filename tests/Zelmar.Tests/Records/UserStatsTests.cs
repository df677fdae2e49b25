/*
 * Takes the counts from UserStats.Members instead of naming them, so a count added to that table
 * is tested without a change here. One test sends a filled record through ToJson and ReadJson, and
 * the other spoils the counts and calls Repair.
 */
using System.Text.Json;
using Xunit;
using Zelmar.Records;

namespace Zelmar.Tests.Records;

/// <summary>The record's one table of members carries every count through the writer, the reader and the repair.</summary>
public sealed class UserStatsTests
{
    private static IEnumerable<(string Name, UserStats.CountField Count)> Counts()
        => UserStats.Members.Where(static m => m.Count is not null).Select(static m => (m.Name, m.Count!));

    [Fact]
    public void Every_count_is_written_in_its_place_and_read_back_as_it_was()
    {
        var stats = new UserStats { distribution = [1, 2, 3, 4, 5, 6] };
        // Every count gets a different value, so two counts swapped in writing or reading would
        // not compare equal.
        var value = 100;
        foreach (var (_, count) in Counts())
        {
            count(stats) = value++;
        }

        var json = stats.ToJson();
        var again = new UserStats();

        Assert.Empty(again.ReadJson(json));
        Assert.Equal(Counts().Select(c => c.Count(stats)), Counts().Select(c => c.Count(again)));
        Assert.Equal(stats.distribution, again.distribution);
        // The comparison is ordered, so the JSON properties must follow the order of the table.
        Assert.Equal(UserStats.Members.Select(static m => m.Name), JsonDocument.Parse(json).RootElement.EnumerateObject().Select(static p => p.Name));
    }

    [Fact]
    public void Every_count_that_is_negative_is_put_right_and_named()
    {
        var stats = new UserStats();
        foreach (var (_, count) in Counts())
        {
            count(stats) = -1;
        }

        var repaired = stats.Repair();

        // A count named played, for example, must be reported as "played -1 read as 0". Equality
        // also means that nothing else is reported.
        Assert.Equal(Counts().Select(static c => $"{c.Name} -1 read as 0"), repaired);
        Assert.All(Counts(), c => Assert.Equal(0, c.Count(stats)));
    }
}
