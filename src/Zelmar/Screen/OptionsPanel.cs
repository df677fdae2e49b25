/*
 * Lays out the options as rows of a title, a note and a switch on one modal card. Build walks the
 * Rows table and calls Switch for each entry, which makes the track, the knob and the OptionSwitch
 * that drives them. The switches come back unbound, in table order, and ScreenBuilder.BindOptions
 * ties them to the options by index, so reordering Rows means changing that method as well.
 */
using System.Numerics;
using Zelmar.Platform;
using Zelmar.Presentation;
using Zelmar.Services;

namespace Zelmar.Screen;

/// <summary>The options panel: one labelled switch for each of the player's options.</summary>
internal static class OptionsPanel
{
    /// <summary>The options in the order they are listed: name, what it does, and what a locked switch says.</summary>
    private static readonly (string Name, string Title, string Note, string LockedNote)[] Rows =
    [
        ("HardMode", "Тешки режим", "Откривена слова морају остати у игри", "Мења се само пре првог покушаја"),
        ("HighContrast", "Контрастне боје", "Наранџаста и плава уместо зелене и жуте", string.Empty),
        ("DarkTheme", "Тамна тема", "Тамна позадина и светла слова", string.Empty),
        ("Sound", "Звук", "Звуци слова, окретања и краја игре", string.Empty),
        ("Latin", "Латиница", "Сва слова игре на латиници", string.Empty),
        ("BestKeyColours", "Најбоља боја тастера", "Тастер задржава најбољу боју свог слова", string.Empty),
        ("QuickReveal", "Брзо откривање", "Слова реда се окрећу брже", string.Empty),
    ];

    /// <summary>
    /// Row centres step down from FirstRowY: row 0 is at 470, row 1 at 310, and the seventh at
    /// -490.
    /// </summary>
    private const float RowHeight = 160f;
    private const float FirstRowY = 470f;

    public static (View View, Popup Popup, OptionSwitch[] Switches) Build(AnalyticsManager analytics)
    {
        var (panel, card, close) = Widgets.Modal("OptionsPopup", new Vector2(920f, 1400f), "Подешавања", cardY: -10f);
        var switches = new OptionSwitch[Rows.Length];
        for (var i = 0; i < Rows.Length; i++)
        {
            var (name, title, note, lockedNote) = Rows[i];
            var y = FirstRowY - (RowHeight * i);
            if (i > 0)
            {
                // The line lies halfway to the row above: for row 1, 310 + 80 = 390, midway
                // between 470 and 310. The first row has nothing above it to be parted from.
                card.Add(Widgets.Box($"Rule{i}", new Vector2(0f, y + (RowHeight / 2f)), new Vector2(820f, 3f), Sprites.Fill, Tone.TileBorder));
            }

            Widgets.Text(card, $"{name}Title", new Vector2(-90f, y + 24f), new Vector2(640f, 60f), title, 44f, Tone.Text, bold: true, align: TextAlign.Left);
            var noteLabel = Widgets.Text(card, $"{name}Note", new Vector2(-90f, y - 32f), new Vector2(640f, 46f), note, 32f, Tone.SubtleText, align: TextAlign.Left);
            // An empty locked note falls back to the ordinary one, so the label never goes blank
            // if the switch is locked.
            switches[i] = Switch(card, name, new Vector2(330f, y), noteLabel, note, lockedNote.Length > 0 ? lockedNote : note);
        }

        return (panel, InfoPanels.Attach(panel, card, close, null, analytics), switches);
    }

    private static OptionSwitch Switch(View card, string name, Vector2 position, Label note, string noteText, string lockedNoteText)
    {
        // The tone is only a starting look; OptionSwitch sets the track's colour itself from the
        // option's state.
        var view = Widgets.Box($"{name}Switch", position, new Vector2(148f, 82f), Sprites.Button, Tone.StarOff);
        var button = view.AddComponent(new Button { FadeWhenNotInteractable = true });
        // Centred only until the switch is first shown. It then sits 34 units to either side,
        // where its edge at 34 + 33 = 67 stays inside the track's half width of 74.
        var knob = Widgets.Box("Knob", Vector2.Zero, new Vector2(66f, 66f), Sprites.Disc, Tone.OnColour);
        view.Add(knob);
        card.Add(view);
        return view.AddComponent(new OptionSwitch(button, view.GetComponent<Image>()!, knob, note, noteText, lockedNoteText));
    }
}
