using Zelmar.Platform;

namespace Zelmar.Presentation;

/// <summary>
/// Two looks of a button: one while it can be pressed, and one, still easy to read, while it
/// only tells the player something (the countdown to the next daily word).
/// </summary>
public sealed class ButtonLook : Component
{
    public required Image face;
    public required Label caption;
    public Color playableFace;
    public Color playableText;
    public Color waitingFace;
    public Color waitingText;

    public void Show(bool playable)
    {
        face.Color = playable ? playableFace : waitingFace;
        caption.Color = playable ? playableText : waitingText;
    }
}
