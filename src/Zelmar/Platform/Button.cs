namespace Zelmar.Platform;

/// <summary>A clickable view. A button that is not interactable ignores clicks.</summary>
public sealed class Button : Component
{
    private Action? onClick;

    public bool Interactable { get; set => Set(ref field, value); } = true;

    /// <summary>Whether the renderer draws the button faded while it cannot be pressed.</summary>
    public bool FadeWhenNotInteractable { get; init; }

    public void AddListener(Action listener) => onClick += listener;

    /// <summary>A click from the player: runs the handlers when the button is interactable and shown.</summary>
    public bool Click()
    {
        if (!Interactable || !View.ActiveInHierarchy)
        {
            return false;
        }

        onClick?.Invoke();
        return true;
    }
}
