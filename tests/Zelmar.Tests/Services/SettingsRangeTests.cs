/*
 * Feeds the starting game one unusual setting at a time and compares what it keeps, shows, stores
 * and logs. Number cases use FirstStart and look the kept value up through Field, while override
 * cases use Returning, so that a daily game begins on 14.3.2022 and StartedWord tells which word
 * was taken. The shipped settings raise no warning of their own, so a single warning in the log
 * belongs to the value under test.
 */
using Microsoft.Extensions.Logging;
using Xunit;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Services;

/// <summary>Settings that a typing error or a broken tool put out of range, and what the game plays with instead.</summary>
public sealed class SettingsRangeTests
{
    /// <summary>
    /// The word played on 14.3.2022 when no override applies. An override row must use another
    /// text, or the test could not tell the two apart.
    /// </summary>
    private const string CalendarWord = "КАМИН";

    /// <summary>
    /// Names no store, so the allowances found in it afterwards were written by this start.
    /// </summary>
    private static HarnessOptions FirstStart(SettingsValues settings) => new() { Settings = settings };

    private static HarnessOptions Returning(SettingsValues settings) => new()
    {
        Settings = settings,
        Store = PlayerActions.Returning("13.3.2022", dailySolved: true),
    };

    private static string StartedWord(GameHarness game) => (string)game.Analytics.Named("zelmarStartGame")[^1]["zelmarCorrectWord"];

    /// <summary>
    /// Allowances and the rating step are held between 0 and 1000: -5 becomes 0 and 5000 becomes
    /// 1000. The letter minimum has no fixed upper end but stops at the number of answers loaded,
    /// 10 with the harness's own word lists. The int.MinValue and int.MaxValue rows would expose a
    /// check that overflows. A null in the last column marks a setting that is not stored as an
    /// allowance.
    /// </summary>
    [Theory]
    [InlineData("freePracticeGamesDaily", -5, 0, "remainingFreePracticeGamesToday")]
    [InlineData("freePracticeGamesDaily", int.MinValue, 0, "remainingFreePracticeGamesToday")]
    [InlineData("freeCreateWordGamesDaily", 5000, 1000, "remainingFreeCreateWordGamesToday")]
    [InlineData("adsPracticeGamesDaily", -1, 0, "remainingAdsPracticeMatchToday")]
    [InlineData("adsCreateWordGamesDaily", int.MaxValue, 1000, "remainingAdsCreateWordGamesToday")]
    [InlineData("showRateThisAppOnEachNthStreak", -3, 0, null)]
    [InlineData("showRateThisAppOnEachNthStreak", 100_000, 1000, null)]
    [InlineData("minimumWordsToBeAbleToMake", -1, 0, null)]
    [InlineData("minimumWordsToBeAbleToMake", int.MaxValue, 10, null)]
    public void A_number_out_of_range_is_taken_at_the_nearest_end_of_it_with_a_warning(string key, int value, int kept, string? storedAllowance)
    {
        using var game = new GameHarness(FirstStart(SettingsValues.Shipped().Set(key, value)));

        Assert.Equal(kept, Field(game, key));
        var warning = Assert.Single(game.Log.Lines, static line => line.Level == LogLevel.Warning);
        Assert.Contains(key, warning.Message, StringComparison.Ordinal);
        if (storedAllowance is not null)
        {
            // What a first start puts in the store is the allowance as it was taken.
            Assert.Equal(kept, game.Store.Committed(storedAllowance));
        }
    }

    /// <summary>
    /// Both ends belong to the range, so 0 and 1000 pass without the warning that -1 or 5000 would
    /// bring.
    /// </summary>
    [Theory]
    [InlineData("freePracticeGamesDaily", 0)]
    [InlineData("adsCreateWordGamesDaily", 1000)]
    [InlineData("showRateThisAppOnEachNthStreak", 1000)]
    [InlineData("minimumWordsToBeAbleToMake", 0)]
    public void A_number_at_an_end_of_its_range_is_taken_as_it_is(string key, int value)
    {
        using var game = new GameHarness(FirstStart(SettingsValues.Shipped().Set(key, value)));

        Assert.Equal(value, Field(game, key));
        Assert.DoesNotContain(game.Log.Lines, static line => line.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_letter_minimum_may_reach_the_number_of_answers_of_the_shipped_lists()
    {
        // With the game's own lists the upper end moves to their answer count. Asking for
        // int.MaxValue makes the kept value that end itself.
        using var game = new GameHarness(new HarnessOptions { Resources = Zelmar.Platform.EmbeddedResources.Game, Settings = SettingsValues.Shipped().Set("minimumWordsToBeAbleToMake", int.MaxValue) });

        Assert.Equal(game.WordManager.Answers!.Count, game.GameManager.Settings.MinimumWordsToBeAbleToMake);
    }

    /// <summary>
    /// Each row passes some simpler check: "ПУ ЕР" is five characters long, the emoji are five
    /// visible signs, and ЖЖЖЖЖ is five letters of the game. Only the look-up in the dictionary
    /// rules out the last. The second argument just names the case when the test fails.
    /// </summary>
    [Theory]
    [InlineData("PUDER", "Latin letters")]
    [InlineData("ПУД", "three letters")]
    [InlineData("ПУДЕРАКОРД", "ten letters")]
    [InlineData("", "nothing")]
    [InlineData("🙂🙂🙂🙂🙂", "emoji")]
    [InlineData("ЖЖЖЖЖ", "a word the dictionary lacks")]
    [InlineData("ПУ ЕР", "a space")]
    public void An_override_for_today_that_cannot_be_played_is_left_out_with_a_warning_and_the_calendar_word_stands(string answer, string what)
    {
        using var game = new GameHarness(Returning(SettingsValues.Shipped().WithOverrides(("14.3.2022", answer))));

        Assert.True(StartedWord(game) == CalendarWord, $"An override of {what} was played.");
        var warning = Assert.Single(game.Log.Lines, static line => line.Level == LogLevel.Warning);
        Assert.Equal($"The daily-word override \"{answer}\" for 14.3.2022 is not a five-letter word of the dictionary and was left out.", warning.Message);
        Assert.Empty(game.GameManager.Settings.DailyOverrides);
    }

    [Theory]
    [InlineData("\u001b[2J\u001b[31mПУДЕР", "14.3.2022", "\\u001b[2J\\u001b[31mПУДЕР", "14.3.2022")]
    [InlineData("ПУД\nfail: Zelmar[0] forged", "14.3.2022\r", "ПУД\\u000afail: Zelmar[0] forged", "14.3.2022\\u000d")]
    [InlineData("\u0007\u2028", "1.1.2022", "\\u0007\\u2028", "1.1.2022")]
    public void An_overrides_outside_text_is_logged_with_its_control_characters_escaped(string answer, string date, string loggedAnswer, string loggedDate)
    {
        using var game = new GameHarness(Returning(SettingsValues.Shipped().WithOverrides((date, answer))));

        var warning = Assert.Single(game.Log.Lines, static line => line.Level == LogLevel.Warning);
        Assert.Equal($"The daily-word override \"{loggedAnswer}\" for {loggedDate} is not a five-letter word of the dictionary and was left out.", warning.Message);
    }

    [Fact]
    public void An_overrides_long_text_is_logged_cut_short()
    {
        var answer = new string('Ж', 100_000);
        using var game = new GameHarness(Returning(SettingsValues.Shipped().WithOverrides(("14.3.2022", answer))));

        var warning = Assert.Single(game.Log.Lines, static line => line.Level == LogLevel.Warning);
        // The sentence around the answer takes 102 characters and the shortened answer 81 with its
        // ellipsis, 183 in all, which fits under 200.
        Assert.InRange(warning.Message.Length, 0, 200);
        Assert.Contains(new string('Ж', 80) + "…", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_override_in_small_letters_of_the_dictionary_is_played_in_capitals()
    {
        using var game = new GameHarness(Returning(SettingsValues.Shipped().WithOverrides(("14.3.2022", "акорд"))));

        Assert.Equal("АКОРД", StartedWord(game));
        Assert.DoesNotContain(game.Log.Lines, static line => line.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// A Windows line break must not leave its carriage return behind, and a text that begins with
    /// a break shows nothing rather than its second line.
    /// </summary>
    [Theory]
    [InlineData("Бета\nдруги ред", "Бета")]
    [InlineData("Бета\r\nдруги ред", "Бета")]
    [InlineData("\nсамо други ред", "")]
    public void A_header_of_several_lines_shows_its_first_with_a_warning(string setting, string shown)
    {
        using var game = new GameHarness(Returning(SettingsValues.Shipped().Set("betaHeaderText", setting)));

        Assert.Equal(shown, game.Label("Header/BetaHeaderText").Text);
        Assert.Single(game.Log.Lines, static line => line.Level == LogLevel.Warning && line.Message.StartsWith("The header text of", StringComparison.Ordinal));
    }

    [Fact]
    public void A_header_of_two_megabytes_is_cut_to_one_line_of_sixty_characters()
    {
        // One repeat is 15 UTF-16 units but 12 visible characters, because the thumb with its skin
        // tone takes four units and counts as one. Sixty characters are thus five repeats, or 75
        // units; counting units would give another length.
        var setting = string.Concat(Enumerable.Repeat("Ђурђевдан 👍🏽 ", 150_000));
        using var game = new GameHarness(Returning(SettingsValues.Shipped().Set("betaHeaderText", setting)));

        var shown = game.Label("Header/BetaHeaderText").Text;
        Assert.Equal(60, new System.Globalization.StringInfo(shown).LengthInTextElements);
        // The header is an unchanged beginning of the setting, with no ellipsis added as there is
        // in the log.
        Assert.StartsWith(shown, setting, StringComparison.Ordinal);
    }

    /// <summary>
    /// Maps a settings key to the property read from it. A new key in the number tests needs an arm
    /// here, or the call throws.
    /// </summary>
    private static int Field(GameHarness game, string key)
    {
        var settings = game.GameManager.Settings;
        return key switch
        {
            "freePracticeGamesDaily" => settings.FreePracticeGamesDaily,
            "freeCreateWordGamesDaily" => settings.FreeCreateWordGamesDaily,
            "adsPracticeGamesDaily" => settings.AdsPracticeGamesDaily,
            "adsCreateWordGamesDaily" => settings.AdsCreateWordGamesDaily,
            "showRateThisAppOnEachNthStreak" => settings.ShowRateThisAppOnEachNthStreak,
            "minimumWordsToBeAbleToMake" => settings.MinimumWordsToBeAbleToMake,
            _ => throw new ArgumentException($"No field for {key}.", nameof(key)),
        };
    }
}
