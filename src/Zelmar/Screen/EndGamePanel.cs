using System.Numerics;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Presentation;
using Zelmar.Services;

namespace Zelmar.Screen;

/// <summary>The end-of-game panel: the outcome picture, the headline, the answer line and its buttons.</summary>
internal static class EndGamePanel
{
    public static (View View, EndGamePopup Popup) Build(AnalyticsManager analytics)
    {
        var (panel, card, close) = Widgets.Modal("EndGamePopup", new Vector2(900f, 940f), string.Empty, cardY: 40f);
        panel.Name = "EndGamePopup";
        var image = Widgets.Box("Image", new Vector2(0f, 250f), new Vector2(230f, 230f), Sprites.WinBadge, Color.White);
        card.Add(image);
        var title = Widgets.Text(card, "Title", new Vector2(0f, 60f), new Vector2(820f, 110f), string.Empty, 92f, Palette.Ink, bold: true);
        var answer = Widgets.Text(card, "Answer", new Vector2(0f, -50f), new Vector2(820f, 70f), string.Empty, 50f, Palette.SubtleText, bold: true);
        var share = Widgets.TextButton(card, "ShareButton", new Vector2(0f, -190f), new Vector2(720f, 124f), "Подели резултат", Constants.green, Color.White, 46f);
        share.View.Add(Widgets.Box("ShareIcon", new Vector2(-300f, 0f), new Vector2(56f, 56f), Sprites.ShareIcon, Color.White));
        var again = Widgets.TextButton(card, "PlayAgainButton", new Vector2(0f, -190f), new Vector2(720f, 124f), "Играј поново", Constants.gray, Color.White, 46f);
        var next = Widgets.TextButton(card, "ContinueButton", new Vector2(0f, -350f), new Vector2(720f, 124f), "Настави", Palette.SoftButton, Palette.Ink, 46f);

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
        return (panel, popup);
    }
}
