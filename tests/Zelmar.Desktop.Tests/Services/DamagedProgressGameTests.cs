/*
 * Runs the whole game headless on a FilePreferenceStore and an AnalyticsLog over one temporary
 * folder, to see what survives a damaged progress file. A test writes the store file or leaves it
 * out, calls StartAndStop once or twice, and then reads the saved file and the event lines from
 * disk. The statistics are JSON kept as text inside the JSON store, so damage can sit in the inner
 * text or in the members beside it. The player id must come through and mark the events too.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Xunit;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;
using Zelmar.Desktop.Tests.Window;
using Zelmar.Tests.Harness;

namespace Zelmar.Desktop.Tests.Services;

/// <summary>
/// The game's own screen started on the desktop store and analytics log over a data folder
/// that an earlier run, an editor or a fault left in a poor state: what the player keeps.
/// </summary>
public sealed class DamagedProgressGameTests : IDisposable
{
    private const string PlayerId = "0f8fad5b-d9cb-469f-a165-70867728950e";

    private readonly TempFolder folder = new("damaged-progress");
    /// <summary>
    /// Noon UTC on the day the damaged stores carry as "puzzleDate", so the game starts on the
    /// stored day and not on a new one.
    /// </summary>
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
    private readonly RecordingLogger<FilePreferenceStore> storeLog = new();

    private string StorePath => folder.File(FilePreferenceStore.FileName);

    /// <summary>A store with statistics the game cannot wholly read, or a count no play can leave; and what the game must keep of them.</summary>
    public static TheoryData<string, string, int, int, bool> Stores() => new()
    {
        { "a fraction in the statistics", Stats("""{"won":9,"maxStreak":4,"lost":8.5}"""), 9, 4, true },
        { "a text in the statistics", Stats("""{"won":9,"maxStreak":4,"lost":"3"}"""), 9, 4, true },
        { "a count past int in the statistics", Stats("""{"won":9,"maxStreak":4,"playedPractice":30000000000}"""), 9, 4, true },
        { "statistics that are not JSON", Stats("""{"won":9,"maxStreak":4"""), 0, 0, true },
        { "statistics nested too deep", Stats("{\"won\":9,\"deep\":" + new string('[', 200) + new string(']', 200) + "}"), 0, 0, true },
        { "one unreadable key beside the statistics", Stats("""{"won":9,"maxStreak":4}""") + ", \"dailyWordSolved\": true", 9, 4, true },
        { "a count stored as a text beside the statistics", Stats("""{"won":9,"maxStreak":4}""") + ", \"userNumberOfSolvedDailyGames\": \"7\"", 9, 4, true },
        { "a negative count and a streak above the longest", Stats("""{"won":-100,"maxStreak":4,"currentStreak":9}"""), 0, 9, true },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void The_player_keeps_what_can_be_read_across_restarts_and_the_original_is_kept_beside(
        string what, string storeMembers, int won, int maxStreak, bool keptBeside)
    {
        // storeMembers is pasted in as raw JSON members, not as a value, so a case can add a
        // member of the wrong type beside "userStats".
        var original = $$"""{"userId": "{{PlayerId}}", "puzzleDate": "24.12.2026", "dailyWordSolved": 1, {{storeMembers}}}""";
        File.WriteAllText(StorePath, original);

        // A daily game left open starts again on the next start; the counts of games won stay.
        for (var start = 1; start <= 2; start++)
        {
            StartAndStop();
            // The second pass reads what the first one saved, so a value has to survive being
            // repaired, written and read again.
            using var saved = JsonDocument.Parse(SavedStatistics());
            var stats = saved.RootElement;
            Assert.True(
                (won, maxStreak) == (stats.GetProperty("won").GetInt32(), stats.GetProperty("maxStreak").GetInt32()),
                $"With {what}, start {start} saved {stats.GetRawText()}.");
            // In the last case of Stores the current streak is 9 and the longest 4. The longest is
            // raised to 9, so the streak is kept and the two agree again.
            Assert.True(stats.GetProperty("currentStreak").GetInt32() <= maxStreak, $"With {what}, the streak is above the longest.");
        }

        Assert.Equal(PlayerId, StoredText("userId"));
        var kept = Directory.GetFiles(folder.Path, FilePreferenceStore.FileName + ".damaged-*");
        if (keptBeside)
        {
            // Two starts must leave one copy: the first sets the damaged file aside, and the
            // second finds a repaired file and has nothing to keep.
            Assert.True(kept.Length == 1, $"With {what}, {kept.Length} copies were kept.");
            Assert.Equal(original, File.ReadAllText(kept[0]));
        }
        else
        {
            Assert.Empty(kept);
        }
    }

    [Fact]
    public void Events_written_before_the_analytics_service_is_ready_carry_the_stored_player_id()
    {
        // The stored date is the day before the clock's, so the game opens on a new day with a
        // player it already knows.
        File.WriteAllText(StorePath, $$"""{"userId": "{{PlayerId}}", "puzzleDate": "23.12.2026"}""");

        StartAndStop();

        var lines = File.ReadAllLines(folder.File(AnalyticsLog.FileName));
        // Assert.All passes on an empty list, so this line makes sure there were events to check.
        Assert.NotEmpty(lines);
        Assert.All(lines, line =>
        {
            using var entry = JsonDocument.Parse(line);
            Assert.Equal(PlayerId, entry.RootElement.GetProperty("userId").GetString());
        });
    }

    [Fact]
    public void Every_event_of_a_first_start_carries_the_new_player_id_the_first_among_them()
    {
        StartAndStop();

        var lines = File.ReadAllLines(folder.File(AnalyticsLog.FileName));
        var id = StoredText("userId");
        // An id has 36 characters when it is a GUID written with hyphens, the form PlayerId has.
        Assert.Equal(36, id.Length);
        Assert.All(lines, line =>
        {
            using var entry = JsonDocument.Parse(line);
            Assert.True(entry.RootElement.GetProperty("userId").GetString() == id, $"The event {line} does not carry the player id {id}.");
        });
    }

    public void Dispose() => folder.Dispose();

    private static string Stats(string json) => "\"userStats\": " + JsonSerializer.Serialize(json);

    private string SavedStatistics() => StoredText("userStats");

    private string StoredText(string key)
    {
        // The file is read anew on each call, so the result is what reached the disk, not what the
        // store holds in memory. A missing key throws.
        using var document = JsonDocument.Parse(File.ReadAllText(StorePath));
        return document.RootElement.GetProperty(key).GetString()!;
    }

    /// <summary>Starts the game on the folder, lets its start-up and first saves run, and leaves it as a closed window does.</summary>
    private void StartAndStop()
    {
        var store = new FilePreferenceStore(folder.Info, storeLog, clock);
        // The id is passed as a function because on a first start the store has none yet when the
        // log is built; the log can ask again once the game has made one.
        using var analytics = new AnalyticsLog(folder.Info, clock, NullLogger<AnalyticsLog>.Instance, () => store.GetString("userId", string.Empty));
        // Using variables are disposed in reverse order, so the screen closes before the analytics
        // log and can still send events while it shuts down.
        using var screen = new GameHarness(HeadlessScreen.Options(default, TimeZoneInfo.Utc) with
        {
            Time = clock,
            LiftCover = false,
            Services = services => services with { Preferences = store, Analytics = analytics },
        });
        screen.Advance(3.0);

        // If the cover were still up, the checks on saved files would be judging a start that
        // never finished.
        Assert.False(screen.GameManager.overlay.ActiveInHierarchy, "The game did not get past its start-up cover.");
        Assert.DoesNotContain(storeLog.At(LogLevel.Error), line => line.Contains("could not be saved", StringComparison.Ordinal));
    }
}
