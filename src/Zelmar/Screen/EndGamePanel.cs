/*
 * Builds the end-of-game panel once, with every view that any kind of game may need, and returns
 * it with the two components that drive it. Nearly all views start at the centre of the card,
 * because EndGameResults places them: its Lay method sets the heights and switches the daily and
 * practice views or the letter-game views on. EndGamePopup receives the headline, the answer line,
 * the picture and the buttons, while EndGameResults fills in the figures, bars and missed words.
 */
using System.Numerics;
using Zelmar.Platform;
using Zelmar.Presentation;
using Zelmar.Services;

namespace Zelmar.Screen;

/// <summary>
/// The end-of-game panel: the outcome picture, the headline, the answer line, the result of the
/// game from the records, and its buttons.
/// </summary>
internal static class EndGamePanel
{
    public static (View View, EndGamePopup Popup, EndGameResults Results) Build(AnalyticsManager analytics)
    {
        var (panel, card, close) = Widgets.Modal("EndGamePopup", new Vector2(920f, EndGameResults.CardHeight), string.Empty);
        panel.Name = "EndGamePopup";
        var image = Widgets.Box("Image", Vector2.Zero, new Vector2(150f, 150f), Sprites.WinBadge, Tone.OnColour);
        card.Add(image);
        var title = Widgets.Text(card, "Title", Vector2.Zero, new Vector2(820f, 100f), string.Empty, 84f, Tone.Text, bold: true);
        var answer = Widgets.Text(card, "Answer", Vector2.Zero, new Vector2(820f, 64f), string.Empty, 46f, Tone.SubtleText, bold: true);
        var result = Widgets.Text(card, "Result", Vector2.Zero, new Vector2(820f, 64f), string.Empty, 46f, Tone.SubtleText, bold: true);

        // The number of captions fixes the number of columns. Practice games reuse this row
        // through ShowCaptions, which only fills existing labels, so both caption sets need the
        // same length, now four.
        var figures = FigureRow.Build(card, "ResultFigures", "Result", Vector2.Zero, 840f, EndGameResults.DailyCaptions, 70f);
        var distributionTitle = Widgets.Text(card, "ResultDistributionTitle", Vector2.Zero, new Vector2(840f, 50f), "Победа из покушаја", 36f, Tone.Text, bold: true);
        // Lay reserves room with TryBars.Height(BarPitch), so the bars must be built with that
        // same pitch.
        var bars = TryBars.Build(card, "ResultBars", "Result", Vector2.Zero, 820f, EndGameResults.BarPitch, 52f);

        // Letter games have three figures, so their own row spreads them 280 apart instead of 210.
        var letterFigures = FigureRow.Build(card, "LetterFigures", "Letter", Vector2.Zero, 840f, EndGameResults.LetterCaptions, 70f);
        var heading = Widgets.Text(card, "MissedHeading", Vector2.Zero, new Vector2(840f, 50f), string.Empty, 38f, Tone.Text, bold: true);
        var grid = new View("MissedWords") { Size = new Vector2(840f, 76f) };
        var chips = new View[EndGameResults.MaxWordChips];
        for (var i = 0; i < chips.Length; i++)
        {
            // Lay sets chips 208 apart across and 76 down, so this size leaves gaps of 12 and 14.
            chips[i] = Widgets.Box($"Missed{i}", Vector2.Zero, new Vector2(196f, 62f), Sprites.Key, Tone.Key);
            // EndGameResults finds this label as the chip's child and writes the missed word, or
            // the count of the rest, into it.
            Widgets.Text(chips[i], "Word", Vector2.Zero, new Vector2(196f, 62f), string.Empty, 36f, Tone.Text, bold: true);
            grid.Add(chips[i]);
        }

        card.Add(grid);

        var share = Widgets.TextButton(card, "ShareButton", Vector2.Zero, new Vector2(720f, 124f), "Подели резултат", Tone.Right, Tone.OnColour, 46f);
        share.View.Add(Widgets.Box("ShareIcon", new Vector2(-300f, 0f), new Vector2(56f, 56f), Sprites.ShareIcon, Tone.OnColour));
        var again = Widgets.TextButton(card, "PlayAgainButton", Vector2.Zero, new Vector2(720f, 124f), "Играј поново", Tone.Absent, Tone.OnColour, 46f);
        var next = Widgets.TextButton(card, "ContinueButton", Vector2.Zero, new Vector2(720f, 124f), "Настави", Tone.SoftButton, Tone.Text, 46f);

        // The corner cross and the wide button both close the panel.
        next.AddListener(() => close.Click());
        var popup = panel.AddComponent(new EndGamePopup
        {
            title = title,
            answer = answer,
            image = image.GetComponent<Image>()!,
            shareButton = share,
            playAgainButton = again,
            closeButton = close,
            winImage = Sprites.WinBadge,
            lostImage = Sprites.LostBadge,
            openFeedbacks = Widgets.OpenEffect(card),
            analyticsManager = analytics,
        });
        panel.AddComponent(popup.openFeedbacks);
        // Several arguments are plain views, so two swapped by mistake still compile but take each
        // other's place and height.
        var results = card.AddComponent(new EndGameResults(new EndGameResults.Parts(
            image, title.View, answer.View, result, figures, distributionTitle, bars, letterFigures, heading, grid, chips, share.View, next.View)));

        // Laid out as a daily game won, before any game has ended.
        results.ShowDaily(won: true, tries: 1, new Records.UserStats());
        // Lay does not know this button, so it takes the share button's place here, at y -438. One
        // copy is enough, since Lay measures that place from the card's fixed bottom edge.
        again.View.AnchorPosition = share.View.AnchorPosition;
        return (panel, popup, results);
    }
}
