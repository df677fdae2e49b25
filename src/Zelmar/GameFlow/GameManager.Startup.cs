using System.Collections;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;
using Zelmar.Presentation;
using Zelmar.Records;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    private const double SettingsPollSeconds = 0.5;

    /// <summary>The start-up sequence: waits for the settings, loads the progress, and enters the first state.</summary>
    private IEnumerator StartIfRemoteConfigFetched()
    {
        logger.LogInformation("Try to fetch remoteConfigs.");
        while (!remoteConfigManager.IsFetched)
        {
            yield return new WaitForSeconds(SettingsPollSeconds);
        }

        logger.LogInformation("RemoteConfigs are fetched");
        if (!Words.CanBePlayed)
        {
            // Without its word lists the game cannot be played: the cover stays and says why.
            overlayMessage.Text = "Речи игре нису могле да се учитају.\nПоново инсталирај игру.";
            yield break;
        }

        HandleRemoteConfigs();

        // Settings that were in before the first picture spare the player a cover that would
        // only be seen fading.
        if (View.Stage?.HasBeenShown == false)
        {
            overlay.SetActive(false);
        }
        else
        {
            overlayEffect?.Play();
        }

        LoadPrefs();
        if (UserId.Length == 0)
        {
            // Written at once, before the save that follows: the events sent before the analytics
            // service is ready, this panel's the first of them, take the player id from the store.
            UserId = Guid.NewGuid().ToString("D");
            preferences.SetString(PrefKeys.UserId, UserId);
            infoPopup.GetComponent<Popup>()!.ShowPopup();
            analyticsManager.SendOpenPopup("InfoPopup");
        }

        UpdatePrefs();
        SavePrefs();
        analyticsManager.Initialize(UserId);
        if (!ResumeSavedGame())
        {
            ChangeState(Settings.StartWithDaily && !DailyWordSolved ? GameState.Playing : GameState.FinishDaily);
        }

        Routines.Start(CheckIfDateChanged(), nameof(CheckIfDateChanged));
    }
}
