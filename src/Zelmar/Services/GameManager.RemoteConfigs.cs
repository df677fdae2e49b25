using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;
using Zelmar.Presentation;
using Zelmar.Services;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    private const int MaxDailyGames = 1000;
    private const int MaxRatingStep = 1000;
    private const int MaxHeaderLength = 60;
    private const int DefaultMinimumWords = 10;

    /// <summary>Applies the fetched settings once: the version gate, the date overrides, the limits, the header and the panel order.</summary>
    private void HandleRemoteConfigs()
    {
        var settings = remoteConfigManager;
        if (AppVersion < settings.requiredVersion)
        {
            // Kept as players know it: "then" for "than" in the log line.
            logger.LogInformation("Update needed. Current version is lower then required.");
            forceUpdatePopup.GetComponent<Popup>()!.ShowPopup();
            analyticsManager.SendOpenPopup("ForceUpdatePopup");
        }

        if (!string.IsNullOrEmpty(settings.overrideAnswersForDates))
        {
            ReadDateOverrides(settings.overrideAnswersForDates);
        }

        KeepSettingsInRange(settings);
        freePracticeGamesDaily = settings.freePracticeGamesDaily;
        freeCreateWordGamesDaily = settings.freeCreateWordGamesDaily;
        adsPracticeGamesDaily = settings.adsPracticeGamesDaily;
        adsCreateWordGamesDaily = settings.adsCreateWordGamesDaily;
        betaHeaderText.Text = OneHeaderLine(settings.betaHeaderText);
        SwitchClassicAndSpecialPanel(settings.showClassicGameFirst);
    }

    /// <summary>
    /// Reads {"array":[{"date":..., "answer":...}, ...]}. A text that is not JSON, or an element
    /// without a date or an answer, adds nothing for it; a date given twice keeps the last.
    /// </summary>
    private void ReadDateOverrides(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("array", out var array)
                || array.ValueKind != JsonValueKind.Array)
            {
                return;
            }

            foreach (var element in array.EnumerateArray())
            {
                if (element.ValueKind == JsonValueKind.Object
                    && element.TryGetProperty("date", out var date) && date.ValueKind == JsonValueKind.String
                    && element.TryGetProperty("answer", out var word) && word.ValueKind == JsonValueKind.String)
                {
                    AddDateOverride(date.GetString()!, word.GetString()!);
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
    }

    /// <summary>
    /// Takes an override only when it can be played: five letters of the alphabet that the
    /// dictionary holds. Any other would make that day's game one nobody can win, so the
    /// calendar's word stands instead.
    /// </summary>
    private void AddDateOverride(string date, string word)
    {
        var upper = word.ToUpperInvariant();
        if (upper.Length != WORD_LENGTH || !upper.All(Words.letters.Contains) || !Words.CheckIfWordExists(upper))
        {
            logger.LogWarning("The daily-word override \"{Answer}\" for {Date} is not a five-letter word of the dictionary and was left out.", LogText.Outside(word), LogText.Outside(date));
            return;
        }

        overridedAnswers[date] = word;
    }

    /// <summary>Puts numbers no sensible settings hold back in range: a limit in the millions, or below 0, is a typing error.</summary>
    private void KeepSettingsInRange(RemoteConfigManager settings)
    {
        settings.freePracticeGamesDaily = InRange("freePracticeGamesDaily", settings.freePracticeGamesDaily, MaxDailyGames);
        settings.freeCreateWordGamesDaily = InRange("freeCreateWordGamesDaily", settings.freeCreateWordGamesDaily, MaxDailyGames);
        settings.adsPracticeGamesDaily = InRange("adsPracticeGamesDaily", settings.adsPracticeGamesDaily, MaxDailyGames);
        settings.adsCreateWordGamesDaily = InRange("adsCreateWordGamesDaily", settings.adsCreateWordGamesDaily, MaxDailyGames);
        settings.showRateThisAppOnEachNthStreak = InRange("showRateThisAppOnEachNthStreak", settings.showRateThisAppOnEachNthStreak, MaxRatingStep);

        // No letter set can make more words than the answer list holds; the read default always
        // stands, as the draw settles for its richest set when a short list cannot reach it.
        var answers = Math.Max(Words.Answers?.Count ?? 0, DefaultMinimumWords);
        settings.minimumWordsToBeAbleToMake = InRange("minimumWordsToBeAbleToMake", settings.minimumWordsToBeAbleToMake, answers);
    }

    private int InRange(string key, int value, int max)
    {
        var kept = Math.Clamp(value, 0, max);
        if (kept != value)
        {
            logger.LogWarning("The setting {Key} of {Value} is outside 0 to {Max} and is taken as {Kept}.", key, value, max, kept);
        }

        return kept;
    }

    /// <summary>The header is one line above the board: a longer text or one of several lines would cover it.</summary>
    private string OneHeaderLine(string text)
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
}
