using Zelmar.Platform;
using Zelmar.Platform.Effects;
using Zelmar.Services;

namespace Zelmar.Presentation;

/// <summary>The end-of-game panel: the headline, the answer or the points, and sharing for a daily game.</summary>
public sealed class EndGamePopup : Component
{
    /// <summary>The highest score of a letter game: six words of the answer list and the bonus for finishing on time.</summary>
    public const int MaxLetterGamePoints = 15;

    public required Label title;
    public required Label answer;
    public required Image image;
    public required Button shareButton;
    public required Button playAgainButton;
    public required Button closeButton;
    public required Sprite winImage;
    public required Sprite lostImage;
    public required AnalyticsManager analyticsManager;
    public required FeedbackPlayer openFeedbacks;

    /// <summary>The player closed the panel; the controller moves on from the decided game.</summary>
    public event Action? Closed;

    public void ShowPopup(EndGamePopupState state, string word)
    {
        analyticsManager.SendOpenPopup("EndGamePopup");
        answer.Text = word.Length == 0 ? string.Empty
            : state is EndGamePopupState.WonCreateWordsWithLetters or EndGamePopupState.LostCreateWordsWithLetters
                ? "Освојено поена: " + word + "/" + MaxLetterGamePoints.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : "Решење: " + word;
        var won = state is EndGamePopupState.Won or EndGamePopupState.WonPractice or EndGamePopupState.WonCreateWordsWithLetters;
        title.Text = won ? "Честитамо!" : "Упс!";
        image.Sprite = won ? winImage : lostImage;
        shareButton.View.SetActive(state is EndGamePopupState.Won or EndGamePopupState.Lost);
        playAgainButton.View.SetActive(false);
        View.SetActive(true);
        openFeedbacks.Play();
    }

    public void ClosePopup()
    {
        analyticsManager.SendClosePopup("EndGamePopup");
        View.SetActive(false);
        Closed?.Invoke();
    }

    protected internal override void OnCreate() => closeButton.AddListener(ClosePopup);
}
