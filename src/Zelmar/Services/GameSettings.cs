using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.WordData;

namespace Zelmar.Services;

/// <summary>
/// The settings the game runs with, read once from the fetched document and checked: a key the
/// document lacks takes its read default, a number no sensible settings hold is put back in
/// range, a daily-word override that cannot be played is left out, and the header is one line.
/// Nothing changes them afterwards; every part of the game that needs a setting reads it here.
/// </summary>
public sealed class GameSettings
{
    private const int MaxDailyGames = 1000;
    private const int MaxRatingStep = 1000;
    private const int MaxHeaderLength = 60;
    private const int DefaultMinimumWords = 10;

    private GameSettings()
    {
    }

    /// <summary>The read defaults, in force until the fetched settings are read.</summary>
    public static GameSettings Defaults { get; } = new();

    /// <summary>The overrides as the document wrote them, JSON text.</summary>
    public string OverrideAnswersForDates { get; private init; } = "{}";

    /// <summary>The daily words the settings put on days, by day key; only words that can be played.</summary>
    public IReadOnlyDictionary<string, string> DailyOverrides { get; private init; } = new Dictionary<string, string>();

    public int MaxNumberOfDailyPracticeGames { get; private init; }

    public int RequiredVersion { get; private init; }

    /// <summary>The header above the board: one line of at most 60 characters.</summary>
    public string BetaHeaderText { get; private init; } = string.Empty;

    public bool StartWithDaily { get; private init; }

    public bool ShowClassicGameFirst { get; private init; }

    public int FreePracticeGamesDaily { get; private init; }

    public int FreeCreateWordGamesDaily { get; private init; }

    public int AdsPracticeGamesDaily { get; private init; }

    public int AdsCreateWordGamesDaily { get; private init; }

    public bool ShowRateThisAppDialog { get; private init; } = true;

    public int ShowRateThisAppOnEachNthStreak { get; private init; } = 3;

    public int MinimumWordsToBeAbleToMake { get; private init; } = DefaultMinimumWords;

    /// <summary>The largest daily allowance a setting or the store may hold.</summary>
    internal static int MaxAllowance => MaxDailyGames;

    /// <summary>Reads and checks the fetched document; what it leaves out or puts back in range is logged.</summary>
    internal static GameSettings Read(IRemoteSettings document, WordManager words, ILogger logger)
    {
        var check = new Checker(words, logger);
        var overrides = document.GetJson("overrideAnswersForDates", "{}");

        // No letter set can make more words than the answer list holds; the read default always
        // stands, as the draw settles for its richest set when a short list cannot reach it.
        var answers = Math.Max(words.Answers?.Count ?? 0, DefaultMinimumWords);
        return new GameSettings
        {
            OverrideAnswersForDates = overrides,
            DailyOverrides = string.IsNullOrEmpty(overrides) ? new Dictionary<string, string>() : check.DateOverrides(overrides),
            MaxNumberOfDailyPracticeGames = document.GetInt("maxNumberOfDailyPracticeGames", 0),
            RequiredVersion = document.GetInt("requiredVersion", 0),
            StartWithDaily = document.GetBool("startWithDaily", false),
            ShowClassicGameFirst = document.GetBool("showClassicGameFirst", false),
            FreePracticeGamesDaily = check.InRange("freePracticeGamesDaily", document.GetInt("freePracticeGamesDaily", 0), MaxDailyGames),
            FreeCreateWordGamesDaily = check.InRange("freeCreateWordGamesDaily", document.GetInt("freeCreateWordGamesDaily", 0), MaxDailyGames),
            AdsPracticeGamesDaily = check.InRange("adsPracticeGamesDaily", document.GetInt("adsPracticeGamesDaily", 0), MaxDailyGames),
            AdsCreateWordGamesDaily = check.InRange("adsCreateWordGamesDaily", document.GetInt("adsCreateWordGamesDaily", 0), MaxDailyGames),
            ShowRateThisAppDialog = document.GetBool("showRateThisAppDialog", true),
            ShowRateThisAppOnEachNthStreak = check.InRange("showRateThisAppOnEachNthStreak", document.GetInt("showRateThisAppOnEachNthStreak", 3), MaxRatingStep),
            MinimumWordsToBeAbleToMake = check.InRange("minimumWordsToBeAbleToMake", document.GetInt("minimumWordsToBeAbleToMake", DefaultMinimumWords), answers),
            BetaHeaderText = check.OneHeaderLine(document.GetString("betaHeaderText", string.Empty)),
        };
    }

    private sealed class Checker(WordManager words, ILogger logger)
    {
        /// <summary>
        /// Reads {"array":[{"date":..., "answer":...}, ...]}. A text that is not JSON, or an element
        /// without a date or an answer, adds nothing for it; a date given twice keeps the last.
        /// </summary>
        public Dictionary<string, string> DateOverrides(string json)
        {
            var overrides = new Dictionary<string, string>();
            try
            {
                using var document = JsonDocument.Parse(json);
                if (document.RootElement.ValueKind != JsonValueKind.Object
                    || !document.RootElement.TryGetProperty("array", out var array)
                    || array.ValueKind != JsonValueKind.Array)
                {
                    return overrides;
                }

                foreach (var element in array.EnumerateArray())
                {
                    if (element.ValueKind == JsonValueKind.Object
                        && element.TryGetProperty("date", out var date) && date.ValueKind == JsonValueKind.String
                        && element.TryGetProperty("answer", out var word) && word.ValueKind == JsonValueKind.String)
                    {
                        AddDateOverride(overrides, date.GetString()!, word.GetString()!);
                    }
                    else
                    {
                        logger.LogWarning("A daily-word override without a date or an answer was left out: {Element}", LogText.Outside(element.GetRawText()));
                    }
                }
            }
            catch (JsonException e)
            {
                logger.LogWarning("The daily-word overrides are not valid JSON and were left out: {Reason}", e.Message);
            }

            return overrides;
        }

        /// <summary>Puts a number no sensible settings hold back in range: a limit in the millions, or below 0, is a typing error.</summary>
        public int InRange(string key, int value, int max)
        {
            var kept = Math.Clamp(value, 0, max);
            if (kept != value)
            {
                logger.LogWarning("The setting {Key} of {Value} is outside 0 to {Max} and is taken as {Kept}.", key, value, max, kept);
            }

            return kept;
        }

        /// <summary>The header is one line above the board: a longer text or one of several lines would cover it.</summary>
        public string OneHeaderLine(string text)
        {
            var end = text.AsSpan().IndexOfAny('\r', '\n');
            var line = end < 0 ? text : text[..end];
            var elements = new StringInfo(line);
            if (elements.LengthInTextElements > MaxHeaderLength)
            {
                line = elements.SubstringByTextElements(0, MaxHeaderLength);
            }

            if (line.Length != text.Length)
            {
                logger.LogWarning("The header text of {Length} characters was cut to one line of {Kept}.", text.Length, line.Length);
            }

            return line;
        }

        /// <summary>
        /// Takes an override only when it can be played: five letters of the alphabet that the
        /// dictionary holds. Any other would make that day's game one nobody can win, so the
        /// calendar's word stands instead.
        /// </summary>
        private void AddDateOverride(Dictionary<string, string> overrides, string date, string word)
        {
            var upper = word.ToUpperInvariant();
            if (upper.Length != GameManager.WORD_LENGTH || !upper.All(words.letters.Contains) || !words.CheckIfWordExists(upper))
            {
                logger.LogWarning("The daily-word override \"{Answer}\" for {Date} is not a five-letter word of the dictionary and was left out.", LogText.Outside(word), LogText.Outside(date));
                return;
            }

            overrides[date] = word;
        }
    }
}
