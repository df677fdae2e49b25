using Zelmar.Platform;
using Zelmar.Platform.Effects;

namespace Zelmar.Guessing;

/// <summary>One key of the on-screen keyboard: paints its face and label for its status.</summary>
public sealed class KeyboardButton : Component
{
    private Status status = Status.None;
    private Image image = null!;
    private FeedbackPlayer? hintFeedbacks;
    private Label? text;

    public Status GetStatus() => status;

    public void UpdateStatus(Status newStatus)
    {
        status = newStatus;
        UpdateColor();
    }

    public void ShowHint() => hintFeedbacks?.Play();

    /// <summary>The key stays in place with its face, but loses its letter and cannot be pressed.</summary>
    public void Hide()
    {
        SetButtonInteractable(false);
        if (text is not null)
        {
            text.Enabled = false;
        }
    }

    public void Show()
    {
        SetButtonInteractable(true);
        if (text is not null)
        {
            text.Enabled = true;
        }
    }

    protected internal override void OnCreate()
    {
        image = View.GetComponentInChildren<Image>()
            ?? throw new InvalidOperationException($"The key {View.Name} has no face.");
        hintFeedbacks = View.GetComponentInChildren<FeedbackPlayer>();
        text = View.GetComponentInChildren<Label>();
    }

    private void SetButtonInteractable(bool interactable)
    {
        if (View.GetComponent<Button>() is { } button)
        {
            button.Interactable = interactable;
        }
    }

    private void UpdateColor()
    {
        var (face, label) = status switch
        {
            Status.Green => (Constants.green, Color.White),
            Status.Yellow => (Constants.yellow, Color.White),
            Status.Gray => (Constants.gray, Color.White),
            Status.None => (Constants.bg_color, Constants.default_text_color),
            _ => (image.Color, text?.Color ?? Color.White),
        };
        image.Color = face;
        if (text is not null)
        {
            text.Color = label;
        }
    }
}
