/*
 * Opens the game's panels and toast, and passes links and the review request on to other services.
 * Each panel method takes the Popup component from the panel's view, shows it and then reports the
 * opening; Popup reports the closing itself. OpenInfoPopup only reads the game state, to choose
 * between the rules panels and the information panel.
 */
using System.Globalization;
using Zelmar.Presentation;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    /// <summary>Shows a short message on the toast panel for the given time.</summary>
    public void ShowToast(string text, float durationSeconds)
    {
        // The hiding is left to a routine of the popup, so this returns at once.
        toastPopup.SetText(text);
        toastPopup.ShowPopupForSecounds(durationSeconds);
    }

    /// <summary>The information button: the rules of the game in play, else the information panel.</summary>
    public void OpenInfoPopup()
    {
        switch (state)
        {
            case GameState.Playing or GameState.PlayingPractice:
                OpenClassicGameInfoPopup();
                break;
            case GameState.PlayingCreateWordsWithLetters:
                OpenCreateWordsGameInfoPopup();
                break;
            default:
                // While infoPopup is active, PlayHintsIfStayOnPositionAfterSecounds keeps polling
                // it and holds back a new key hint; the rules panels have no such effect.
                var info = infoPopup.GetComponent<Popup>()!;
                // Invariant formatting keeps the version alike in every culture: 12 reads as 0.12.
                info.SetText("вер 0." + APP_VERSION.ToString(CultureInfo.InvariantCulture) + "\nкор.ид: " + UserId);
                info.ShowPopup();
                analyticsManager.SendOpenPopup("InfoPopup");
                break;
        }
    }

    /// <summary>The gear button: the player's options.</summary>
    public void OpenOptionsPopup()
    {
        optionsPopup.GetComponent<Popup>()!.ShowPopup();
        analyticsManager.SendOpenPopup("OptionsPopup");
    }

    public void OpenClassicGameInfoPopup()
    {
        classicGameInfoPopup.GetComponent<Popup>()!.ShowPopup();
        analyticsManager.SendOpenPopup("ClassicGameInfoPopup");
    }

    public void OpenCreateWordsGameInfoPopup()
    {
        createWordGameInfoPopup.GetComponent<Popup>()!.ShowPopup();
        analyticsManager.SendOpenPopup("CreateWordsGameInfoPopup");
    }

    public void ShowRateThisAppDialog() => storeReview.RequestReview();

    public void OpenStoreURL() => urlOpener.Open(build.ReviewPageUrl);

    public void OpenDownloadURL() => urlOpener.Open(build.DownloadPageUrl);

    public void OpenTwitterURL() => urlOpener.Open(build.TwitterUrl);

    public void OpenFacebookURL() => urlOpener.Open(build.FacebookUrl);

    public void OpenInstagramURL() => urlOpener.Open(build.InstagramUrl);
}
