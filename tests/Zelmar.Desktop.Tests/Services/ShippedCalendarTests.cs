/*
 * Starts the game without a window at a chosen local time and looks at the daily words it loaded
 * from the shipped settings. One test walks through the whole calendar inside a single running
 * game; the other starts the game on a given day and checks the word in play and the title. Both
 * look words up by the day key that Key builds, which has to match the form used in the settings
 * document.
 */
using System.Globalization;
using Xunit;
using Zelmar.Desktop.Tests.Window;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Tests.Harness;
using Zelmar.WordData;

namespace Zelmar.Desktop.Tests.Services;

/// <summary>The daily words of the settings document shipped with the program, as the game reads them.</summary>
public sealed class ShippedCalendarTests
{
    private static readonly DateTime First = new(2026, 1, 1);
    private static readonly DateTime Last = new(2030, 12, 31);

    /// <summary>
    /// Covers 1,826 days, with one leap day in 2028. A word must be among the answers and also pass
    /// the check for typed words, or the day could not be won.
    /// </summary>
    [Fact]
    public void Every_day_from_2026_to_2030_has_a_daily_word_of_the_answers_and_none_comes_back_before_every_answer_has_been_used()
    {
        using var screen = Started(First.AddHours(10));
        var gm = screen.GameManager;
        var answers = EmbeddedResources.Game.LoadText(WordManager.AnswersResource).Split('\n').Select(static a => a.ToUpperInvariant()).ToHashSet(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var day = First; day <= Last; day = day.AddDays(1))
        {
            var key = Key(day);
            Assert.True(gm.Settings.DailyOverrides.TryGetValue(key, out var word), $"{key} has no daily word.");
            word = word.ToUpperInvariant();
            Assert.True(answers.Contains(word), $"The word {word} of {key} is not an answer.");
            Assert.True(screen.WordManager.CheckIfWordExists(word), $"The word {word} of {key} cannot be typed.");
            // A repeat is allowed only when the round is complete. With three answers, A B C B
            // passes and starts a new round with B, while A B A fails with one answer unused.
            if (!seen.Add(word))
            {
                Assert.True(seen.Count == answers.Count, $"{word} comes back on {key} with {answers.Count - seen.Count} answers never used.");
                seen.Clear();
                seen.Add(word);
            }
        }

        // The calendar begins exactly on the first day: 31.12.2025 must have no entry.
        Assert.DoesNotContain(Key(First.AddDays(-1)), gm.Settings.DailyOverrides.Keys);
    }

    /// <summary>
    /// The two ends of the calendar and its leap day, where an error in the dates would show first.
    /// </summary>
    [Theory]
    [InlineData(2026, 1, 1)]
    [InlineData(2028, 2, 29)]
    [InlineData(2030, 12, 31)]
    public void The_daily_game_of_a_shipped_day_is_played_on_its_word(int year, int month, int day)
    {
        var date = new DateTime(year, month, day);
        using var screen = Started(date.AddHours(10));

        Assert.Equal(GameState.Playing, screen.GameManager.state);
        Assert.Equal(screen.GameManager.Settings.DailyOverrides[Key(date)].ToUpperInvariant(), screen.GameManager.answer);
        Assert.Equal("Погоди реч за дан " + Key(date), screen.GameManager.statusTitle.Text);
    }

    /// <summary>
    /// Day and month have no leading zeros, so the first key is 1.1.2026.
    /// </summary>
    private static string Key(DateTime day) => string.Create(CultureInfo.InvariantCulture, $"{day.Day}.{day.Month}.{day.Year}");

    private static GameHarness Started(DateTime local)
    {
        var screen = new GameHarness(HeadlessScreen.Options(local, TimeZoneInfo.Utc) with { LiftCover = false });
        // The answer is empty until the daily game has been set up, so frames are run until it
        // appears, for at most 5 seconds.
        screen.RunUntil(() => screen.GameManager.answer.Length > 0, 5.0, "The daily word");
        return screen;
    }
}
