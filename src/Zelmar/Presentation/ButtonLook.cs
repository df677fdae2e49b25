using Zelmar.Platform;

namespace Zelmar.Presentation;

/// <summary>
/// Two looks of a button: one while it can be pressed, and one, still easy to read, while it
/// only tells the player something (the countdown to the next daily word, no games left today).
/// </summary>
public sealed class ButtonLook : Component
{
    public required Image face;
    public required Label caption;
    public Tone playableFace;
    public Tone playableText;
    public Tone waitingFace;
    public Tone waitingText;

    public void Show(bool playable)
    {
        face.Tone = playable ? playableFace : waitingFace;
        caption.Tone = playable ? playableText : waitingText;
    }
}
