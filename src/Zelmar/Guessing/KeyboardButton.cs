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
        // Painted by role, so that a key keeps its meaning through a change of theme or contrast.
        var (face, label) = status switch
        {
            Status.Green => (Tone.Right, Tone.OnColour),
            Status.Yellow => (Tone.Elsewhere, Tone.OnColour),
            Status.Gray => (Tone.Absent, Tone.OnColour),
            Status.None => (Tone.Key, Tone.Text),
            _ => ((Tone?)null, (Tone?)null),
        };
        if (face is null)
        {
            return;
        }

        image.Tone = face;
        if (text is not null)
        {
            text.Tone = label;
        }
    }
}
