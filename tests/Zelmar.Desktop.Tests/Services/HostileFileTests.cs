/*
 * Feeds damaged variants of valid files to the code that reads them: the window's place, the
 * reminders, the player's progress under a running game, and the settings document. Each test
 * builds a sound sample, lets HostileContent.Of derive cases from it with a seed of its own, and
 * reads each case through Survives, which turns an exception into a failure showing the case
 * number and content. Beyond not throwing, the tests check what must follow, such as a warning, a
 * rewritten file or a game past its start-up cover.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Xunit;
using Zelmar.Desktop.Hosting;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;
using Zelmar.Desktop.Tests.Window;
using Zelmar.Platform;
using Zelmar.Records;
using Zelmar.Tests.Harness;

namespace Zelmar.Desktop.Tests.Services;

/// <summary>
/// Every file the game reads, as it wrote it and then damaged in hundreds of seeded ways (keys
/// given twice, values of every kind and size, text cut short, stray bytes): the game goes on
/// with that file's defaults and a warning, and nothing is ever thrown at the player.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    private const int Cases = 300;
    /// <summary>
    /// Fewer than Cases, as each of these starts a whole game and advances it three seconds, not
    /// just one reader.
    /// </summary>
    private const int GameCases = 60;
    /// <summary>
    /// Of local kind, so the DateTimeOffset made from it for the reminders' clock takes the
    /// machine's own offset, and clock and ticks agree in any time zone.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Local);

    private readonly TempFolder folder = new("hostile");

    [Fact]
    public void The_windows_place_survives_any_content_and_opens_as_on_a_first_start_with_a_warning()
    {
        // Saving a real placement first makes the sample follow the format that the class itself
        // writes.
        new WindowPlacement(120, 80, 540, 960).Save(folder.Info, NullLogger.Instance);
        var path = folder.File(WindowPlacement.FileName);
        var sample = File.ReadAllText(path);

        foreach (var (content, i) in HostileContent.Of(sample, Cases, 1901).Select(static (c, i) => (c, i)))
        {
            File.WriteAllBytes(path, content);
            // A log for each case, so a warning from an earlier case cannot satisfy the check
            // below.
            var log = new RecordingLogger<HostileFileTests>();

            var place = Survives(() => WindowPlacement.Load(folder.Info, log), i, content);

            // A variant that still gives a positive width and height needs no warning. A missing
            // place or a size of zero or less counts as a first start and must have been logged.
            Assert.True(place is { Width: > 0, Height: > 0 } || log.At(LogLevel.Warning).Any(), $"Case {i} opened as on a first start without a warning: {Shown(content)}");
        }
    }

    [Fact]
    public void The_reminders_survive_any_content_and_the_next_schedule_is_written_over_them()
    {
        var path = folder.File(ReminderFile.FileName);
        var clock = new FakeTimeProvider(new DateTimeOffset(Noon));
        var desktop = new DesktopReminders(new NotifySend(new ProgramSearchPath(string.Empty)), null);
        var first = new ReminderSchedule(folder.Info, clock, NullLogger<ReminderSchedule>.Instance, desktop);
        first.RegisterChannel(new NotificationChannel("zelmar_daily", "Дневна реч", "Подсетник", 3, false, true, true, true, 1));
        first.Schedule(new LocalNotification("Нова реч", "Погоди реч за дан", string.Empty, string.Empty, Noon.AddDays(1), default, true, true), "zelmar_daily");
        first.Tick(Noon);
        // The file may be read only once Flush reports the schedule as written; otherwise the
        // sample could be missing or incomplete.
        Assert.True(first.Flush(Bounded.Limit));
        var sample = File.ReadAllText(path);

        foreach (var (content, i) in HostileContent.Of(sample, Cases, 1902).Select(static (c, i) => (c, i)))
        {
            File.WriteAllBytes(path, content);
            var schedule = Survives(() => new ReminderSchedule(folder.Info, clock, NullLogger<ReminderSchedule>.Instance, desktop), i, content);
            Survives(() => schedule.Tick(Noon.AddHours(1)), i, content);

            Assert.True(schedule.Flush(Bounded.Limit), $"Case {i} left the schedule unwritten: {Shown(content)}");
            // Parse throws if the rewritten file is not valid JSON, so this line is the check
            // itself, although its result is not used.
            using var written = JsonDocument.Parse(File.ReadAllText(path));
        }
    }

    [Fact]
    public void The_progress_survives_any_content_and_the_game_starts_on_what_can_be_read()
    {
        // savedGame and userStats are JSON documents held as texts, so they are serialized a
        // second time to quote and escape them. Damage can thus hit the outer object or the inner
        // documents.
        var sample = $$"""
            {
              "dailyWordSolved": 0,
              "optionDarkTheme": 1,
              "optionSound": 0,
              "puzzleDate": "24.12.2026",
              "remainingAdsCreateWordGamesToday": 5,
              "remainingFreePracticeGamesToday": 2,
              "savedGame": {{JsonSerializer.Serialize("""{"kind":"letters","day":"24.12.2026","letters":"ПАТКРГМЛИОСШ","rows":[],"points":0,"secondsLeft":61}""")}},
              "userId": "0f8fad5b-d9cb-469f-a165-70867728950e",
              "userNumberOfSolvedDailyGames": 7,
              "userStats": {{JsonSerializer.Serialize(new UserStats { played = 9, won = 7, lost = 1, currentStreak = 3, maxStreak = 5, distribution = [0, 1, 2, 3, 1, 0] }.ToJson())}}
            }
            """;

        foreach (var (content, i) in HostileContent.Of(sample, GameCases, 1903).Select(static (c, i) => (c, i)))
        {
            // A folder for each case keeps files that one case leaves behind out of the next.
            var data = folder.Sub($"progress-{i}");
            File.WriteAllBytes(Path.Combine(data.FullName, FilePreferenceStore.FileName), content);
            var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));

            Survives(
                () =>
                {
                    var store = new FilePreferenceStore(data, new RecordingLogger<FilePreferenceStore>(), clock);
                    using var game = new GameHarness(HeadlessScreen.Options(default, TimeZoneInfo.Utc) with
                    {
                        Time = clock,
                        LiftCover = false,
                        Services = services => services with { Preferences = store },
                    });
                    game.Advance(3.0);
                    // A failure here passes through Survives unchanged, since that lets xUnit's
                    // own exceptions go by.
                    Assert.False(game.GameManager.overlay.ActiveInHierarchy, $"Case {i} did not get past the start-up cover: {Shown(content)}");
                    return true;
                },
                i,
                content);
        }
    }

    [Fact]
    public void A_settings_document_of_any_content_is_read_or_refused_as_not_JSON_and_each_key_reads()
    {
        var sample = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "settings.json"));
        // Replaces everything from this key to the end with a one-entry list and closes the root
        // object. It relies on the key being present, as the slice throws otherwise, and on the
        // text before it being ready for another member.
        var cut = sample[..sample.IndexOf("\"overrideAnswersForDates\"", StringComparison.Ordinal)] + "\"overrideAnswersForDates\": {\"array\": [{\"date\": \"24.12.2026\", \"answer\": \"ПУДЕР\"}]}}";

        foreach (var (content, i) in HostileContent.Of(cut, Cases, 1904).Select(static (c, i) => (c, i)))
        {
            JsonSettings settings;
            try
            {
                settings = JsonSettings.Parse(Encoding.UTF8.GetString(content), SettingsOrigin.Cache);
            }
            catch (JsonException)
            {
                // Refusing the text as not JSON is a permitted outcome. An exception of another
                // type leaves the loop and fails the test.
                continue;
            }

            // Each key is read by all four getters whatever its real kind, so mismatched kinds are
            // covered as well.
            foreach (var key in (string[])["overrideAnswersForDates", "requiredVersion", "betaHeaderText", "startWithDaily", "freePracticeGamesDaily", "minimumWordsToBeAbleToMake"])
            {
                Survives(() => (settings.GetJson(key, "{}"), settings.GetInt(key, 0), settings.GetString(key, string.Empty), settings.GetBool(key, false)), i, content);
            }
        }
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Assertion failures pass the filter untouched and keep their own message. Assert.Fail throws,
    /// so the throw after it is not reached; it satisfies the rule that each path returns or
    /// throws.
    /// </summary>
    private static T Survives<T>(Func<T> read, int i, byte[] content)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            Assert.Fail($"Case {i} threw {e.GetType().Name}: {e.Message}{Environment.NewLine}{Shown(content)}");
            throw;
        }
    }

    private static void Survives(Action read, int i, byte[] content) => Survives(
        () =>
        {
            read();
            return true;
        },
        i,
        content);

    private static string Shown(byte[] content) => LogText(Encoding.UTF8.GetString(content));

    /// <summary>
    /// Keeps failure messages readable: 600 characters are shown whole, 601 are cut to 600 and an
    /// ellipsis.
    /// </summary>
    private static string LogText(string text) => text.Length > 600 ? text[..600] + "…" : text;
}
