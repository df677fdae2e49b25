using Zelmar.GameFlow;
using Zelmar.Platform;
using Zelmar.Platform.Effects;

namespace Zelmar.Presentation;

/// <summary>The end-of-game panel: the headline, the answer or the points, and sharing for a won daily game.</summary>
public sealed class EndGamePopup : Component
{
    /// <summary>The highest score of a letter game: six words of the answer list and the bonus for finishing on time.</summary>
    public const int MaxLetterGamePoints = 15;

    public Label title = null!;
    public Label answer = null!;
    public Image image = null!;
    public Button shareButton = null!;
    public Button playAgainButton = null!;
    public Button closeButton = null!;
    public Sprite winImage = null!;
    public Sprite lostImage = null!;
    public GameManager gameManager = null!;
    public FeedbackPlayer openFeedbacks = null!;

    public void ShowPopup(EndGamePopupState state, string word)
    {
        gameManager.analyticsManager.SendOpenPopup("EndGamePopup");
        answer.Text = word.Length == 0 ? string.Empty
            : state is EndGamePopupState.WonCreateWordsWithLetters or EndGamePopupState.LostCreateWordsWithLetters
                ? "Освојено поена: " + word + "/" + MaxLetterGamePoints.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : "Решење: " + word;
        var won = state is EndGamePopupState.Won or EndGamePopupState.WonPractice or EndGamePopupState.WonCreateWordsWithLetters;
        title.Text = won ? "Честитамо!" : "Упс!";
        image.Sprite = won ? winImage : lostImage;
        shareButton.View.SetActive(state == EndGamePopupState.Won);
        playAgainButton.View.SetActive(false);
        View.SetActive(true);
        openFeedbacks.Play();
    }

    public void ClosePopup()
    {
        gameManager.analyticsManager.SendClosePopup("EndGamePopup");
        View.SetActive(false);
        gameManager.EndGamePopupClosed();
    }

    protected internal override void OnCreate() => closeButton.AddListener(ClosePopup);
}
