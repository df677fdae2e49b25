using System.Collections;
using Zelmar.Platform;
using Zelmar.Platform.Effects;
using Zelmar.Services;

namespace Zelmar.Presentation;

/// <summary>A panel that can be shown and closed: the information and rules panels, statistics, updates, the toast.</summary>
public sealed class Popup : Component
{
    public Button? closeButton;
    public FeedbackPlayer? openFeedbacks;
    public Label? textUI;
    public required AnalyticsManager analyticsManager;

    public void ShowPopup()
    {
        View.SetActive(true);
        openFeedbacks?.Play();
    }

    /// <summary>Shows the panel and hides it again after the given time; each call hides on its own schedule.</summary>
    public void ShowPopupForSecounds(float secounds)
    {
        ShowPopup();
        Routines.Start(HideAfterSecounds(secounds), nameof(HideAfterSecounds));
    }

    public void ClosePopup()
    {
        analyticsManager.SendClosePopup(View.Name);
        View.SetActive(false);
    }

    public void SetText(string text)
    {
        if (textUI is not null)
        {
            textUI.Text = text;
        }
    }

    protected internal override void OnCreate() => closeButton?.AddListener(ClosePopup);

    private IEnumerator HideAfterSecounds(float secounds)
    {
        yield return new WaitForSeconds(secounds);
        ClosePopup();
    }
}
