using Zelmar.Platform;
using Zelmar.Platform.Effects;

namespace Zelmar.Guessing;

/// <summary>
/// One tile of the board: keeps its letter and status in the board's model, at its place, and
/// draws them as a colour, a sprite, its label and effects. Until it is placed on the board a
/// tile keeps them in a model of one tile of its own.
/// </summary>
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

    private BoardModel model = new(1, 1);
    private int row;
    private int col;

    private Label Label => View.GetComponentInChildren<Label>()
        ?? throw new InvalidOperationException($"The tile {View.Name} has no label.");

    private Status Current => model.StatusAt(row, col);

    /// <summary>Makes this the tile at a place of the board's model.</summary>
    internal void Bind(BoardModel board, int boardRow, int boardCol)
    {
        model = board;
        row = boardRow;
        col = boardCol;
    }

    public Status GetStatus() => Current;

    /// <summary>Gives the tile a status in the model; drawn at once, or later by its reveal.</summary>
    public void UpdateStatus(Status newStatus, bool updateColorAndImage)
    {
        model.SetStatus(row, col, newStatus);
        if (updateColorAndImage)
        {
            UpdateColor();
            UpdateImage();
        }
    }

    /// <summary>Puts a letter into the tile in the model, or empties it, and draws it.</summary>
    public void setText(string text)
    {
        model.SetText(row, col, text);
        Label.Text = model.TextAt(row, col);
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
        if (Current == Status.Wrong)
        {
            image.Sprite = image_down_wrong;
            shakeFeedbacks?.Play();
            return;
        }

        image.Sprite = model.HasLetter(row, col) ? image_down : image_up;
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

            colorKeys[0] = new GradientColorKey(GetColorOfStatus(Current), 1.0f);
            ramp.SetKeys(colorKeys, ramp.AlphaKeys);
            rampStep.EndTone = ToneOfStatus(Current);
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
        model.SetText(row, col, letter);
        model.SetStatus(row, col, revealed);
        Label.Text = model.TextAt(row, col);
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

    private void UpdateColor() => image.Tone = ToneOfStatus(Current);
}
