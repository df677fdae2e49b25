using System.Text.Json;
using Microsoft.Extensions.Logging;
using Zelmar.Presentation;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    /// <summary>Applies the fetched settings once: the version gate, the date overrides, the limits, the header and the panel order.</summary>
    private void HandleRemoteConfigs()
    {
        var settings = remoteConfigManager;
        if (AppVersion < settings.requiredVersion)
        {
            logger.LogInformation("Update needed. Current version is lower then required.");
            forceUpdatePopup.GetComponent<Popup>()!.ShowPopup();
            analyticsManager.SendOpenPopup("ForceUpdatePopup");
        }

        if (!string.IsNullOrEmpty(settings.overrideAnswersForDates))
        {
            ReadDateOverrides(settings.overrideAnswersForDates);
        }

        freePracticeGamesDaily = settings.freePracticeGamesDaily;
        freeCreateWordGamesDaily = settings.freeCreateWordGamesDaily;
        adsPracticeGamesDaily = settings.adsPracticeGamesDaily;
        adsCreateWordGamesDaily = settings.adsCreateWordGamesDaily;
        betaHeaderText.Text = settings.betaHeaderText;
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
                    overridedAnswers[date.GetString()!] = word.GetString()!;
                }
                else
                {
                    logger.LogWarning("A daily-word override without a date or an answer was left out: {Element}", element.GetRawText());
                }
            }
        }
        catch (JsonException e)
        {
            logger.LogWarning("The daily-word overrides are not valid JSON and were left out: {Reason}", e.Message);
        }
    }
}
