using Zelmar.Platform;
using Zelmar.Platform.Effects;

namespace Zelmar.Guessing;

/// <summary>One tile of the board: turns its status into a colour, a sprite and effects.</summary>
public sealed class Cell : Component
{
    public required Sprite image_up;
    public required Sprite image_down;
    public required Sprite image_down_wrong;
    public FeedbackPlayer? typeFeedbacks;
    public FeedbackPlayer? revielFeedbacks;
    public FeedbackPlayer? shakeFeedbacks;
    public FeedbackPlayer? winFeedbacks;
    public required Image image;

    private Status status = Status.None;

    private Label Label => View.GetComponentInChildren<Label>()
        ?? throw new InvalidOperationException($"The tile {View.Name} has no label.");

    public Status GetStatus() => status;

    public void UpdateStatus(Status newStatus, bool updateColorAndImage)
    {
        status = newStatus;
        if (updateColorAndImage)
        {
            UpdateColor();
            UpdateImage();
        }
    }

    public void setText(string text)
    {
        Label.Text = text;
        if (text.Length == 0)
        {
            Label.Tone = Tone.Text;
        }
        else
        {
            typeFeedbacks?.Play();
        }

        UpdateImage();
    }

    public void ResetTextColor() => Label.Tone = Tone.Text;

    public void UpdateImage()
    {
        if (status == Status.Wrong)
        {
            image.Sprite = image_down_wrong;
            shakeFeedbacks?.Play();
            return;
        }

        image.Sprite = Label.Text.Length == 0 ? image_up : image_down;
    }

    /// <summary>
    /// Brings the evaluated colour onto the tile: the reveal's colour ramp is made to end in the
    /// status colour, then the reveal plays. The ramp starts from the face of an empty tile in the
    /// palette in force, and the tile is left painted in its verdict's role, so that a later change
    /// of theme or contrast repaints it too. A <paramref name="speed"/> above 1 turns it faster.
    /// </summary>
    public void Reveal(double speed = 1.0)
    {
        if (revielFeedbacks?.GetStep<ColorRampStep>() is { } rampStep)
        {
            var ramp = rampStep.Ramp;
            var colorKeys = ramp.ColorKeys;
            for (var i = 1; i < colorKeys.Length; i++)
            {
                colorKeys[i] = new GradientColorKey(PaletteInForce[Tone.TileEmpty], colorKeys[i].Time);
            }

            colorKeys[0] = new GradientColorKey(GetColorOfStatus(status), 1.0f);
            ramp.SetKeys(colorKeys, ramp.AlphaKeys);
            rampStep.EndTone = ToneOfStatus(status);
        }

        if (revielFeedbacks is not null)
        {
            revielFeedbacks.Speed = speed;
            revielFeedbacks.Play();
        }
    }

    public void Jump() => winFeedbacks?.Play();

    /// <summary>
    /// Ends whatever the tile is still playing, so that a flip or a jump of a game that is
    /// over cannot paint or move the tile once the next game has it.
    /// </summary>
    public void StopEffects()
    {
        typeFeedbacks?.Stop();
        revielFeedbacks?.Stop();
        shakeFeedbacks?.Stop();
        winFeedbacks?.Stop();
    }

    /// <summary>Shows a revealed letter of a saved game as its flip left it, without playing anything.</summary>
    public void ShowRevealed(string letter, Status revealed)
    {
        StopEffects();
        status = revealed;
        Label.Text = letter;
        Label.Tone = Tone.OnColour;
        image.Sprite = image_down;
        UpdateColor();
    }

    protected internal override void OnStart() => UpdateColor();

    /// <summary>The role of a status's colour: in the light palette these are the colours of <see cref="Constants"/>.</summary>
    internal static Tone ToneOfStatus(Status s) => s switch
    {
        Status.Green => Tone.Right,
        Status.Yellow => Tone.Elsewhere,
        Status.Gray => Tone.Absent,
        _ => Tone.TileEmpty,
    };

    private Color GetColorOfStatus(Status s) => PaletteInForce[ToneOfStatus(s)];

    private void UpdateColor() => image.Tone = ToneOfStatus(status);
}
