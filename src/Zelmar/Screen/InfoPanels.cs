/*
 * Builds the modal panels that mostly show text: the information panel, a rules panel made from
 * texts the caller supplies, and the update notice. Each builder takes a panel, card and close
 * button from Widgets.Modal, fills the card, and hands them to Attach, which puts a Popup and its
 * opening effect on the panel. Buttons whose action belongs to the game come back through out
 * parameters with no listener yet; ScreenBuilder connects them. OptionsPanel uses Attach too.
 */
using System.Numerics;
using Zelmar.Platform;
using Zelmar.Presentation;
using Zelmar.Services;

namespace Zelmar.Screen;

/// <summary>The information panel and the text panels: rules and the update notice.</summary>
internal static class InfoPanels
{
    public static (View View, Popup Popup) Information(AnalyticsManager analytics, out Button storeLink, out Button[] socialLinks, out ColourLegend legend)
    {
        var (panel, card, close) = Widgets.Modal("InfoPopup", new Vector2(920f, 1400f), "Добро дошли у Зелмар!", cardY: -20f);
        Widgets.Text(card, "Body", new Vector2(0f, 350f), new Vector2(840f, 440f), PanelTexts.Welcome, 38f, Tone.Text);
        var sample = new View("Sample") { AnchorPosition = new Vector2(0f, 60f), Size = new Vector2(560f, 110f) };
        sample.AddComponent(new HorizontalLayout { Spacing = 10f });
        // The verdicts are fixed by hand, not computed from a guess. Five tiles of 100 with four
        // gaps of 10 take 540 of the row's 560 units.
        foreach (var (letter, tone) in (ReadOnlySpan<(string, Tone)>)[("З", Tone.Right), ("Е", Tone.Elsewhere), ("М", Tone.Absent), ("Љ", Tone.Absent), ("А", Tone.Right)])
        {
            var tile = Widgets.Box("Tile", Vector2.Zero, new Vector2(100f, 100f), Sprites.LogoTile, tone);
            Widgets.Text(tile, "Letter", Vector2.Zero, new Vector2(100f, 100f), letter, 62f, Tone.OnColour, bold: true);
            sample.Add(tile);
        }

        card.Add(sample);
        legend = ColourLegend.Build(card, new Vector2(0f, -110f));
        // Starts empty. This label, not the welcome text, goes to the Popup as its textUI, so the
        // body stays as built when that text is set.
        var text = Widgets.Text(card, "Version", new Vector2(0f, -270f), new Vector2(840f, 110f), string.Empty, 32f, Tone.SubtleText);
        storeLink = Widgets.TextButton(card, "StoreButton", new Vector2(0f, -410f), new Vector2(720f, 112f), "Оцени Зелмар", Tone.Gold, Tone.OnGold, 44f);
        // The order is a contract: ScreenBuilder wires these buttons by index.
        socialLinks =
        [
            Widgets.TextButton(card, "TwitterButton", new Vector2(-250f, -560f), new Vector2(230f, 96f), "Твитер", Tone.SoftButton, Tone.Text, 34f),
            Widgets.TextButton(card, "FacebookButton", new Vector2(0f, -560f), new Vector2(230f, 96f), "Фејсбук", Tone.SoftButton, Tone.Text, 34f),
            Widgets.TextButton(card, "InstagramButton", new Vector2(250f, -560f), new Vector2(230f, 96f), "Инстаграм", Tone.SoftButton, Tone.Text, 34f),
        ];
        return (panel, Attach(panel, card, close, text, analytics));
    }

    public static (View View, Popup Popup) Rules(AnalyticsManager analytics, string name, string title, string body, float height)
    {
        var (panel, card, close) = Widgets.Modal(name, new Vector2(920f, height), title);
        // The text area follows the panel's height: 860 gives 620, 720 gives 480. ScreenBuilder
        // looks the label up by the name "Body" to swap the classic rules' text, so the name must
        // stay.
        var text = Widgets.Text(card, "Body", new Vector2(0f, -50f), new Vector2(840f, height - 240f), body, 38f, Tone.Text);
        return (panel, Attach(panel, card, close, text, analytics));
    }

    /// <summary>The notice that this version is too old, with the way to the new one.</summary>
    public static (View View, Popup Popup) Update(AnalyticsManager analytics, out Button download)
    {
        var (panel, card, close) = Widgets.Modal("ForceUpdatePopup", new Vector2(920f, 700f), "Нова верзија");
        var text = Widgets.Text(card, "Body", new Vector2(0f, 40f), new Vector2(840f, 260f), PanelTexts.UpdateRequired, 38f, Tone.Text);
        download = Widgets.TextButton(card, "DownloadButton", new Vector2(0f, -220f), new Vector2(720f, 112f), "Преузми нову верзију", Tone.Gold, Tone.OnGold, 44f);
        return (panel, Attach(panel, card, close, text, analytics));
    }

    /// <summary>
    /// The text may be null, for a panel such as the options that has no single text for the Popup
    /// to hold.
    /// </summary>
    internal static Popup Attach(View panel, View card, Button close, Label? text, AnalyticsManager analytics)
    {
        var popup = panel.AddComponent(new Popup { closeButton = close, textUI = text, openFeedbacks = Widgets.OpenEffect(card), analyticsManager = analytics });
        // The effect is built on the card but lives on the panel, and the Popup holds the same
        // instance. It was assigned just above, so it cannot be null here.
        panel.AddComponent(popup.openFeedbacks!);
        return popup;
    }
}
