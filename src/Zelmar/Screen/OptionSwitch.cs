using System.Numerics;
using Zelmar.Platform;

namespace Zelmar.Screen;

/// <summary>
/// One labelled switch of the options panel. It shows the option as it stands each frame, in
/// the colours of the palette as they stand, so a change made anywhere, a lock that comes with
/// a game begun, or another theme shows at once; a press flips it.
/// </summary>
internal sealed class OptionSwitch(Button button, Image track, View knob, Label note, string noteText, string lockedNoteText) : Component
{
    public const float KnobTravel = 34f;

    private Func<bool> read = static () => false;
    private Action<bool> write = static _ => { };
    private Func<bool> switchable = static () => true;

    public Button Button => button;

    /// <summary>Ties the switch to its option: how it is read, how it is set, and whether it may be set now.</summary>
    public void Bind(Func<bool> reader, Action<bool> writer, Func<bool>? canSwitch = null)
    {
        read = reader;
        write = writer;
        switchable = canSwitch ?? (static () => true);
        Show();
    }

    protected internal override void OnCreate() => button.AddListener(() =>
    {
        write(!read());
        Show();
    });

    protected internal override void OnUpdate(double elapsedSeconds) => Show();

    private void Show()
    {
        var on = read();
        var open = switchable();
        track.Color = on ? Palette.WonBar : Palette.StarOff;
        knob.AnchorPosition = new Vector2(on ? KnobTravel : -KnobTravel, 0f);
        button.Interactable = open;
        note.Text = open ? noteText : lockedNoteText;
        note.Color = open ? Palette.SubtleText : Palette.WrongTileBorder;
    }
}
